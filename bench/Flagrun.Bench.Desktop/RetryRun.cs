using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Game.Flow;

namespace Flagrun.Bench.Desktop;

/// <summary>
/// How long and how many bytes each retry took, from the retry to the new scene's first drawn frame, and on to the end
/// of its first frame with a physics step, as the headless retry probe counts: the scene is drawn in the frame that
/// builds it, before its behaviours start and before the step that makes the stage's physics.
/// </summary>
internal sealed record RetryResult(int Level, List<double> Milliseconds, List<long> Bytes, List<FrameSample> FirstFrames, List<double> ThroughStepMilliseconds, List<long> ThroughStepBytes);

/// <summary>
/// Retries a level in the window as the fail screen's retry does: the run is started with a tap and lost (no
/// touches, or retried after 15 s), the fail screen is left to show, then the retry loads a fresh game scene, which shows the stage at
/// once and waits for the next tap. Timed from the retry to the end of the first frame drawn of the new scene.
/// </summary>
internal static class RetryRun
{
    private const int MaxFrames = 60 * 60;

    /// <summary>Frames the fail screen shows before the retry: its entry has played.</summary>
    private const int FailScreenFrames = 120;

    /// <summary>Frames of an untouched run before it is retried even if not lost.</summary>
    private const int MaxPlayFrames = 60 * 15;

    public static RetryResult Run(DesktopGame game, int level, int retries)
    {
        using var host = new HeadlessHost(1f / 60f);
        var (manager, _) = LevelPlay.Open(host, game, level);
        var result = new RetryResult(level, [], [], [], [], []);
        for (var retry = 0; retry < retries; retry++)
        {
            Until(host, game, () => manager.state == GameManager.State.Waiting && manager.transitionMask is not { GameObject.ActiveSelf: true });
            host.Input.Press(LevelPlay.TouchAt);
            FrameTimer.Run(host, game);
            host.Input.Release();
            // A runner that stands stuck against a wall never loses: it is retried from the run after a while.
            for (var i = 0; i < MaxPlayFrames && manager.state == GameManager.State.Playing; i++)
            {
                FrameTimer.Run(host, game);
            }

            for (var i = 0; i < FailScreenFrames; i++)
            {
                FrameTimer.Run(host, game);
            }

            var oldScene = SceneManager.ActiveScene;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            manager.RetryGame();
            FrameSample frame;
            var frames = 0;
            do
            {
                frame = FrameTimer.Run(host, game);
                frames++;
            }
            while (SceneManager.ActiveScene == oldScene && frames < MaxFrames);

            result.Milliseconds.Add(clock.Elapsed.TotalMilliseconds);
            result.Bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            result.FirstFrames.Add(frame);
            for (var i = 0; i < MaxFrames && (i == 0 || host.Loop.LastFixedSteps == 0); i++)
            {
                FrameTimer.Run(host, game);
            }

            result.ThroughStepMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
            result.ThroughStepBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            manager = GameManager.Instance!;
        }

        return result;
    }

    private static void Until(HeadlessHost host, DesktopGame game, Func<bool> done)
    {
        for (var i = 0; i < MaxFrames && !done(); i++)
        {
            FrameTimer.Run(host, game);
        }

        if (!done())
        {
            throw new InvalidOperationException("the game scene did not reach the expected state within a minute of frames");
        }
    }
}
