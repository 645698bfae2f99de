namespace Flagrun.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted input, and every callback fault rethrown.
/// Creating one resets the engine's static state (scene, clock, input, tweens), so each test starts clean.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = Time.FixedDeltaTime, bool rethrow = true)
    {
        FrameTime = frameTime;
        ResetEngine();
        EngineErrors.Rethrow = rethrow;
        Screen.SetWindowSize(1080, 1920);
        Loop = new GameLoop(Input);
    }

    public float FrameTime { get; set; }

    public ScriptedInput Input { get; } = new();

    public GameLoop Loop { get; }

    public Scene Scene => SceneManager.ActiveScene;

    public Scene LoadScene(string name) => SceneManager.LoadScene(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.RunFrame(FrameTime);
        }

        return condition();
    }

    public void Dispose()
    {
        ResetEngine();
        EngineErrors.Rethrow = false;
    }

    private static void ResetEngine()
    {
        SceneManager.Reset();
        Tweening.Tweens.KillAll();
        Time.Reset();
        Engine.Input.Reset();
    }
}
