using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.WorldMap;

namespace Flagrun.Tools;

/// <summary>How a monkey run went.</summary>
public sealed record MonkeyResult(float Seconds, int Sessions, IReadOnlyDictionary<string, int> ScenesVisited, IReadOnlyList<string> Exceptions, IReadOnlyList<string> Stalls, float LongestIdleSeconds)
{
    public bool Passed => Exceptions.Count == 0 && Stalls.Count == 0;

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"simulated: {Seconds:0.0} s in {Sessions} sessions\nscenes visited: {string.Join(", ", ScenesVisited.Select(p => $"{p.Key} ×{p.Value}"))}\nexceptions: {Exceptions.Count}\nstalls: {Stalls.Count}\nlongest time without accepted input: {LongestIdleSeconds:0.0} s");
}

/// <summary>
/// <c>monkey SECONDS [--seed S]</c>: the whole game headless under random input for that many simulated seconds —
/// touches anywhere, clicks on whichever buttons are on screen, the pause and back keys, the joystick — from the
/// launch through the game scene and, when the build has one, the world map. Sessions alternate between a fresh
/// save and one with progress, so both first scenes are met. Fails on any exception, and when nothing on screen
/// has accepted input (a click, a scene change, a change of the run's state, the runner's or the map walker's) for
/// <see cref="STALL_SECONDS"/> simulated seconds: a screen the player could not leave.
/// </summary>
internal static class MonkeyCommand
{
    public const int DEFAULT_SEED = 1;
    public const float STALL_SECONDS = 10f;

    /// <summary>A session's length: long enough to leave the launch, play and reach an end screen.</summary>
    private const float SESSION_SECONDS = 40f;

    // Chances per frame of each kind of input, and how long a touch or a stick push lasts.
    private const double CLICK_CHANCE = 0.04;
    private const double TOUCH_CHANCE = 0.03;
    private const double KEY_CHANCE = 0.004;
    private const double STICK_CHANCE = 0.02;
    private const int HOLD_FRAMES_MAX = 30;

    private static readonly Vector2 ScreenSize = new(1080f, 1920f);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, [], ["--seed"]);
        if (line.Positional.Count != 1 || !float.TryParse(line.Positional[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
        {
            throw new UsageException("monkey needs a number of simulated seconds above 0");
        }

        var seed = line.Value("--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : DEFAULT_SEED;
        var result = Monkey(seconds, seed);
        output.WriteLine(result.Summary());
        foreach (var problem in result.Exceptions.Concat(result.Stalls))
        {
            error.WriteLine(problem);
        }

        return result.Passed ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>Plays <paramref name="seconds"/> of random input from <paramref name="firstScene"/> (the launch scene by default).</summary>
    public static MonkeyResult Monkey(float seconds, int seed, string firstScene = LaunchScene.NAME)
    {
        var random = new Random(seed);
        var visits = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var exceptions = new List<string>();
        var stalls = new List<string>();
        var longestIdle = 0f;
        var played = 0f;
        var sessions = 0;
        while (played < seconds)
        {
            var length = Math.Min(SESSION_SECONDS, seconds - played);
            var session = new Session(random, visits, withProgress: sessions % 2 == 1, firstScene);
            try
            {
                session.Play(length);
            }
            catch (Exception e)
            {
                exceptions.Add($"session {sessions} at {session.Time:0.00} s in {session.SceneName}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                session.Dispose();
            }

            stalls.AddRange(session.Stalls.Select(stall => $"session {sessions}: {stall}"));
            longestIdle = Math.Max(longestIdle, session.LongestIdle);
            played += length;
            sessions++;
        }

        return new MonkeyResult(played, sessions, visits, exceptions, stalls, longestIdle);
    }

    /// <summary>
    /// The buttons of <paramref name="scene"/> a click at their centre would press: working ones that the UI's own
    /// hit test finds there, so a button hidden under another screen or cover is not counted.
    /// </summary>
    internal static List<Button> PressableButtons(Scene scene) =>
        [.. scene.FindObjectsOfType<Button>().Where(b => b.IsInteractable() && UiEvents.RaycastTopmost(b.GetComponent<RectTransform>()!.WorldCenter)?.GetComponentInParent<Button>() == b)];

    /// <summary>One launch of the game under random input.</summary>
    private sealed class Session : IDisposable
    {
        private readonly Random _random;
        private readonly IDictionary<string, int> _visits;
        private readonly HeadlessHost _host;
        private readonly HashSet<Button> _watched = [];
        private float _lastAccepted;
        private GameManager.State? _lastState;
        private Player.PlayerStatus? _lastStatus;
        private SelectPlayer.PlayerStatus? _lastWalkerStatus;
        private int _touchFrames;
        private int _stickFrames;
        private InputButton? _heldKey;

        public Session(Random random, IDictionary<string, int> visits, bool withProgress, string firstScene)
        {
            _random = random;
            _visits = visits;
            _host = new HeadlessHost();
            _host.GameServices.IsLocalUserAuthenticated = true;
            HeadlessGame.ResetSession();
            if (withProgress)
            {
                // Past the first tutorial the launch opens the map (when the build has one), else the furthest level.
                UserData.SetIsLevelCleared(0, true);
                UserData.Level = random.Next(1, UserData.MAX_LEVEL);
            }

            SceneManager.SceneLoaded += OnSceneLoaded;
            _host.LoadScene(firstScene);
        }

        public float Time { get; private set; }

        public string SceneName => SceneManager.ActiveScene?.Name ?? "(none)";

        public List<string> Stalls { get; } = [];

        public float LongestIdle { get; private set; }

        public void Play(float seconds)
        {
            while (Time < seconds)
            {
                Act();
                _host.Step();
                Time += _host.FrameTime;
                WatchForAcceptedInput();
                var idle = Time - _lastAccepted;
                LongestIdle = Math.Max(LongestIdle, idle);
                if (idle >= STALL_SECONDS)
                {
                    Stalls.Add($"nothing accepted input for {STALL_SECONDS:0} s in {SceneName} (run state {_lastState?.ToString() ?? "none"}, walker {_lastWalkerStatus?.ToString() ?? "none"}) at {Time:0.00} s; buttons that can be pressed: {ButtonsOnScreen()}; sticks that take input: {SticksOnScreen()}");
                    return;
                }
            }
        }

        public void Dispose()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _host.Dispose();
        }

        private void OnSceneLoaded(Scene scene)
        {
            _visits[scene.Name] = _visits.TryGetValue(scene.Name, out var n) ? n + 1 : 1;
            Accept();
        }

        private void Accept() => _lastAccepted = Time;

        private void Act()
        {
            var input = _host.Input;
            if (_touchFrames > 0 && --_touchFrames == 0)
            {
                input.Release();
            }

            if (_stickFrames > 0 && --_stickFrames == 0)
            {
                input.SetAxes(Vector2.Zero);
            }

            if (_heldKey is { } key)
            {
                input.ButtonUp(key);
                _heldKey = null;
            }

            if (_touchFrames > 0)
            {
                return;
            }

            var roll = _random.NextDouble();
            if (roll < CLICK_CHANCE && RandomButton() is { } button)
            {
                Press(button.GetComponent<RectTransform>()!.WorldCenter, 1);
            }
            else if (roll < CLICK_CHANCE + TOUCH_CHANCE)
            {
                Press(new Vector2((float)_random.NextDouble() * ScreenSize.X, (float)_random.NextDouble() * ScreenSize.Y), _random.Next(1, HOLD_FRAMES_MAX));
            }
            else if (roll < CLICK_CHANCE + TOUCH_CHANCE + KEY_CHANCE)
            {
                _heldKey = _random.Next(2) == 0 ? InputButton.Pause : InputButton.Cancel;
                input.ButtonDown(_heldKey.Value);
            }
            else if (roll < CLICK_CHANCE + TOUCH_CHANCE + KEY_CHANCE + STICK_CHANCE)
            {
                var angle = _random.NextDouble() * Math.Tau;
                input.SetAxes(new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)));
                _stickFrames = _random.Next(1, HOLD_FRAMES_MAX * 4);
            }
        }

        private void Press(Vector2 at, int frames)
        {
            _host.Input.Press(at);
            _touchFrames = frames;
        }

        private static string ButtonsOnScreen()
        {
            var names = PressableButtons(SceneManager.ActiveScene).Select(b => b.GameObject.Name).ToList();
            return names.Count == 0 ? "none" : string.Join(", ", names);
        }

        private string SticksOnScreen()
        {
            var sticks = SceneManager.ActiveScene.FindObjectsOfType<Joystick>();
            var live = sticks.Count(j => j.IsActiveAndEnabled && j.Interactable);
            return $"{live} of {sticks.Count}";
        }

        private Button? RandomButton()
        {
            var buttons = PressableButtons(SceneManager.ActiveScene);
            return buttons.Count == 0 ? null : buttons[_random.Next(buttons.Count)];
        }

        // A click a button took, or a change the input caused in the run.
        private void WatchForAcceptedInput()
        {
            foreach (var button in SceneManager.ActiveScene.FindObjectsOfType<Button>())
            {
                if (_watched.Add(button))
                {
                    button.OnClick.AddListener(Accept);
                }
            }

            var game = SceneManager.ActiveScene.FindFirstObjectOfType<GameManager>();
            if (game is not null && game.state != _lastState)
            {
                _lastState = game.state;
                Accept();
            }

            var player = SceneManager.ActiveScene.FindFirstObjectOfType<Player>();
            if (player is not null && player.Status != _lastStatus)
            {
                _lastStatus = player.Status;
                Accept();
            }

            // On the map, the walker taking a step or stopping is input taken.
            var walker = SceneManager.ActiveScene.FindFirstObjectOfType<SelectPlayer>();
            if (walker is not null && walker.Status != _lastWalkerStatus)
            {
                _lastWalkerStatus = walker.Status;
                Accept();
            }
        }
    }
}
