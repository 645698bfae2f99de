using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The world map scene, built from the map file: the islands with their dressing, the level markers and warp
/// pairs under their registries, the walker with its agent, stick adapter and trigger reactions, the camera
/// rig, the current-landmark cone and the clickable arrows, the managers, and the screen pieces.
/// </summary>
public static partial class SelectScene
{
    public const string NAME = GameManager.SELECT_SCENE_NAME;

    /// <summary>The layer the map arrows sit on, so taps find them and nothing else.</summary>
    public const int CLICKABLE_LAYER = 8;

    // The walker: the character is drawn five times its run size so it reads from the map camera's height.
    public const float WALKER_MODEL_SCALE = 5f;
    public static readonly Vector3 WALKER_MODEL_EULER = new(0f, 90f, 0f);
    public static readonly Vector3 WALKER_BOX_SIZE = new(2f, 5f, 2f);
    public static readonly Vector3 WALKER_BOX_CENTER = new(0f, 2.5f, 0f);
    public const float WALKER_AGENT_HEIGHT = 6f;

    // A marker: a core trigger at its centre (arrival) and a wider board trigger round it.
    public static readonly Vector3 MARKER_CORE_SIZE = new(4f, 6f, 4f);
    public static readonly Vector3 MARKER_BOARD_SIZE = new(16f, 6f, 16f);
    public static readonly Vector3 TRIGGER_CENTER = new(0f, 3f, 0f);
    public const float MARKER_PAD_RADIUS = 7f;
    public const float MARKER_PAD_HEIGHT = 0.8f;
    public const float MARKER_LABEL_HEIGHT = 14f;
    public const float MARKER_LABEL_SIZE = 2f;
    public const int MARKER_LABEL_FONT = 48;

    // A warp: a glowing ring pad with its trigger and a label naming where it leads.
    public static readonly Vector3 WARP_TRIGGER_SIZE = new(6f, 6f, 6f);
    public const float WARP_PAD_RADIUS = 6f;
    public const float WARP_LABEL_HEIGHT = 15f;

    // The current-landmark cone and the arrows, in world units above the ground.
    public const float CONE_HEIGHT = 24f;
    public const float CONE_SIZE = 3f;
    public const float ARROW_DISTANCE = 11f;
    public const float ARROW_HEIGHT = 4f;
    public static readonly Vector3 ARROW_CLICK_SIZE = new(7f, 6f, 9f);

    // Sea round the islands, and how deep the island slabs are.
    public const float SEA_MARGIN = 600f;
    public const float SEA_DEPTH = 2f;
    public const float ISLAND_THICKNESS = 8f;
    public const float WATER_SINK = 0.15f;

    /// <summary>The scene builder registered under "SelectScene": the shipped map.</summary>
    public static void Build(Scene scene)
    {
        var (map, error) = MapContent.Shipped;
        if (map is null)
        {
            throw new InvalidDataException(error!.Message);
        }

        Build(scene, map);
    }

    /// <summary>Registers the map scene, with another map file for tests and tools.</summary>
    public static void Register(MapFile? map = null) =>
        SceneManager.Register(NAME, map is null ? Build : scene => Build(scene, map));

    public static void Build(Scene scene, MapFile map)
    {
        PhysicsWorld3D.Enable(scene);
        if (Layers.NameToLayer(ClickableObject.CLICKABLE_OBJECT_LAYER_NAME) < 0)
        {
            Layers.Define(CLICKABLE_LAYER, ClickableObject.CLICKABLE_OBJECT_LAYER_NAME);
        }

        NavigationWorld.Of(scene).Mesh = MapNavigation.MeshOf(map);
        ApplyLight(scene);
        BuildWorld(map);
        var levels = BuildMarkers(map);
        var warps = BuildWarps(map);
        var start = new GameObject("StartPoint");
        start.Transform.Position = MapMeshes.Ground(map.Start, 0f);

        var walker = BuildWalker(map);
        var camera = BuildCamera(map, walker.GameObject);
        var cone = BuildLandmarkCone();
        var arrows = BuildArrows();
        var confetti = Templates.Effects.EffectLibrary.Confetti(new GameObject("Confetti").Transform, Vector3.Zero, 48);
        confetti.GameObject.SetActive(false);

        var field = new GameObject("Field").AddComponent<BoxCollider>();
        var fieldCentre = (map.FieldMin + map.FieldMax) * 0.5f;
        field.Transform.Position = MapMeshes.Ground(fieldCentre, 0f);
        field.Size = new Vector3(map.FieldMax.X - map.FieldMin.X, 1f, map.FieldMax.Y - map.FieldMin.Y);

        var ui = BuildScreen(map, walker, field);

        var managers = new GameObject("Managers");
        var paths = managers.AddComponent<SelectPathManager>();
        paths.startPoint = start;
        paths.selectLevels = levels;
        paths.warps = warps;

        var transfer = managers.AddComponent<SelectTransferManager>();
        transfer.player = walker.GetComponent<SelectPlayerAgent>();
        transfer.forwardButton = ui.Forward;
        transfer.backwardButton = ui.Backward;
        transfer.arrows = arrows;
        transfer.forwardMarker = cone;

        var warpManager = managers.AddComponent<SelectWarpManager>();
        warpManager.player = walker;
        warpManager.titleDisplay = ui.Title;

        var director = managers.AddComponent<SelectManager>();
        director.player = walker;
        director.levelsList = levels;
        director.selectUi = ui.Board.Board;
        director.trophiesUi = ui.Board.Trophies;
        director.socialUi = ui.Board.Social;
        director.map = ui.MiniMap.GameObject;
        director.confettiEffect = confetti;
        AddAudio(managers);
        _ = camera;
    }

    private static void ApplyLight(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        Skies.Apply(settings, ThemePalette.MEADOW);

        // The map camera stands far higher than the run's, so the run's fog would grey the whole map.
        settings.Fog = false;
    }

    private static SelectLevelsList BuildMarkers(MapFile map)
    {
        var parent = new GameObject("SelectLevels");
        var list = parent.AddComponent<SelectLevelsList>();
        foreach (var island in map.Islands)
        {
            foreach (var marker in island.Markers)
            {
                BuildMarker(parent.Transform, marker, island);
            }
        }

        return list;
    }

    private static SelectWarpsList BuildWarps(MapFile map)
    {
        var parent = new GameObject("SelectWarps");
        var list = parent.AddComponent<SelectWarpsList>();
        foreach (var pair in map.Warps)
        {
            var holder = new GameObject($"WarpPair_{pair.WorldA}_{pair.WorldB}", parent.Transform);
            var a = BuildWarp(holder.Transform, pair.WorldA, MapMeshes.Ground(pair.AtA, map.Islands[pair.WorldA].Height));
            var b = BuildWarp(holder.Transform, pair.WorldB, MapMeshes.Ground(pair.AtB, map.Islands[pair.WorldB].Height));
            a.targetWarp = b;
            b.targetWarp = a;
        }

        return list;
    }

    private static SelectPlayer BuildWalker(MapFile map)
    {
        var walker = new GameObject("SelectPlayer") { Tag = TagName.PLAYER };
        walker.Transform.Position = MapMeshes.Ground(map.Start, 0f);
        var body = walker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = walker.AddComponent<BoxCollider>();
        box.Size = WALKER_BOX_SIZE;
        box.Center = WALKER_BOX_CENTER;

        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Radius = map.AgentRadius;
        agent.Height = WALKER_AGENT_HEIGHT;

        var model = new GameObject("PlayerObject", walker.Transform);
        model.Transform.LocalEulerAngles = WALKER_MODEL_EULER;
        model.Transform.LocalScale = new Vector3(WALKER_MODEL_SCALE);
        var player = walker.AddComponent<SelectPlayer>();
        player.playerObject = model.AddComponent<PlayerObject>();
        agent.Speed = player.speed;
        walker.AddComponent<SelectPlayerAgent>();
        walker.AddComponent<SelectPlayerJoystick>();
        walker.AddComponent<SelectPlayerCollider>();
        return player;
    }

    private static Camera BuildCamera(MapFile map, GameObject walker)
    {
        var rig = map.Camera;
        var cameraObject = new GameObject("Main Camera") { Tag = TagName.MAIN_CAMERA };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = rig.FieldOfView;
        camera.FarClipPlane = SEA_MARGIN * 3f;

        // Looking from its orbit point back at the walker; the follower sets the tilt.
        cameraObject.Transform.LocalEulerAngles = new Vector3(rig.VerticalAngle, CameraYaw(rig.HorizontalAngle), 0f);
        var follower = cameraObject.AddComponent<SelectFollower>();
        follower.target = walker;
        follower.aimOffset = rig.AimOffset;
        follower.distance = rig.Distance;
        follower.verticalAngle = rig.VerticalAngle;
        follower.horizontalAngle = rig.HorizontalAngle;

        // Waiting, switched off: the director switches it on for the fresh opening only.
        var swooper = cameraObject.AddComponent<SelectCameraSwooper>();
        swooper.startPosition = rig.SwoopPosition;
        swooper.startRotation = rig.SwoopRotation;
        swooper.startFieldOfView = rig.SwoopFieldOfView;
        swooper.Enabled = false;
        return camera;
    }

    /// <summary>The camera's yaw for a follower orbit angle: it looks from its orbit point back at the walker.</summary>
    public static float CameraYaw(float horizontalAngle)
    {
        // The orbit offset points along (cos h, sin h) on the ground; the camera looks the opposite way.
        var look = new Vector2(-MathF.Cos(horizontalAngle * CameraOrbit.DEG_TO_RAD), -MathF.Sin(horizontalAngle * CameraOrbit.DEG_TO_RAD));
        return NormalDegrees(MathF.Atan2(look.X, look.Y) / CameraOrbit.DEG_TO_RAD);
    }

    private static float NormalDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private static void AddAudio(GameObject managers)
    {
        var clips = GameAudio.Clips;
        var source = managers.AddComponent<AudioSource>();
        source.Loop = true;
        var bgm = managers.AddComponent<BgmManager>();
        MusicHandover.AttachWorldMap(managers, bgm, clips.Music);
        GameScene.AddSoundEffects(managers);
    }
}
