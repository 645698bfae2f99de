using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Content;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens;
using Flagrun.Game.Templates.Effects;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The game scene, built in code: the runner, the managers, the main camera, and a screen
/// canvas with the transition mask, the title, the start overlay, the owned-coins display and the run HUD.
/// The stage itself is created by the run manager when a level is handed to it.
/// </summary>
public static class GameScene
{
    public const string NAME = GameManager.GAME_SCENE_NAME;

    // Runner body, in world units: about two units tall, standing on its feet at the origin.
    public static readonly Vector3 RUNNER_COLLIDER_SIZE = new(1f, 2f, 1f);
    public static readonly Vector3 RUNNER_COLLIDER_CENTER = new(0f, 1f, 0f);
    public static readonly Vector3 RUNNER_MODEL_EULER = new(0f, 90f, 0f);

    /// <summary>Where the runner's soles are on its object: the bottom of its collider.</summary>
    public static readonly Vector3 RUNNER_FEET = RUNNER_COLLIDER_CENTER - new Vector3(0f, RUNNER_COLLIDER_SIZE.Y * 0.5f, 0f);

    // Canvases draw lowest order first: the end screens and popups sit at 10 to 30, the mask covers them all,
    // and the title shows on the closed mask.
    private const int MASK_SORT_ORDER = 100;
    private const int TITLE_SORT_ORDER = MASK_SORT_ORDER + 1;

    // Screen layout in canvas pixels of the 1080 × 1920 reference.
    private const float MASK_DISK_SIZE = 100f;
    private const int TITLE_FONT_SIZE = 96;
    private const int START_FONT_SIZE = 64;
    private const int HUD_FONT_SIZE = 56;
    private const float TOP_MARGIN = 110f;

    // The coin counts sit under the progress bar, at the right.
    private const float COINS_TOP_MARGIN = 220f;
    private static readonly Vector2 TITLE_SIZE = new(1000f, 200f);
    private static readonly Vector2 START_TEXT_POSITION = new(0f, -500f);
    private static readonly Vector2 START_TEXT_SIZE = new(1000f, 120f);

    // A translucent dark pill behind the start text keeps it readable on the snow theme's white ground.
    private static readonly Vector2 START_PILL_SIZE = new(560f, 120f);
    private const float START_PILL_ALPHA = 0.7f;

    // A save that cannot be kept, or was put aside, is told under the start text while the player waits.
    private static readonly Vector2 SAVE_NOTICE_POSITION = new(0f, -680f);
    private static readonly Vector2 SAVE_NOTICE_SIZE = new(980f, 170f);
    private const int SAVE_NOTICE_FONT_SIZE = 40;
    private static readonly Vector2 SAVE_BANNER_POSITION = new(0f, 300f);
    private static readonly Color SAVE_NOTICE_COLOR = new(1f, 0.85f, 0.3f);
    private static readonly Vector2 COIN_TEXT_SIZE = new(400f, 90f);
    private static readonly Vector2 PROGRESS_BAR_SIZE = new(600f, 30f);
    private static readonly Color MASK_COLOR = new(0.05f, 0.05f, 0.08f);
    private static readonly Color PROGRESS_BACK_COLOR = new(1f, 1f, 1f, 0.35f);
    private static readonly Color PROGRESS_FILL_COLOR = new(1f, 0.85f, 0.2f);

    public const string START_TEXT = "TAP TO START";

    /// <summary>The scene builder registered under "GameScene".</summary>
    public static void Build(Scene scene)
    {
        // The runner's tuning (jump arcs, the jet's share of gravity) is derived from the game's constant.
        PhysicsWorld.Of(scene).Gravity = new Vector3(0f, -Consts.GRAVITY_ACCEL, 0f);
        var player = BuildRunner();
        BuildCamera(player.GameObject);
        var managers = new GameObject("Managers");

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var hud = BuildHud(canvas.Transform, out var coinsText, out var progressBar);
        var totalCoins = BuildTotalCoinsDisplay(canvas.Transform, out var allCoinsText);
        var startUi = BuildStartOverlay(canvas.Transform);
        var mask = BuildTransitionMask(canvas.Transform);
        var title = BuildTitle(canvas.Transform);

        var game = managers.AddComponent<GameManager>();
        game.player = player;
        game.totalCoinsDisplay = totalCoins;
        game.gameUiObject = hud;
        game.transitionMask = mask;
        game.titleText = title;
        game.canvas = canvas;

        var theme = managers.AddComponent<ThemeManager>();
        theme.skyboxMaterials = SkyMaterials();
        theme.themeLight = Skies.ApplyLight;
        AddMusic(managers);
        AddSoundEffects(managers);

        var coins = managers.AddComponent<CoinsManager>();
        coins.coinsText = coinsText;
        coins.allCoinsText = allCoinsText;
        var trophies = managers.AddComponent<TrophiesManager>();
        managers.AddComponent<FlagsManager>();
        managers.AddComponent<AchievementManager>();
        managers.AddComponent<ProgressManager>().progressBar = progressBar;

        // The scene's standing listeners: the runner jumps on touches, and the first touch
        // that ends while the run waits starts it.
        var input = managers.AddComponent<InputManager>();
        input.onTouchBegan.AddListener(player.Input_OnTouchBegan);
        input.onTouchEnded.AddListener(player.Input_OnTouchEnded);
        input.onTouchEnded.AddListener(startUi.Input_OnTouchEnded);

        GameSceneUi.Build(game, trophies, canvas, hud, totalCoins);

        // The start overlay tells what the save had when the scene opened; this says it when saving stops later.
        SaveNoticeBanner.Build(canvas.Transform, SAVE_BANNER_POSITION, showOnStart: false);
    }

    private static Player BuildRunner()
    {
        var runner = new GameObject("Player") { Tag = TagName.PLAYER };
        var body = runner.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

        // Code drives the runner every step; it must never doze off between two pushes.
        body.SleepingAllowed = false;
        var box = runner.AddComponent<BoxCollider>();
        box.Size = RUNNER_COLLIDER_SIZE;
        box.Center = RUNNER_COLLIDER_CENTER;

        // Frictionless: the forward drive (30 u/s²) alone keeps the cruising speed; floor friction would outpull it.
        box.Friction = 0f;
        RunnerEffects.Equip(runner.AddComponent<PlayerParticles>(), RUNNER_FEET);
        runner.AddComponent<PlayerCollisionLogic>();
        var player = runner.AddComponent<Player>();

        // The scene's stand-in model: before its first frame the runner swaps it for the character template,
        // which takes this placement: feet on the body's bottom, facing the run (+x).
        var model = new GameObject("PlayerObject", runner.Transform);
        model.Transform.LocalEulerAngles = RUNNER_MODEL_EULER;
        player.playerObject = model.AddComponent<PlayerObject>();

        // The goal ending waits, disabled, until the runner hands it the goal.
        var ending = runner.AddComponent<PlayerEnding>();
        ending.Enabled = false;
        ending.playerObject = player.playerObject;
        return player;
    }

    /// <summary>The main camera: the follower places it, the aim turns it towards the way ahead.</summary>
    private static Camera BuildCamera(GameObject target)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = TagName.MAIN_CAMERA };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraAim.FIELD_OF_VIEW;
        var follower = new Follower { target = target };
        var offset = CameraOrbit.Offset(follower.verticalAngle * CameraOrbit.DEG_TO_RAD, follower.horizontalAngle * CameraOrbit.DEG_TO_RAD, follower.distance);
        cameraObject.Transform.Position = target.Transform.Position + offset;

        // The scene's rotation is the aim at rest, so the follower's screen-shape turn starts from it.
        cameraObject.Transform.Rotation = CameraAim.Rotation(cameraObject.Transform.Position, target.Transform.Position, offset, 0f);
        cameraObject.AddComponent(follower);
        cameraObject.AddComponent(new CameraAim { target = target });
        cameraObject.AddComponent<Circler>();
        return camera;
    }

    private static TransitionMask BuildTransitionMask(Transform canvas)
    {
        // Inactive with startUse set: a fresh load activates it closed behind the title; a retry leaves it off.
        var maskObject = new GameObject("TransitionMask", canvas);
        maskObject.SetActive(false);
        maskObject.AddComponent<RectTransform>().Stretch();
        maskObject.AddComponent<Canvas>().SortOrder = MASK_SORT_ORDER;

        var panelRect = new GameObject("Panel", maskObject.Transform).AddComponent<RectTransform>();
        panelRect.Stretch();
        var panel = panelRect.GameObject.AddComponent<Image>();
        panel.Color = MASK_COLOR;

        var diskRect = new GameObject("Disk", maskObject.Transform).AddComponent<RectTransform>();
        diskRect.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MASK_DISK_SIZE, MASK_DISK_SIZE));
        var disk = diskRect.GameObject.AddComponent<Image>();
        disk.Color = Color.Clear;
        disk.RaycastTarget = false;
        panel.CutoutCircle = diskRect;

        var mask = maskObject.AddComponent<TransitionMask>();
        mask.panel = panel;
        mask.disk = disk;
        mask.startUse = true;
        return mask;
    }

    private static Text BuildTitle(Transform canvas)
    {
        var titleCanvas = new GameObject("TitleCanvas", canvas);
        titleCanvas.AddComponent<RectTransform>().Stretch();
        titleCanvas.AddComponent<Canvas>().SortOrder = TITLE_SORT_ORDER;
        var rect = new GameObject("TitleText", titleCanvas.Transform).AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, TITLE_SIZE);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = TITLE_FONT_SIZE;
        text.Bold = true;
        text.Alignment = UiTextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static StartUi BuildStartOverlay(Transform canvas)
    {
        var overlay = new GameObject("StartUi", canvas);
        overlay.AddComponent<RectTransform>().Stretch();
        var startUi = overlay.AddComponent<StartUi>();

        // The pill and its text breathe together, so the one thing to do on this screen catches the eye.
        var pulse = new GameObject("StartPulse", overlay.Transform).AddComponent<RectTransform>();
        pulse.Anchor(new Vector2(0.5f, 0.5f), START_TEXT_POSITION, START_PILL_SIZE);
        startUi.pulse = pulse.Transform;
        Pill("StartPill", pulse.Transform, Vector2.Zero, START_PILL_SIZE);

        var rect = new GameObject("StartText", pulse.Transform).AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, START_TEXT_SIZE);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = START_TEXT;
        text.FontSize = START_FONT_SIZE;
        text.Alignment = UiTextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        if (SaveNotice.Text() is { } notice)
        {
            Pill("SaveNoticePill", overlay.Transform, SAVE_NOTICE_POSITION, SAVE_NOTICE_SIZE);
            var noticeRect = new GameObject("SaveNotice", overlay.Transform).AddComponent<RectTransform>();
            noticeRect.Anchor(new Vector2(0.5f, 0.5f), SAVE_NOTICE_POSITION, SAVE_NOTICE_SIZE);
            var noticeText = noticeRect.GameObject.AddComponent<Text>();
            noticeText.Value = notice;
            noticeText.FontSize = SAVE_NOTICE_FONT_SIZE;
            noticeText.Color = SAVE_NOTICE_COLOR;
            noticeText.Wrap = true;
            noticeText.Alignment = UiTextAnchor.MiddleCenter;
            noticeText.RaycastTarget = false;
        }

        return startUi;
    }

    private static void Pill(string name, Transform parent, Vector2 position, Vector2 size)
    {
        UiSprites.Register();
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0.5f, 0.5f), position, size);
        var pill = rect.GameObject.AddComponent<Image>();
        pill.Sprite = Sprites.Get(UiSprites.PANEL_DARK);
        pill.Type = ImageType.Sliced;
        pill.Alpha = START_PILL_ALPHA;
        pill.RaycastTarget = false;
    }

    private static GameObject BuildTotalCoinsDisplay(Transform canvas, out FormattedTextCounter counter)
    {
        var display = new GameObject("TotalCoins", canvas);
        display.AddComponent<RectTransform>().Anchor(new Vector2(1f, 1f), new Vector2(-COIN_TEXT_SIZE.X / 2f, -COINS_TOP_MARGIN), COIN_TEXT_SIZE);
        var text = display.AddComponent<Text>();
        text.FontSize = HUD_FONT_SIZE;
        text.Alignment = UiTextAnchor.MiddleRight;
        text.RaycastTarget = false;
        counter = display.AddComponent<FormattedTextCounter>();
        display.AddComponent<CommonUi>().counter = counter;
        return display;
    }

    private static GameObject BuildHud(Transform canvas, out Text coinsText, out Slider progressBar)
    {
        // Inactive until the run starts.
        var hud = new GameObject("GameUi", canvas);
        hud.SetActive(false);
        hud.AddComponent<RectTransform>().Stretch();

        var coinRect = new GameObject("CoinsText", hud.Transform).AddComponent<RectTransform>();
        coinRect.Anchor(new Vector2(1f, 1f), new Vector2(-COIN_TEXT_SIZE.X / 2f, -COINS_TOP_MARGIN), COIN_TEXT_SIZE);
        coinsText = coinRect.GameObject.AddComponent<Text>();
        coinsText.FontSize = HUD_FONT_SIZE;
        coinsText.Alignment = UiTextAnchor.MiddleRight;
        coinsText.RaycastTarget = false;

        var barRect = new GameObject("ProgressBar", hud.Transform).AddComponent<RectTransform>();
        barRect.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -TOP_MARGIN), PROGRESS_BAR_SIZE);
        var back = barRect.GameObject.AddComponent<Image>();
        back.Color = PROGRESS_BACK_COLOR;
        back.RaycastTarget = false;
        var fillRect = new GameObject("Fill", barRect.Transform).AddComponent<RectTransform>();
        fillRect.Stretch();
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = PROGRESS_FILL_COLOR;
        fill.RaycastTarget = false;
        progressBar = barRect.GameObject.AddComponent<Slider>();
        progressBar.FillRect = fillRect;
        progressBar.Interactable = false;
        return hud;
    }

    private static void AddMusic(GameObject managers)
    {
        var clips = GameAudio.Clips;
        var source = managers.AddComponent<AudioSource>();
        source.Loop = true;
        var bgm = managers.AddComponent<BgmManager>();
        MusicHandover.Attach(managers, bgm, clips.Music);
    }

    internal static void AddSoundEffects(GameObject managers)
    {
        // Its own object, so the effects' sources never take the music's place.
        var clips = GameAudio.Clips;
        var sounds = new GameObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        sounds.seAudioNames = [.. clips.EffectNames];
        sounds.seAudioClips = [.. clips.EffectClips];
    }

    private static Material?[] SkyMaterials() => Skies.Materials();
}
