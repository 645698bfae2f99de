using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens;

/// <summary>One best/aim widget of the level board; it shows either its completed or its open look.</summary>
public class AchieveStatusUi : Behaviour
{
    public const string ACHIEVE_UI_TEXT_BEST = "{0}";
    public const string ACHIEVE_UI_TEXT_AIM = "/{0}";
    public const string NO_RECORD_TEXT = "-";

    public GameObject? notCompletedParts;
    public GameObject? completedParts;
    public Image? notCompletedIcon;
    public Image? completedIcon;
    public Text? bestText;
    public Text? aimText;

    public void SetBest(int best)
    {
        if (bestText is not null)
        {
            bestText.Value = string.Format(CultureInfo.InvariantCulture, ACHIEVE_UI_TEXT_BEST, best);
        }
    }

    public void SetAim(int aim)
    {
        if (aimText is not null)
        {
            aimText.Value = string.Format(CultureInfo.InvariantCulture, ACHIEVE_UI_TEXT_AIM, aim);
        }
    }

    /// <summary>The open look with a dash and no aim: nothing recorded here.</summary>
    public void ShowNoRecord()
    {
        if (bestText is not null)
        {
            bestText.Value = NO_RECORD_TEXT;
        }

        if (aimText is not null)
        {
            aimText.Value = string.Empty;
        }

        SwitchParts(false);
    }

    public void SwitchParts(bool completed)
    {
        completedParts?.SetActive(completed);
        notCompletedParts?.SetActive(!completed);
    }
}
