using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.Runner;

/// <summary>
/// A game scene cut down to what the runner talks to: the run manager and its helpers, a sound-effect player
/// with long clips (so a rung effect reads as playing), a runner with a body, effects and a model, and recorded
/// haptics. The stage is an empty template; tests place their own pieces.
/// </summary>
internal sealed class RunScene : IDisposable
{
    public const string StageTemplate = "Prefabs/Stages/stage_0";
    public const string BoyTemplate = "Prefabs/Characters/Boy";

    public static readonly string[] RunnerSounds =
    [
        Define.SE_NAME_RUN, Define.SE_NAME_JUMP, Define.SE_NAME_TWIST, Define.SE_NAME_LEAP,
        Define.SE_NAME_LAND, Define.SE_NAME_CRUSH, Define.SE_NAME_DEAD,
    ];

    private readonly IHapticsBackend _previousHaptics = Haptics.Backend;
    private readonly Template? _savedStage;
    private readonly Template? _savedBoy;

    public RunScene(HeadlessHost host, Vector3? runnerAt = null, bool withEnding = false)
    {
        Host = host;
        // Stand-ins for the real stage 0 and Boy, put back on dispose so later tests get the real templates.
        _savedStage = Resources.Unregister(StageTemplate);
        _savedBoy = Resources.Unregister(BoyTemplate);
        Resources.Register(StageTemplate, _ => { });
        Resources.Register(BoyTemplate, BuildModel);

        Haptics.Backend = HapticsLog;

        var managers = new GameObject("managers");

        // Filled before it is added: the player builds its table when it is first read.
        var sound = new SoundManager();
        foreach (var name in RunnerSounds)
        {
            sound.seAudioNames.Add(name);
            sound.seAudioClips.Add(new AudioClip(name, new float[AudioClip.SilentSampleRate * 10], 1, AudioClip.SilentSampleRate));
        }

        Sound = managers.AddComponent(sound);

        managers.AddComponent<ThemeManager>();
        managers.AddComponent<BgmManager>();
        managers.AddComponent<CoinsManager>();
        managers.AddComponent<FlagsManager>();
        managers.AddComponent<TrophiesManager>();
        managers.AddComponent<AchievementManager>();
        Game = managers.AddComponent<GameManager>();
        Progress = managers.AddComponent<ProgressManager>();

        // Built inactive, so a disabled goal ending stays disabled as on the runner template.
        var runner = new GameObject("runner") { Tag = TagName.PLAYER };
        runner.SetActive(false);
        runner.Transform.Position = runnerAt ?? new Vector3(0, 1.5f, 0);
        var collider = runner.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 2, 1);

        // Frictionless, so the drive alone sets the cruising speed on the ground.
        collider.Friction = 0;
        Body = runner.AddComponent<Rigidbody>();
        Body.Constraints = RigidbodyConstraints.FreezeRotation;
        Particles = runner.AddComponent<PlayerParticles>();
        Particles.whiteSmokeEffect = Effect(runner, "white smoke");
        Particles.fireSmokeEffect = Effect(runner, "fire smoke");
        Particles.footSandSmokeEffect = Effect(runner, "foot sand");
        Particles.footFragmentScatterEffect = Effect(runner, "foot fragments");
        Particles.starFlowEffect = Effect(runner, "star flow");
        Particles.distortionRingEffect = Effect(runner, "ring");
        Particles.distortionCrossEffect = Effect(runner, "cross");
        Particles.deadSandSmokeEffect = Effect(runner, "dead sand");
        Particles.faceSandSmokeEffect = Effect(runner, "face sand");
        Particles.headSandSmokeEffect = Effect(runner, "head sand");
        Player = runner.AddComponent<Player>();
        Collisions = runner.AddComponent<PlayerCollisionLogic>();

        // The scene's stand-in model; the runner swaps it for "Boy" before the first frame.
        var placeholder = new GameObject("placeholder", runner.Transform);
        placeholder.Transform.LocalPosition = new Vector3(0, -1, 0);
        placeholder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Player.playerObject = placeholder.AddComponent<PlayerObject>();
        if (withEnding)
        {
            Ending = runner.AddComponent<PlayerEnding>();
            Ending.Enabled = false;
        }

        runner.SetActive(true);

        // The flow's start: the first frame loads the stage, one second later the overlay waits for a tap.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameManager Game { get; }

    public SoundManager Sound { get; }

    public ProgressManager Progress { get; }

    public Player Player { get; }

    public Rigidbody Body { get; }

    public PlayerCollisionLogic Collisions { get; }

    public PlayerEnding? Ending { get; }

    public PlayerParticles Particles { get; }

    public PlayerPhysicsLogic Logic => Player.PhysicsLogic;

    public PlayerObject Model => Player.playerObject!;

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public static void BuildModel(GameObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController("runner").AddTriggers(
            PlayerObject.PLAYER_ANIM_STATE_IDLE, PlayerObject.PLAYER_ANIM_STATE_RUN, PlayerObject.PLAYER_ANIM_STATE_JUMP,
            PlayerObject.PLAYER_ANIM_STATE_TWIST, PlayerObject.PLAYER_ANIM_STATE_FALL, PlayerObject.PLAYER_ANIM_STATE_DEAD,
            PlayerObject.PLAYER_ANIM_STATE_ENDING_SWING, PlayerObject.PLAYER_ANIM_STATE_GOAL, PlayerObject.PLAYER_ANIM_STATE_WALK,
            PlayerObject.PLAYER_ANIM_STATE_WIN, PlayerObject.PLAYER_ANIM_STATE_POSE);
        root.AddComponent<PlayerObject>();
    }

    public bool IsRinging(string sound) => Sound.GetSource(sound)!.IsPlaying;

    public float PitchOf(string sound) => Sound.GetSource(sound)!.Pitch;

    public void StopAllSounds()
    {
        foreach (var name in RunnerSounds)
        {
            Sound.StopSoundEffect(name);
        }
    }

    /// <summary>Which of the six movement triggers are set, joined by spaces.</summary>
    public string Triggers()
    {
        var anim = Model.Anim!;
        var set = new List<string>();
        foreach (var name in anim.Controller!.Triggers)
        {
            if (anim.GetTrigger(name))
            {
                set.Add(name);
            }
        }

        return string.Join(" ", set);
    }

    /// <summary>Ground from x = -20 to 180, its top at y = 0.</summary>
    public GameObject Ground(string tag = TagName.FLOOR) => FloorPiece("ground", -20, 180, 0, floorId: 0, tag);

    /// <summary>A static floor from <paramref name="left"/> to <paramref name="right"/> with its top at <paramref name="top"/>.</summary>
    public static GameObject FloorPiece(string name, float left, float right, float top, int floorId, string tag = TagName.FLOOR, float thickness = 1f)
    {
        var go = RunnerFixture.StaticBox(name, new Vector3((left + right) / 2, top - (thickness / 2), 0), new Vector3(right - left, thickness, 1), tag);
        go.AddComponent<Floor>().floorID = floorId;
        return go;
    }

    /// <summary>Builds a stage from file text as the game's provider would, and lets its pieces settle in.</summary>
    public void BuildStage(string json)
    {
        var file = StageScene.Read(json);
        Resources.Instantiate(new Template("Tests/RunStages/" + file.FileName, root => StageTemplateBuilder.Build(root, file)));
        Host.Step(2);
    }

    public void Start()
    {
        Game.StartGame();
        Host.Step();
    }

    public void Dispose()
    {
        Haptics.Backend = _previousHaptics;
        Restore(StageTemplate, _savedStage);
        Restore(BoyTemplate, _savedBoy);
    }

    private static void Restore(string path, Template? saved)
    {
        Resources.Unregister(path);
        if (saved is not null)
        {
            Resources.Register(saved);
        }
    }

    private static ParticleSystem Effect(GameObject runner, string name)
    {
        var go = new GameObject(name, runner.Transform);
        return go.AddComponent<ParticleSystem>();
    }
}
