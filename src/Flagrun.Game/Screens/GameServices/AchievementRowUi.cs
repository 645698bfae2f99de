/*
 * Repaints one list row for a locked or unlocked state through a single call, ShowUnlocked, which
 * skips any part left null and leaves the id, name and description alone.
 */
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>One achievement on the achievements page: medal, name, goal, and the unlock date or "Locked".</summary>
public sealed class AchievementRowUi : Behaviour
{
    public string achievementId = string.Empty;
    public Image? face;
    public Image? medal;
    public Image? emblem;
    public Text? nameText;
    public Text? descriptionText;
    public Text? dateText;

    public Sprite? unlockedMedal;
    public Sprite? lockedMedal;

    /// <summary>Whether the row shows the achievement as unlocked.</summary>
    public bool IsShownUnlocked { get; private set; }

    public void ShowUnlocked(bool unlocked, string dateLine)
    {
        // Recorded before the null checks, so it follows the last call even when parts are
        // missing; it is false until the first call.
        IsShownUnlocked = unlocked;
        if (medal is not null)
        {
            medal.Sprite = unlocked ? unlockedMedal : lockedMedal;
        }

        if (emblem is not null)
        {
            emblem.Alpha = unlocked ? 1f : GameServicesScreen.LOCKED_EMBLEM_ALPHA;
        }

        if (face is not null)
        {
            face.Color = unlocked ? GameServicesScreen.UnlockedRowColor : GameServicesScreen.LockedRowColor;
        }

        if (dateText is not null)
        {
            // Written as given, whatever the unlocked flag says, so the caller must pass matching
            // text.
            dateText.Value = dateLine;
        }
    }
}
