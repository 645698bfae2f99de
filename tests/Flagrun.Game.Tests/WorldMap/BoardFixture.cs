using System.Numerics;
using System.Reflection;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>
/// A headless scene holding only the map's screen pieces, built the way the map scene builds them, with a sound
/// manager that has no clips (so every effect rung leaves its "not found" line in the log) and recorded haptics.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public const string SCENE = "BoardTestScene";

    private static SelectSceneUi.Parts? _built;

    private readonly LogCapture _log = Log.Capture();

    public BoardFixture(int windowWidth = 1080, int windowHeight = 1920)
    {
        Host = new HeadlessHost();
        Screen.SetWindowSize(windowWidth, windowHeight);
        ResetScreenShape();
        Haptics.Backend = HapticsLog;
        SceneManager.Register(SCENE, static _ =>
        {
            new GameObject("SoundManager").AddComponent<SoundManager>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            _built = SelectSceneUi.Build(canvas);
        });
    }

    public HeadlessHost Host { get; }

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public SelectSceneUi.Parts Parts => _built ?? throw new InvalidOperationException("The scene is not loaded.");

    public SelectUi Board => Parts.Board;

    /// <summary>Builds the scene and runs its first frame.</summary>
    public SelectSceneUi.Parts Load()
    {
        Host.LoadScene(SCENE);
        Host.Step();
        return Parts;
    }

    /// <summary>The sound effects rung since the scene loaded, in order.</summary>
    public List<string> Sounds()
    {
        const string prefix = "Sound ";
        const string suffix = " is not found!";
        return _log.Messages
            .Where(m => m.StartsWith(prefix, StringComparison.Ordinal) && m.EndsWith(suffix, StringComparison.Ordinal))
            .Select(m => m[prefix.Length..^suffix.Length])
            .ToList();
    }

    /// <summary>The scene loaded with level 4 reached, and the board opened on it and given a second to settle.</summary>
    public SelectUi OpenOnReachedLevel()
    {
        SetProgress(4, 4);
        var board = Load().Board;
        board.SetLevel(4, true, false);
        board.Show();
        Host.StepSeconds(1f);
        return board;
    }

    public static Vector2 Scale(Component part)
    {
        var s = part.Transform.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    public static void SetProgress(int unlockedLevel, int level, int trials = 0, bool cleared = false)
    {
        UserData.Level = unlockedLevel;
        UserData.SetLevelTrials(level, trials);
        UserData.SetIsLevelCleared(level, cleared);
    }

    public void Dispose()
    {
        _log.Dispose();
        Haptics.Backend = new NullHapticsBackend();
        Host.Dispose();
        Tweens.KillAll();
        Screen.SetWindowSize(1080, 1920);
        ResetScreenShape();
        _built = null;
    }

    // The screen shape is decided once per process; each fixture is a new "process".
    private static void ResetScreenShape() =>
        typeof(TabletUtils).GetMethod("Reset", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
}
