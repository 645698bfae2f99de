using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Flow;

/// <summary>
/// The launch scene's manager: counts the launch, starts the outside services, records the launch time, bounces
/// the title in for 1.5 s and then opens the world map, or the game scene for a player who has not yet cleared
/// the first tutorial.
/// </summary>
public class LaunchManager : SingletonBehavior<LaunchManager>
{
    /// <summary>How long the title shows before the next scene is loaded.</summary>
    public const float TITLE_SECONDS = TITLE_GROW_SECONDS + TITLE_HOLD_SECONDS;

    /// <summary>The title's bounce in, after which "Title" rings.</summary>
    public const float TITLE_GROW_SECONDS = 0.8f;

    public const float TITLE_HOLD_SECONDS = 0.7f;

    public const float TITLE_SHRINK_SECONDS = 0.5f;

    /// <summary>Units the panel is grown by each way, so no gap shows at the screen's edges.</summary>
    public static readonly Vector2 PANEL_OVERSIZE = new(2f, 2f);

    public Image? panel;
    public GameObject? title;

    /// <summary>The scenes this one leads to; set in the scene like any other reference.</summary>
    public string gameSceneName = GameManager.GAME_SCENE_NAME;

    public string selectSceneName = GameManager.SELECT_SCENE_NAME;

    private int _launches;
    private Vector3 _titleDefaultScale = Vector3.One;

    /// <summary>This launch's number: 1 for the first launch.</summary>
    public int Launches => _launches;

    /// <summary>
    /// The scene this launch opens: the map once the first tutorial is cleared, else the game scene. A build
    /// without the map sends every player to the game scene.
    /// </summary>
    public string NextSceneName =>
        UserData.GetIsLevelCleared(0) && SceneManager.IsRegistered(selectSceneName) ? selectSceneName : gameSceneName;

    protected override void Init()
    {
        base.Init();
        var launches = UserData.Launch + 1;
        UserData.Launch = launches;
        Log.Info("Launches count: " + launches);
        _launches = launches;

        MissionUtil.SetCoinTarget(UserData.Coin);

        if (panel is not null)
        {
            panel.RectTransform.SizeDelta += PANEL_OVERSIZE;
        }

        if (title is not null)
        {
            _titleDefaultScale = title.Transform.LocalScale;
            title.Transform.LocalScale = Vector3.Zero;
        }

        TrackingUtil.Init();
        AdUtil.Init();
        SocialUtil.Authenticate();
        TimerUtils.StoreLaunch();
    }

    protected override void Start()
    {
        ShowTitle();
        Tweens.DelayedCall(TITLE_SECONDS, OpenNextScene).SetTarget(this);
    }

    private void ShowTitle()
    {
        if (title is null)
        {
            return;
        }

        var sound = SoundManager.Instance;
        Tweens.Sequence()
            .Append(title.Transform.TweenLocalScale(_titleDefaultScale, TITLE_GROW_SECONDS).SetEase(Ease.OutElastic))
            .AppendCallback(() => sound?.RingSoundEffect(Define.SE_NAME_TITLE, true, 1f))
            .AppendInterval(TITLE_HOLD_SECONDS)
            .Append(title.Transform.TweenLocalScale(Vector3.Zero, TITLE_SHRINK_SECONDS))
            .SetTarget(this);
        sound?.RingSoundEffect(Define.SE_NAME_LAUNCH, true, 1f);
    }

    private void OpenNextScene()
    {
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.APP_LAUNCH);
        MissionUtil.CheckLaunch(_launches);

        var next = NextSceneName;
        var load = SceneManager.LoadSceneAsync(next);
        if (next == gameSceneName && UserData.GetIsLevelCleared(0))
        {
            // A build without the world map sends a player past the first tutorial to the furthest level at once.
            var level = UserData.Level;
            load.Subscribe(() => GameManager.Instance!.LoadStageWithLevel(level, false));
        }
    }
}
