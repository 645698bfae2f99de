using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Screens;

/// <summary>
/// A passing banner with the save's notice, for screens without the start overlay (the world map) and for the
/// moment saving stops in the middle of a scene: shown for <see cref="SHOW_SECONDS"/>, it lets every touch through.
/// </summary>
public class SaveNoticeBanner : Behaviour
{
    public const float SHOW_SECONDS = 6f;

    public static readonly Vector2 SIZE = new(980f, 170f);
    public const int FONT_SIZE = 40;
    public static readonly Color TEXT_COLOR = new(1f, 0.85f, 0.3f);

    // The banner's own pill reads on any background without hiding what is behind it.
    private const float PILL_ALPHA = 0.85f;

    /// <summary>Over the end screens and the pause panel, under the stage-error panel.</summary>
    public const int SORT_ORDER = 150;

    /// <summary>The pill and its text, shown while a notice is up.</summary>
    public GameObject? panel;

    public Text? label;

    /// <summary>Whether the notice the save has when the scene opens is shown too, or only a stop of saving later.</summary>
    public bool showOnStart = true;

    private float _hideTimer;
    private GuardedPreferencesStore? _store;

    public bool IsShowing => panel?.ActiveSelf ?? false;

    /// <summary>Builds the banner on a canvas of its own under <paramref name="parent"/>, centred at <paramref name="position"/> from the screen's centre.</summary>
    public static SaveNoticeBanner Build(Transform? parent, Vector2 position, bool showOnStart)
    {
        UiSprites.Register();
        var root = UiKit.NewCanvas("SaveNoticeBanner", parent, SORT_ORDER).GameObject;
        var banner = root.AddComponent<SaveNoticeBanner>();
        banner.showOnStart = showOnStart;
        var pill = UiKit.Panel("Pill", root.Transform, UiSprites.PANEL_DARK, UiKit.Centre, position, SIZE);
        pill.Alpha = PILL_ALPHA;
        var text = UiKit.Label("Text", pill.Transform, Vector2.Zero, SIZE, string.Empty, FONT_SIZE, TEXT_COLOR);
        text.Wrap = true;
        banner.panel = pill.GameObject;
        banner.label = text;
        pill.GameObject.SetActive(false);
        return banner;
    }

    protected override void Start()
    {
        _store = Preferences.Guarded;
        _store.SavingChanged += Store_OnSavingChanged;
        if (showOnStart)
        {
            Show(SaveNotice.Text());
        }
    }

    protected override void Update()
    {
        if (_hideTimer <= 0f)
        {
            return;
        }

        _hideTimer -= Time.DeltaTime;
        if (_hideTimer <= 0f)
        {
            panel?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_store is not null)
        {
            _store.SavingChanged -= Store_OnSavingChanged;
        }

        base.OnDestroy();
    }

    public void Store_OnSavingChanged(bool isSaving)
    {
        if (!isSaving)
        {
            Show(SaveNotice.Text());
        }
    }

    private void Show(string? notice)
    {
        if (notice is null || panel is null || label is null)
        {
            return;
        }

        label.Value = notice;
        panel.SetActive(true);
        _hideTimer = SHOW_SECONDS;
    }
}
