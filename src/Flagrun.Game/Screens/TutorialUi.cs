using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Services;

namespace Flagrun.Game.Screens;

/// <summary>
/// Holds the tutorial message in two languages and offers the one for the device language as
/// <see cref="CurrentText"/>. The other label is switched off, so it never shows its placeholder beside it.
/// </summary>
public class TutorialUi : Behaviour
{
    public Text? text;
    public Text? textJa;

    /// <summary>The box that holds the backdrop and the labels, placed clear of the runner.</summary>
    public RectTransform? panel;

    /// <summary>A panel behind the message; it fades with the chosen label.</summary>
    public Image? backdrop;

    /// <summary>The panel's alpha while the label is fully shown.</summary>
    public float backdropAlpha = 1f;

    public Text? CurrentText { get; private set; }

    protected override void Awake() => SetTextWithLocale();

    protected override void LateUpdate()
    {
        if (backdrop is null)
        {
            return;
        }

        var shown = CurrentText is not null && CurrentText.GameObject.ActiveInHierarchy;
        backdrop.Alpha = shown ? CurrentText!.Alpha * backdropAlpha : 0f;
    }

    public void SetTextWithLocale()
    {
        var japanese = LocalizationUtil.CheckJapanese();
        CurrentText = japanese ? textJa : text;
        var unused = japanese ? text : textJa;
        if (unused is not null && !ReferenceEquals(unused, CurrentText))
        {
            unused.GameObject.SetActive(false);
        }
    }
}
