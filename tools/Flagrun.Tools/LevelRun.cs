using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Game;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>Where a headless run keeps the player's progress.</summary>
public enum RunStorage
{
    /// <summary>Preferences and analytics in memory: nothing is written.</summary>
    Memory,

    /// <summary>The user's data folder, as a run in the window would: preferences.db and analytics.jsonl.</summary>
    DataFolder,
}

/// <summary>What the runner is doing after physics step <see cref="Step"/> (counted from 0, as schedules count).</summary>
public readonly record struct RunSample(int Step, float X, float Y, float VelocityX, float VelocityY, Player.PlayerStatus Status);

/// <summary>
/// One level run of the real game scene, headless: the scene is loaded, the level handed over as the map
/// hands it, the tap on the start overlay made through the mouse path, and then the finger pressed and released
/// per physics step. Each host frame is exactly one physics step, so the same touches give the same run.
/// </summary>
public sealed class LevelRun : IDisposable
{
    /// <summary>Two minutes of play: far longer than any stage takes at cruising speed.</summary>
    public const int MAX_RUN_STEPS = 6000;

    /// <summary>Frames allowed between the scene load and the start overlay accepting the tap (title, mask).</summary>
    private const int START_WAIT_FRAMES = 500;

    /// <summary>Frames the goal ending may take to hand over to the end screens: slide, jump, pose, with room.</summary>
    private const int ENDING_FRAMES = 600;

    /// <summary>Frames a lost run is played on, past the fail screen's delay.</summary>
    private const int FAIL_FRAMES = 60;

    /// <summary>Where the finger presses, in screen pixels: the middle of the 1080 × 1920 screen.</summary>
    private static readonly Vector2 TouchPosition = new(540f, 960f);

    private readonly HeadlessHost _host;
    private readonly BonusRankWatch _bonusWatch;
    private readonly GameManager _game;
    private readonly Player _player;
    private readonly RunProbe _probe;
    private bool _isFingerDown;
    private bool _isDisposed;
    private float _endX;
    private float _endY;

    private LevelRun(int level, RunStorage storage)
    {
        Level = level;
        Storage = storage;
        _host = new HeadlessHost();
        if (storage == RunStorage.DataFolder)
        {
            HeadlessGame.UseDataFolderStores();
        }

        HeadlessGame.ResetProcessState();
        _bonusWatch = new BonusRankWatch();
        GameSetup.Register();
        StageTemplates.Register();
        _host.LoadScene(GameScene.NAME);

        // As the world map does when its load of the game scene completes, before the first frame.
        _game = GameManager.Instance!;
        _game.LoadStageWithLevel(level, false);

        if (_game.StageObject is null)
        {
            // The run manager refused the stage file and shows its error screen instead of a run.
            var shown = SceneManager.ActiveScene.FindFirstObjectOfType<StageErrorUi>();
            throw new InvalidDataException(shown?.Fault ?? $"the stage of level {level} cannot be played");
        }

        _player = SceneManager.ActiveScene.FindFirstObjectOfType<Player>()
            ?? throw new InvalidOperationException("The game scene has no runner (no Player behaviour).");
        _probe = _player.GameObject.AddComponent<RunProbe>();
        Stage = _game.StageObject.GetComponent<Stage>();

        if (!_host.StepUntil(() => _game.state == GameManager.State.Waiting, START_WAIT_FRAMES))
        {
            throw new InvalidOperationException($"The game scene did not wait for the tap within {START_WAIT_FRAMES} frames (state {_game.state}).");
        }

        // The tap: the run starts when the finger lifts.
        _host.Input.Press(TouchPosition);
        _host.Step();
        _host.Input.Release();
        _host.Step();
        if (_game.state != GameManager.State.Playing)
        {
            throw new InvalidOperationException($"The tap on the start overlay did not start the run (state {_game.state}).");
        }
    }

    public int Level { get; }

    public RunStorage Storage { get; }

    public Stage? Stage { get; }

    /// <summary>Physics steps played since the run started.</summary>
    public int StepCount { get; private set; }

    public bool IsOver => _game.state == GameManager.State.Ending;

    public bool IsWon => _game.IsSuccess;

    public Player Player => _player;

    public GameManager Game => _game;

    public HeadlessHost Host => _host;

    public RunSample Sample
    {
        get
        {
            var position = _player.Rig.Position;
            var velocity = _player.Rig.Velocity;
            return new RunSample(StepCount - 1, position.X, position.Y, velocity.X, velocity.Y, _player.Status);
        }
    }

    /// <summary>Loads the game scene with <paramref name="level"/> and taps to start; the run is then at step 0.</summary>
    public static LevelRun Start(int level, RunStorage storage = RunStorage.Memory)
    {
        if (level < 0 || level >= Consts.LEVEL_TO_STAGE.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"levels are 0 to {Consts.LEVEL_TO_STAGE.Length - 1}");
        }

        return new LevelRun(level, storage);
    }

    /// <summary>Plays one physics step with the finger down or up.</summary>
    public void Step(bool fingerDown)
    {
        if (fingerDown != _isFingerDown)
        {
            if (fingerDown)
            {
                _host.Input.Press(TouchPosition);
            }
            else
            {
                _host.Input.Release();
            }

            _isFingerDown = fingerDown;
        }

        var wasOver = IsOver;
        _host.Loop.RunFrame(_host.FrameTime);
        StepCount++;
        if (!wasOver && IsOver)
        {
            var position = _player.Rig.Position;
            _endX = position.X;
            _endY = position.Y;
        }
    }

    /// <summary>Plays <paramref name="schedule"/> until the run ends or <paramref name="maxSteps"/> have passed.</summary>
    public void Play(TouchSchedule schedule, int maxSteps = MAX_RUN_STEPS, Action<RunSample>? onStep = null)
    {
        while (!IsOver && StepCount < maxSteps)
        {
            Step(schedule.IsDown(StepCount));
            onStep?.Invoke(Sample);
        }
    }

    /// <summary>
    /// Lifts the finger and lets the end of the run play out (the goal ending saves the bonus flags), then
    /// sums the run up.
    /// </summary>
    public RunOutcome Finish()
    {
        if (_isFingerDown)
        {
            _host.Input.Release();
            _isFingerDown = false;
        }

        if (IsOver)
        {
            _host.Step(IsWon ? ENDING_FRAMES : FAIL_FRAMES);
        }

        return Outcome();
    }

    /// <summary>The run so far, without playing on.</summary>
    public RunOutcome Outcome()
    {
        var coinsList = SceneManager.ActiveScene.FindFirstObjectOfType<CoinsList>();
        var trophies = TrophiesManager.Instance!;
        var sample = Sample;
        return new RunOutcome
        {
            Level = Level,
            Won = IsOver && IsWon,
            Over = IsOver,
            Steps = StepCount,
            EndX = IsOver ? _endX : sample.X,
            EndY = IsOver ? _endY : sample.Y,
            Coins = CoinsManager.Instance!.GetCollectCoins(),
            TotalCoins = coinsList?.coins.Count ?? 0,
            Trophies = trophies.CalculateAcquiredTrophiesCount(),
            TotalTrophies = trophies.GetTotalTrophies(),
            BonusRank = IsWon ? _bonusWatch.Rank ?? EstimateBonusRank() : null,
            Cause = IsOver && !IsWon ? LossCause() : null,
            StorageNote = Storage == RunStorage.DataFolder ? StorageNote() : null,
        };
    }

    /// <summary>The coins and trophies still in the stage, with their centres: what the run has not taken.</summary>
    public IReadOnlyList<(string Kind, Vector2 Position)> Untaken()
    {
        var left = new List<(string, Vector2)>();
        var scene = SceneManager.ActiveScene;
        foreach (var coin in scene.FindFirstObjectOfType<CoinsList>()?.coins ?? [])
        {
            if (coin.meshCollider is { } body && body.GameObject.ActiveSelf)
            {
                left.Add(("coin", Flat(coin.Transform.Position)));
            }
        }

        foreach (var trophy in scene.FindFirstObjectOfType<TrophiesList>()?.trophies ?? [])
        {
            if (trophy.meshCollider is { } body && body.GameObject.ActiveSelf)
            {
                left.Add(("trophy", Flat(trophy.Transform.Position)));
            }
        }

        return left;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _bonusWatch.Dispose();
        _host.Dispose();
    }

    /// <summary>The rank the goal ending gives for the height the runner caught the pole at, for a scene without the ending.</summary>
    private int? EstimateBonusRank()
    {
        var goal = SceneManager.ActiveScene.FindFirstObjectOfType<Goal>();
        if (goal is null || goal.flagHeight <= 0f)
        {
            return null;
        }

        return (int)MathF.Floor((_endY - goal.Transform.Position.Y) * Consts.GOAL_BONUS_RANKS / goal.flagHeight);
    }

    /// <summary>What the player's preferences file did this run, when it was not simply written.</summary>
    private static string? StorageNote()
    {
        if (!Preferences.IsPersistent)
        {
            return Preferences.NotPersistentReason;
        }

        return Preferences.MovedAsidePath is { } moved ? $"the preferences file could not be read and was moved aside to {moved}; a fresh one was started" : null;
    }

    private string LossCause()
    {
        if (_endY <= Consts.PLAYER_POSITION_Y_MIN)
        {
            return "fell out of the stage";
        }

        return _probe.HazardTag is { } tag ? $"hit {tag} '{_probe.HazardName}'" : "died";
    }
}
