using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>A house interstitial: covers the screen until its close button is pressed.</summary>
public sealed class HouseAdInterstitial : Behaviour
{
    public static readonly Color BackgroundColor = Color.FromRgb(0x2a5caa);

    public const string HEADLINE = "FLAGRUN";

    public const string BODY = "Sixteen stages, four worlds.\nHow high can you catch the pole?";

    private Action? _onClosed;

    public Button CloseButton { get; private set; } = null!;

    public bool IsShowing => _onClosed is not null;

    internal static HouseAdInterstitial Create(Transform parent)
    {
        var cover = HouseAdViews.Frame("Interstitial", parent, BackgroundColor, HEADLINE);
        var view = cover.AddComponent<HouseAdInterstitial>();
        var body = HouseAdViews.Label("Body", cover.Transform, BODY, 52, Color.White);
        body.RectTransform.Anchor(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1040f, 300f));

        view.CloseButton = HouseAdViews.CloseButton(cover.Transform, view.Close);
        cover.SetActive(false);
        return view;
    }

    public void Show(Action onClosed)
    {
        _onClosed = onClosed;
        GameObject.SetActive(true);
    }

    /// <summary>The close button; a second press finds nothing to close.</summary>
    public void Close()
    {
        var onClosed = _onClosed;
        if (onClosed is null)
        {
            return;
        }

        _onClosed = null;
        GameObject.SetActive(false);
        onClosed();
    }
}
