using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;

namespace Flagrun.Bench;

/// <summary>
/// The runner's physics step: the motion model alone on a body, and whole frames of a game scene cut down to
/// the runner (controller, contact sorting, run and progress managers) running over a row of floors and
/// jumping twice a second. Target: nothing allocated per step or frame once warm.
/// </summary>
[MemoryDiagnoser]
public class RunnerBench
{
    private const int Floors = 200;
    private const float FloorLength = 20f;

    // A jump every 25 frames, released 10 frames later, so takeoffs, jets, apexes and landings all recur.
    private const int JumpPeriod = 25;
    private const int JetFrames = 10;

    private static readonly string[] RunnerSounds =
    [
        Define.SE_NAME_RUN, Define.SE_NAME_JUMP, Define.SE_NAME_TWIST, Define.SE_NAME_LEAP,
        Define.SE_NAME_LAND, Define.SE_NAME_CRUSH, Define.SE_NAME_DEAD,
    ];

    private HeadlessHost _host = null!;
    private Player _player = null!;
    private Rigidbody _airBody = null!;
    private readonly PlayerPhysicsLogic _logic = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.Register("Prefabs/Stages/stage_0", _ => { });
        var managers = new GameObject("managers");
        // Every effect the runner rings, so no "not found" line is written per ring.
        var sound = new SoundManager();
        foreach (var name in RunnerSounds)
        {
            sound.seAudioNames.Add(name);
            sound.seAudioClips.Add(new AudioClip(name, new float[AudioClip.SilentSampleRate], 1, AudioClip.SilentSampleRate));
        }

        managers.AddComponent(sound);
        managers.AddComponent<ThemeManager>();
        managers.AddComponent<BgmManager>();
        managers.AddComponent<CoinsManager>();
        managers.AddComponent<FlagsManager>();
        managers.AddComponent<TrophiesManager>();
        managers.AddComponent<AchievementManager>();
        var game = managers.AddComponent<GameManager>();
        managers.AddComponent<ProgressManager>();

        for (var i = 0; i < Floors; i++)
        {
            var floor = new GameObject("floor" + i) { Tag = TagName.FLOOR };
            floor.Transform.Position = new Vector3((i * FloorLength) + (FloorLength / 2) - 10, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(FloorLength, 1, 1);
            floor.AddComponent<Floor>().floorID = i;
        }

        var runner = new GameObject("runner") { Tag = TagName.PLAYER };
        runner.Transform.Position = new Vector3(0, 1, 0);
        var collider = runner.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 2, 1);
        collider.Friction = 0;
        runner.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        runner.AddComponent<PlayerParticles>();
        _player = runner.AddComponent<Player>();
        runner.AddComponent<PlayerCollisionLogic>();

        var air = new GameObject("air");
        air.Transform.Position = new Vector3(0, 1000, 0);
        _airBody = air.AddComponent<Rigidbody>();
        _airBody.UseGravity = false;
        _logic.isLanding = false;

        _host.Step(5);
        game.StartGame();
        _host.Step(2 * JumpPeriod);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MotionModelStep()
    {
        if (_logic.jumpsCount == Consts.PLAYER_JUMPS_MAX)
        {
            _logic.Leap(_airBody, 0);
        }

        _logic.Jump(_airBody);
        _logic.UpdateParams(_airBody);
        _logic.CheckIsInHell(_airBody);
    }

    [Benchmark]
    public void RunnerFrame()
    {
        var phase = _frame++ % JumpPeriod;
        if (phase == 0)
        {
            _player.Input_OnTouchBegan(Vector3.Zero);
        }
        else if (phase == JetFrames)
        {
            _player.Input_OnTouchEnded(Vector3.Zero);
        }

        // Back to the start before the floors run out; the teleport keeps the scene the same.
        if (_player.Rig.Position.X > (Floors - 5) * FloorLength)
        {
            _player.OnCollideToRecovery(new Vector3(0, 1, 0));
        }

        _host.Step();
    }
}
