using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Flow;

/// <summary>
/// The level run of the game scene: loads one level's stage behind the title and the closed mask, waits for
/// the tap, announces the start and the end to the scene, updates the saved progress, and leaves for the
/// world map or into a fresh copy of the scene for a retry.
/// </summary>
public partial class GameManager : SingletonBehavior<GameManager>
{
    public enum State
    {
        Starting = 0,
        Waiting = 1,
        Playing = 2,
        Ending = 3,
        OtherUI = 4,
    }

    public const string GAME_SCENE_NAME = "GameScene";
    public const string SELECT_SCENE_NAME = "SelectScene";
    public const string STAGE_PATH_FORMAT = ResourcePaths.STAGE_FORMAT;
    public const string WORLD_TEXT_FORMAT = "WORLD {0}";

    /// <summary>Seconds the title shows behind the closed mask on a fresh load.</summary>
    public const float OPEN_MASK_DELAY = 1f;

    /// <summary>Seconds between a lost run's end and its fail-screen step.</summary>
    public const float FAIL_END_UI_DELAY = 0.6f;

    public Player? player;

    public GameObject? totalCoinsDisplay;
    public GameObject? gameUiObject;
    public GameObject? failEndUiObject;
    public GameObject? successEndUiObject;
    public TransitionMask? transitionMask;
    public Text? titleText;

    /// <summary>Parent of the tutorial panel.</summary>
    public Canvas? canvas;

    public Template? tutorialTemplate;

    /// <summary>Shown instead of the run when the level's stage cannot be built.</summary>
    public StageErrorUi? stageErrorUi;

    public State state = State.Starting;

    public int level = -1;
    public bool isRetry;
    public bool isTutorial;

    /// <summary>Where the stages are looked up; headless fixtures point it at their own small stages.</summary>
    internal static string StagePathFormat { get; set; } = STAGE_PATH_FORMAT;

    /// <summary>Runs ended since the last interstitial closed; outlives the scene.</summary>
    private static int _playsCounter;

    private bool _isStageLoaded;
    private bool _isSuccess;
    private bool _isLevelUp;
    private bool _isSkipped;

    public event Action onGameStart = delegate { };

    public event Action<bool> onGameEnd = delegate { };

    public static int PlaysCounter
    {
        get => _playsCounter;
        internal set => _playsCounter = value;
    }

    public bool IsStageLoaded => _isStageLoaded;

    public bool IsSuccess => _isSuccess;

    public bool IsLevelUp => _isLevelUp;

    public bool IsSkipped => _isSkipped;

    /// <summary>The stage created by <see cref="LoadStage"/>, if any.</summary>
    public GameObject? StageObject { get; private set; }

    protected override void Init()
    {
        base.Init();
        if (transitionMask is not null)
        {
            transitionMask.OnTransitionCompleted += TransitionMask_OnTransitionFinished;
        }
    }

    protected override void Start()
    {
        // A game scene opened directly plays level 0, the first tutorial.
        if (!_isStageLoaded)
        {
            LoadStageWithLevel(0, false);
        }

        // Without a stage there is no run: the error panel waits over the closed mask for the way back.
        if (StageObject is null)
        {
            HideTitle();
            transitionMask?.GameObject.SetActive(true);
            return;
        }

        if (isRetry)
        {
            HideTitle();
            state = State.Waiting;
            return;
        }

        transitionMask?.GameObject.SetActive(true);
        Tweens.DelayedCall(OPEN_MASK_DELAY, OpenAfterTitle).SetTarget(this);
    }

    public void LoadStageWithLevel(int targetLevel, bool retryFlag)
    {
        level = targetLevel;
        isRetry = retryFlag;
        AchievementManager.Instance.InitAchieveStatus(level);
        FlagsManager.Instance.level = level;
        CoinsManager.Instance.level = level;
        TrophiesManager.Instance.level = level;
        LoadStage(level);
        SetTitleLevel(level);
    }

    /// <summary>One stage per scene: a second call does nothing.</summary>
    public void LoadStage(int stageLevel)
    {
        if (_isStageLoaded)
        {
            return;
        }

        _isStageLoaded = true;
        var theme = ThemeManager.Instance;
        theme.SetThemeWithLevel(stageLevel);
        var stageId = LevelUtils.ConvertLevelToResourceId(stageLevel);
        isTutorial = LevelUtils.CheckIsStageTutorial(stageId);
        var stagePath = string.Format(StagePathFormat, stageId);
        try
        {
            StageObject = Resources.Instantiate(stagePath);
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or FileNotFoundException)
        {
            // A broken or missing stage file: say which and why, offer the way back, and save nothing.
            state = State.OtherUI;
            if (stageErrorUi is not null)
            {
                stageErrorUi.Show(stagePath, e.Message);
            }
            else
            {
                Log.Error(string.Format(StageErrorUi.LOG_FORMAT, stagePath, e.Message));
            }

            return;
        }

        var markers = StageObject.GetComponent<IStageMarkers>();
        if (markers is not null)
        {
            if (markers.GoalTransform is { } goal)
            {
                theme.LoadBackground()?.Spread(goal.Position.X);
            }

            if (markers.StartTransform is { } start && start.Position.Y != 0f)
            {
                RaisePlayer(start.Position.Y);
            }
        }

        // Each theme has its own music.
        BgmManager.Instance.PlayBgm(theme.themeId);
    }

    public void SetTitleLevel(int titleLevel)
    {
        if (titleText is null)
        {
            return;
        }

        titleText.Value = StageUtils.TitleText(titleLevel, isTutorial);
    }

    public void StartGame()
    {
        if (state == State.Playing)
        {
            return;
        }

        state = State.Playing;
        Log.Info("game is started.");
        gameUiObject?.SetActive(true);
        totalCoinsDisplay?.SetActive(false);
        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_START_GAME, true, 1f);
        onGameStart();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.LEVEL_START, TrackingEvents.PARAM_LEVEL, level);
    }

    /// <summary>Only the first end of a scene counts.</summary>
    public void EndGame(bool success)
    {
        if (state == State.Ending)
        {
            return;
        }

        state = State.Ending;
        Log.Info("game is ended.");
        _playsCounter++;

        SaveRunResults(success);
        gameUiObject?.SetActive(false);

        // On success the goal ending calls the success-screen step when it has finished.
        if (!success)
        {
            Tweens.DelayedCall(FAIL_END_UI_DELAY, ShowInterAdBeforeShowFailEndUi).SetTarget(this);
        }

        BgmManager.Instance.StopBgm();
        onGameEnd(success);

        if (success)
        {
            TrackingUtil.SendAnalyticsEvent(TrackingEvents.LEVEL_SUCCESS, TrackingEvents.PARAM_LEVEL, level);
            if (isTutorial)
            {
                MissionUtil.CheckTutorial(level);
            }
            else
            {
                MissionUtil.CheckLevel(level);
            }
        }
        else
        {
            TrackingUtil.SendAnalyticsEvent(TrackingEvents.LEVEL_FAIL, TrackingEvents.PARAM_LEVEL, level);
        }
    }

    /// <summary>Back to the world map: the mask closes, and its completion loads the map.</summary>
    public void SelectGame()
    {
        CloseMask();
        BgmManager.Instance.StopBgm();
    }

    /// <summary>A fresh copy of the game scene with the same level, shown at once.</summary>
    public void RetryGame()
    {
        var retryLevel = level;
        SceneManager.LoadSceneAsync(GAME_SCENE_NAME).Subscribe(() => Instance.LoadStageWithLevel(retryLevel, true));
    }

    /// <summary>
    /// Creates the tutorial panel inside the canvas, centred and unrotated; null without a canvas or template.
    /// The tutorial list takes its text holder from it.
    /// </summary>
    public GameObject? CreateTutorialPanel()
    {
        if (canvas is null || tutorialTemplate is null)
        {
            return null;
        }

        var panel = Resources.Instantiate(tutorialTemplate, canvas.Transform);
        panel.Transform.LocalPosition = Vector3.Zero;
        panel.Transform.Rotation = Quaternion.Identity;
        return panel;
    }

    public bool GetIsInGame() => state == State.Playing;

    /// <summary>Opens the map when the mask has closed; hides the mask when it has opened.</summary>
    public void TransitionMask_OnTransitionFinished(bool isOpened)
    {
        if (isOpened)
        {
            transitionMask?.GameObject.SetActive(false);
            return;
        }

        LoadSelectScene();
    }

    /// <summary>Whether the map should play its clear animation for this run.</summary>
    public bool ShouldPlayClearAnimation => _isSuccess || _isSkipped;

    /// <summary>
    /// The world map has loaded: its director takes the level and whether the player's level went up, then
    /// plays the clear animation after a won or skipped level, else its music.
    /// </summary>
    private void OnSelectSceneLoaded()
    {
        // Found rather than asked for: a stand-in map without a director is no fault to log.
        if (SceneManager.ActiveScene.FindFirstObjectOfType<SelectManager>() is not null)
        {
            var director = SelectManager.Instance;
            director.StartWithLevel(level, _isLevelUp);
            if (ShouldPlayClearAnimation)
            {
                director.PrepareClearAnimation();
            }
            else
            {
                director.PlayBgm();
            }
        }

        SelectSceneEntered(level, _isLevelUp, ShouldPlayClearAnimation);
    }

    /// <summary>Raised when the map has loaded after this run: level, level went up, play the clear animation.</summary>
    public static event Action<int, bool, bool> SelectSceneEntered = delegate { };

    // The finishing manager's values are read by the completion, after this scene is gone.
    private void LoadSelectScene()
    {
        if (SceneManager.IsRegistered(SELECT_SCENE_NAME))
        {
            SceneManager.LoadSceneAsync(SELECT_SCENE_NAME).Subscribe(OnSelectSceneLoaded);
            return;
        }

        // A build without the world map goes on with the player's furthest level, shown as on a fresh load.
        var next = UserData.Level;
        SceneManager.LoadSceneAsync(GAME_SCENE_NAME).Subscribe(() => Instance.LoadStageWithLevel(next, false));
    }

    private void OpenAfterTitle()
    {
        HideTitle();
        OpenMask();
        state = State.Waiting;
    }

    private void HideTitle() => titleText?.GameObject.SetActive(false);

    private void OpenMask()
    {
        if (transitionMask is null)
        {
            return;
        }

        CenterMaskOnPlayer();
        transitionMask.OpenUnmask();
        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_TRANSITION, true, 1f);
    }

    private void CloseMask()
    {
        // Without a mask (or a disk to close) no completion would ever come, and the player would be left here.
        // Without a stage the mask is closed already: opening it to close it again would flash an empty scene.
        if (transitionMask is null || transitionMask.disk is null || StageObject is null)
        {
            LoadSelectScene();
            return;
        }

        // A lost run closes on the centre last set: the runner may have fallen out of sight.
        if (_isSuccess)
        {
            CenterMaskOnPlayer();
        }

        transitionMask.GameObject.SetActive(true);
        transitionMask.CloseUnmask();
        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_TRANSITION, true, 1f);
    }

    private void CenterMaskOnPlayer()
    {
        if (player is null || transitionMask is null)
        {
            return;
        }

        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var position = player.Transform.Position;
        var collider = player.GetComponent<Collider>();
        if (collider is not null)
        {
            position.Y += collider.Bounds.Size.Y / 2f;
        }

        var screen = camera.WorldToScreenPoint(position);
        transitionMask.SetUnmaskCenter(new Vector2(screen.X, screen.Y));
    }

    private void RaisePlayer(float startY)
    {
        if (player is null)
        {
            return;
        }

        var body = player.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Position += new Vector3(0f, startY, 0f);
        }
        else
        {
            player.Transform.Position += new Vector3(0f, startY, 0f);
        }
    }

    private void RaiseLevelIfNewest()
    {
        if (level == UserData.Level)
        {
            _isLevelUp = true;
            UserData.Level = level + 1;
        }
    }

    private void MarkCleared()
    {
        if (!UserData.GetIsLevelCleared(level))
        {
            UserData.SetIsLevelCleared(level, true);
        }
    }
}
