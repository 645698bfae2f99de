using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens.Pause;

/// <summary>
/// The pause of a level run: Esc (when no other panel is open for it to close), the pad's Start or the small pause
/// button opens the panel over the dimmed, frozen game (no physics, timers, tweens or sound go on); Resume, Esc,
/// the pad's B or Start again carries on. The panel
/// also retries the level, goes back to the map (once the game has one) and holds the comfort settings.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string VIBRATION_ON_TEXT = "VIBRATION: ON";
    public const string VIBRATION_OFF_TEXT = "VIBRATION: OFF";
    public const string FULLSCREEN_ON_TEXT = "FULL SCREEN: ON";
    public const string FULLSCREEN_OFF_TEXT = "FULL SCREEN: OFF";

    /// <summary>The dimmed panel; hidden while the game runs.</summary>
    public GameObject? panel;

    /// <summary>The small button in the top right corner that opens the panel while the run is played.</summary>
    public Button? pauseButton;

    public Button? resumeButton;
    public Button? retryButton;

    /// <summary>Back to the world map; shown only when the game has a map scene.</summary>
    public Button? mapButton;

    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Button? vibrationButton;
    public Text? vibrationText;
    public Button? fullscreenButton;
    public Text? fullscreenText;

    /// <summary>
    /// The card and its two groups: without a map the card closes up by <see cref="mapRowHeight"/>, without a
    /// window to switch to full screen by <see cref="fullscreenRowHeight"/>.
    /// </summary>
    public RectTransform? card;
    public RectTransform? ways;
    public RectTransform? settings;
    public float mapRowHeight;
    public float fullscreenRowHeight;

    private ScenePause? _pause;
    private BackStack? _backStack;
    private Vector2 _cardSize;
    private GameManager? _game;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>
    /// The run can be paused while it waits for the first tap and while it is played, not at its end, and not while
    /// the iris between scenes moves: it covers the panel and the pause would freeze it there, so no click could
    /// reach Resume.
    /// </summary>
    public bool CanPause =>
        Game is { state: GameManager.State.Waiting or GameManager.State.Playing } game
        && game.transitionMask is not { IsMoving: true, GameObject.ActiveInHierarchy: true };

    /// <summary>The scene's run manager, found once.</summary>
    private GameManager? Game => _game ??= GameObject.Scene.FindFirstObjectOfType<GameManager>();

    protected override void Awake()
    {
        _pause = ScenePause.Of(GameObject.Scene);

        // Made with the scene: the first step that may pause would otherwise make it.
        _backStack = BackStack.Of(GameObject.Scene);
        _pause.PausedFrame += OnPausedFrame;
        pauseButton?.OnClick.AddListener(Open);
        resumeButton?.OnClick.AddListener(Resume);
        retryButton?.OnClick.AddListener(Retry);
        mapButton?.OnClick.AddListener(GoToMap);
        musicSlider?.OnValueChanged.AddListener(v => GameSettings.MusicVolume = v);
        effectsSlider?.OnValueChanged.AddListener(OnEffectsChanged);
        vibrationButton?.OnClick.AddListener(ToggleVibration);
        fullscreenButton?.OnClick.AddListener(ToggleFullscreen);
        panel?.SetActive(false);
        _cardSize = card?.SizeDelta ?? Vector2.Zero;
    }

    protected override void Update()
    {
        // The button shows only while the run is played: before the first tap its corner holds the owned coins.
        var playing = Game is { state: GameManager.State.Playing };
        if (pauseButton is not null && pauseButton.GameObject.ActiveSelf != playing)
        {
            pauseButton.GameObject.SetActive(playing);
        }

        if (CanPause && (Input.GetButtonDown(InputButton.Pause) || _backStack?.TakesCancel(null) == true))
        {
            Open();
        }
    }

    /// <summary>Freezes the game and shows the panel with the settings as they stand.</summary>
    public void Open()
    {
        if (IsOpen || !CanPause || _pause is null)
        {
            return;
        }

        _pause.Pause();
        _backStack?.Opened(this);
        Haptics.Selection();
        RefreshSettings();
        FitRows(SceneManager.IsRegistered(GameManager.SELECT_SCENE_NAME), GameSettings.CanSwitchFullscreen);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        panel?.SetActive(false);
        _backStack?.Closed(this);
        _pause?.Resume();
    }

    public void Retry()
    {
        Resume();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        GameManager.Instance?.RetryGame();
    }

    public void GoToMap()
    {
        Resume();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        GameManager.Instance?.SelectGame();
    }

    public void ToggleVibration()
    {
        GameSettings.Vibration = !GameSettings.Vibration;
        Haptics.Selection();
        RefreshSettings();
    }

    public void ToggleFullscreen()
    {
        GameSettings.Fullscreen = !GameSettings.Fullscreen;
        RefreshSettings();
    }

    protected override void OnDestroy()
    {
        if (_pause is not null)
        {
            _pause.PausedFrame -= OnPausedFrame;
        }
    }

    private void OnPausedFrame()
    {
        if (IsOpen && (Input.GetButtonDown(InputButton.Pause) || _backStack?.TakesCancel(this) == true))
        {
            Resume();
        }
    }

    /// <summary>
    /// Shows Map and the full-screen switch or leaves them out. A missing row is closed up and the card is that
    /// much shorter, still centred: without Map the two groups meet over its gap; without the switch, the last
    /// row, everything moves down by half of it.
    /// </summary>
    private void FitRows(bool mapShown, bool fullscreenShown)
    {
        mapButton?.GameObject.SetActive(mapShown);
        fullscreenButton?.GameObject.SetActive(fullscreenShown);
        if (card is null || ways is null || settings is null)
        {
            return;
        }

        var mapCloseUp = mapShown ? 0f : mapRowHeight;
        var fullscreenCloseUp = fullscreenShown ? 0f : fullscreenRowHeight;
        ways.AnchoredPosition = new Vector2(0f, -(mapCloseUp + fullscreenCloseUp) / 2f);
        settings.AnchoredPosition = new Vector2(0f, (mapCloseUp - fullscreenCloseUp) / 2f);
        card.SizeDelta = _cardSize - new Vector2(0f, mapCloseUp + fullscreenCloseUp);
    }

    private static void OnEffectsChanged(float volume) => GameSettings.EffectsVolume = volume;

    private void RefreshSettings()
    {
        musicSlider?.SetValueWithoutNotify(GameSettings.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(GameSettings.EffectsVolume);
        if (vibrationText is not null)
        {
            vibrationText.Value = GameSettings.Vibration ? VIBRATION_ON_TEXT : VIBRATION_OFF_TEXT;
        }

        if (fullscreenText is not null)
        {
            fullscreenText.Value = GameSettings.Fullscreen ? FULLSCREEN_ON_TEXT : FULLSCREEN_OFF_TEXT;
        }
    }
}
