namespace Flagrun.Engine;

/// <summary>
/// One frame of the engine, in order: read input, start new behaviours, zero or more physics steps of 0.02 s
/// (FixedUpdate, then the scene's fixed-step systems: forces, the step, contact callbacks), Update, tweens and
/// coroutines, LateUpdate, frame systems (particles, animators), deferred destruction, completed scene loads.
/// Rendering is the host's, after <see cref="RunFrame"/>. A scene the player has paused runs only input, its
/// canvases' pointer handling, the pause's own frame event and completed scene loads.
/// </summary>
public sealed class GameLoop
{
    /// <summary>A long frame is passed on as it is, but catches up at most this many physics steps.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private double _accumulator;

    public GameLoop(IInputBackend? input)
    {
        InputBackend = input;
    }

    public IInputBackend? InputBackend { get; set; }

    /// <summary>Physics steps run by the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    public void RunFrame(float frameTime)
    {
        var scene = SceneManager.ActiveScene;
        var pause = scene.GetSystem<ScenePause>();
        var paused = pause is { IsPaused: true };

        // Paused frames add no game time.
        Time.BeginFrame(paused ? 0f : frameTime);
        Input.Update(InputBackend);
        if (paused)
        {
            RunPausedFrame(scene, pause!);
            return;
        }

        scene.Lifecycle.RunPendingStarts();

        _accumulator += frameTime;
        var steps = 0;

        // A hair of slack so a frame of exactly one step never rounds down to none.
        const double slack = 1e-6;
        while (_accumulator + slack >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Time.BeginFixedStep();
            try
            {
                scene.Lifecycle.RunPendingStarts();
                scene.FixedStep(Time.FixedDeltaTime);
            }
            finally
            {
                Time.EndFixedStep();
            }

            _accumulator -= Time.FixedDeltaTime;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame)
        {
            // Drop the backlog rather than spiral: the game slows down instead of freezing.
            _accumulator = Math.Min(_accumulator, Time.FixedDeltaTime);
        }

        LastFixedSteps = steps;

        scene.Lifecycle.RunPendingStarts();
        scene.Lifecycle.RunUpdate();
        Tweening.Tweens.Tick(frameTime);
        scene.Coroutines.Tick(frameTime);
        scene.Lifecycle.RunLateUpdate();
        scene.FrameSystemsStep(frameTime);
        SceneManager.EndOfFrame();

        // A scene that loaded this frame starts before it is first drawn, so no frame shows it unstarted.
        var loaded = SceneManager.ActiveScene;
        if (loaded != scene)
        {
            loaded.Lifecycle.RunPendingStarts();
        }
    }

    internal void ResetClock() => _accumulator = 0;

    /// <summary>
    /// A frame of a paused scene: game time stands still (no steps are owed for it afterwards), the pause panel's
    /// buttons and sliders work, and a scene load it asks for still completes.
    /// </summary>
    private static void RunPausedFrame(Scene scene, ScenePause pause)
    {
        UI.UiSystem.For(scene).FrameStep(0f);

        // A click on the panel's Resume has already ended the pause.
        if (pause.IsPaused)
        {
            pause.RaisePausedFrame();
        }

        SceneManager.EndOfFrame();
        var loaded = SceneManager.ActiveScene;
        if (loaded != scene)
        {
            loaded.Lifecycle.RunPendingStarts();
        }
    }
}
