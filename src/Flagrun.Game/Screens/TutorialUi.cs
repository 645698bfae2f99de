using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game;

/// <summary>
/// Holds the tutorial message in two languages and offers the one for the device language as
/// <see cref="CurrentText"/>. The other label is switched off, so it never shows its placeholder beside it.
/// </summary>
public class TutorialUi : Behaviour
{
    public Text? text;
    public Text? textJa;

    public Text? CurrentText { get; private set; }

    protected override void Awake() => SetTextWithLocale();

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
