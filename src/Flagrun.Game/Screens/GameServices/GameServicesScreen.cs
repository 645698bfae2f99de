using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>
/// The local game services' own screen, over whatever scene asked for it: the leaderboards page with the player's
/// best on each and the date it was set, and the achievements page with the unlocked ones marked and dated. Two
/// tabs switch the pages; the close button, Escape or gamepad B close it. Open it with <see cref="Open"/>; every
/// opening reads the services' file again, so a score reported a moment ago shows.
/// </summary>
public sealed class GameServicesScreen : Behaviour
{
    public enum Page
    {
        Leaderboards = 0,
        Achievements = 1,
    }

    public const string LEADERBOARDS_TAB_TEXT = "LEADERBOARDS";
    public const string ACHIEVEMENTS_TAB_TEXT = "ACHIEVEMENTS";
    public const string PLAYER_TEXT_FORMAT = "Signed in as {0}";
    public const string SET_ON_FORMAT = "Set on {0}";
    public const string UNLOCKED_COUNT_FORMAT = "{0} of {1} unlocked";
    public const string NO_SCORE_TEXT = "No score yet";
    public const string NO_SCORE_VALUE = "-";
    public const string LOCKED_TEXT = "Locked";

    /// <summary>Dates as a player reads them, the same in every culture: "23 Dec 2026".</summary>
    public const string DATE_FORMAT = "d MMM yyyy";

    public const float LOCKED_EMBLEM_ALPHA = 0.35f;
    public static readonly Color UnlockedRowColor = Color.White;
    public static readonly Color LockedRowColor = new(0.82f, 0.8f, 0.86f);

    // The tab of the page on show is lit; the other is dimmed.
    public static readonly Color ActiveTabColor = Color.White;
    public static readonly Color InactiveTabColor = new(0.6f, 0.6f, 0.68f);

    public LocalGameServices? services;
    public Button? leaderboardsTab;
    public Button? achievementsTab;
    public Button? closeButton;
    public GameObject? leaderboardsPage;
    public GameObject? achievementsPage;
    public Text? playerText;
    public Text? unlockedCountText;
    public LeaderboardRowUi[] leaderboardRows = [];
    public AchievementRowUi[] achievementRows = [];

    private bool _isSubscribed;

    /// <summary>Raised each time the screen closes.</summary>
    public event Action OnClosed = delegate { };

    public Page CurrentPage { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public static string FormatDate(DateTime utc) => utc.ToLocalTime().ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Shows the screen on <paramref name="page"/>, with the services' current records.</summary>
    public void Open(Page page)
    {
        Subscribe();
        GameObject.SetActive(true);
        if (playerText is not null && services is not null)
        {
            playerText.Value = string.Format(CultureInfo.InvariantCulture, PLAYER_TEXT_FORMAT, services.LocalPlayerName);
        }

        ShowPage(page);
    }

    public void ShowPage(Page page)
    {
        CurrentPage = page;
        leaderboardsPage?.SetActive(page == Page.Leaderboards);
        achievementsPage?.SetActive(page == Page.Achievements);
        Tint(leaderboardsTab, page == Page.Leaderboards);
        Tint(achievementsTab, page == Page.Achievements);
        if (page == Page.Leaderboards)
        {
            FillLeaderboards();
        }
        else
        {
            FillAchievements();
        }
    }

    /// <summary>Hides the screen; closing a closed screen does nothing.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        GameObject.SetActive(false);
        OnClosed();
    }

    // While it is open, Esc is the screen's: it closes the screen and reaches nothing beneath.
    protected override void OnEnable() => BackStack.Of(GameObject.Scene).Opened(this);

    protected override void OnDisable() => BackStack.Of(GameObject.Scene).Closed(this);

    protected override void Update()
    {
        if (BackStack.Of(GameObject.Scene).TakesCancel(this))
        {
            Haptics.Selection();
            RingButtonSound(Define.SE_NAME_CANCEL_BUTTON);
            Close();
        }
    }

    // On the first opening rather than at creation: the builder fills the fields after adding the behaviour.
    private void Subscribe()
    {
        if (_isSubscribed)
        {
            return;
        }

        _isSubscribed = true;
        leaderboardsTab?.OnClick.AddListener(LeaderboardsTab_OnClicked);
        achievementsTab?.OnClick.AddListener(AchievementsTab_OnClicked);
        closeButton?.OnClick.AddListener(CloseButton_OnClicked);
    }

    private void LeaderboardsTab_OnClicked() => SwitchTo(Page.Leaderboards);

    private void AchievementsTab_OnClicked() => SwitchTo(Page.Achievements);

    private void SwitchTo(Page page)
    {
        if (page == CurrentPage)
        {
            return;
        }

        Haptics.Selection();
        RingButtonSound(Define.SE_NAME_NORMAL_BUTTON);
        ShowPage(page);
    }

    private void CloseButton_OnClicked()
    {
        Haptics.Selection();
        RingButtonSound(Define.SE_NAME_CANCEL_BUTTON);
        Close();
    }

    private void FillLeaderboards()
    {
        var records = services?.GetLeaderboards() ?? [];
        foreach (var row in leaderboardRows)
        {
            var found = Find(records, row.leaderboardId);
            if (row.scoreText is not null)
            {
                row.scoreText.Value = found is { } best ? best.BestScore.ToString(CultureInfo.InvariantCulture) : NO_SCORE_VALUE;
            }

            if (row.dateText is not null)
            {
                row.dateText.Value = found is { } set ? string.Format(CultureInfo.InvariantCulture, SET_ON_FORMAT, FormatDate(set.ReportedUtc)) : NO_SCORE_TEXT;
            }
        }
    }

    private void FillAchievements()
    {
        var records = services?.GetAchievements() ?? [];
        var unlocked = 0;
        foreach (var row in achievementRows)
        {
            var found = Find(records, row.achievementId);
            if (found is { UnlockedUtc: { } time })
            {
                unlocked++;
                row.ShowUnlocked(true, FormatDate(time));
            }
            else
            {
                row.ShowUnlocked(false, LOCKED_TEXT);
            }
        }

        if (unlockedCountText is not null)
        {
            unlockedCountText.Value = string.Format(CultureInfo.InvariantCulture, UNLOCKED_COUNT_FORMAT, unlocked, achievementRows.Length);
        }
    }

    private static LeaderboardRecord? Find(IReadOnlyList<LeaderboardRecord> records, string id)
    {
        foreach (var record in records)
        {
            if (record.LeaderboardId == id)
            {
                return record;
            }
        }

        return null;
    }

    private static AchievementRecord? Find(IReadOnlyList<AchievementRecord> records, string id)
    {
        foreach (var record in records)
        {
            if (record.AchievementId == id)
            {
                return record;
            }
        }

        return null;
    }

    private static void Tint(Button? tab, bool active)
    {
        if (tab is not null)
        {
            tab.NormalTint = active ? ActiveTabColor : InactiveTabColor;
        }
    }

    // The screen opens over any scene; one without sound effects stays quiet instead of logging a missing manager.
    private static void RingButtonSound(string name)
    {
        if (SceneManager.ActiveScene.FindFirstObjectOfType<SoundManager>() is { } sounds)
        {
            sounds.RingSoundEffect(name, true, 1f);
        }
    }
}
