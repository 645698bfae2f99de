/*
 * Writes the current level number into a HUD label at start and whenever SetLevel is called.
 */
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>The running HUD's level label.</summary>
public class GameUi : Behaviour
{
    public Text? levelText;

    protected override void Start() => SetLevel();

    public void SetLevel()
    {
        // Without a label, returns before needing a GameManager instance.
        if (levelText is null)
        {
            return;
        }

        levelText.Value = GameManager.Instance!.level.ToString(CultureInfo.InvariantCulture);
    }
}
