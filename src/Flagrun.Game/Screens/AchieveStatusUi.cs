using System.Globalization;
using System.Numerics;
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

    // A best ends at the widget's middle, where its aim starts ("31" "/40"). The dash stands alone, so its box is
    // moved on by half its width and the dash centred in it: on the middle. The look with a record is the one the
    // widget was built with, kept the first time it changes.
    private (TextAnchor Alignment, Vector2 Position)? _recordLook;

    public void SetBest(int best)
    {
        if (bestText is not null)
        {
            bestText.Value = string.Format(CultureInfo.InvariantCulture, ACHIEVE_UI_TEXT_BEST, best);
            PlaceBest(bestText, alone: false);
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
            PlaceBest(bestText, alone: true);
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

    private void PlaceBest(Text best, bool alone)
    {
        var rect = best.RectTransform;
        var look = _recordLook ??= (best.Alignment, rect.AnchoredPosition);
        best.Alignment = alone ? TextAnchor.MiddleCenter : look.Alignment;
        rect.AnchoredPosition = alone ? look.Position + new Vector2(rect.SizeDelta.X / 2f, 0f) : look.Position;
    }
}
