using System.Diagnostics;
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Game.Flow;

namespace Flagrun.Bench;

/// <summary>
/// <c>retry [LEVEL...]</c>: retries each level (default 1 and 15) headless, as the fail screen's retry does,
/// and prints the median and worst time and managed bytes from the retry to the end of the new scene's first
/// frame with a physics step, over <see cref="Retries"/> retries after <see cref="WarmRetries"/> unmeasured ones. Target: under 25 ms
/// and 1 MB on every level. With <c>--types</c> it also lists the types allocated, from the runtime's sampled
/// allocation events (one sample about every 100 KB), as bytes per retry.
/// </summary>
internal static class RetryProbe
{
    public const string COMMAND = "retry";

    private const int Retries = 15;
    private const int WarmRetries = 3;

    public static int Run(string[] args, TextWriter output)
    {
        var levels = new List<int>();
        var listTypes = false;
        foreach (var arg in args)
        {
            if (arg == "--types")
            {
                listTypes = true;
                continue;
            }

            if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                output.WriteLine($"'{arg}' is not a level number");
                return 2;
            }

            levels.Add(level);
        }

        if (levels.Count == 0)
        {
            levels.AddRange([1, 15]);
        }

        GameSetup.Register();
        _ = GameAudio.Clips;
        using var types = listTypes ? new AllocationTypes() : null;
        output.WriteLine("level | median ms | worst ms | median bytes | worst bytes");
        foreach (var level in levels)
        {
            using var host = new HeadlessHost(1f / 60f);
            host.LoadScene(GameManager.GAME_SCENE_NAME);
            GameManager.Instance!.LoadStageWithLevel(level, true);
            host.Step();
            var times = new List<double>();
            var bytes = new List<long>();
            for (var i = 0; i < WarmRetries + Retries; i++)
            {
                var game = GameManager.Instance;
                game.StartGame();
                game.EndGame(false);
                host.StepSeconds(GameManager.FAIL_END_UI_DELAY + 0.1f);
                types?.Count(i >= WarmRetries);
                var (ms, allocated) = Retry(host, level);
                types?.Count(false);
                if (i >= WarmRetries)
                {
                    times.Add(ms);
                    bytes.Add(allocated);
                }
            }

            times.Sort();
            bytes.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level} | {times[times.Count / 2]:0.00} | {times[^1]:0.00} | {bytes[bytes.Count / 2]:N0} | {bytes[^1]:N0}"));
        }

        types?.Print(output, Retries * levels.Count);
        return 0;
    }

    private static (double Ms, long Bytes) Retry(HeadlessHost host, int level)
    {
        var before = host.Scene;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        GameManager.Instance!.RetryGame();
        while (ReferenceEquals(host.Scene, before))
        {
            host.Step();
        }

        // The new scene's first frame, and the next one too when the first ran no physics step (five frames in six
        // do at 1/60 s): the stage's bodies are made in the first step, and a retry is not over without them.
        host.Step();
        if (host.Loop.LastFixedSteps == 0)
        {
            host.Step();
        }

        var ms = clock.Elapsed.TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (GameManager.Instance.state != GameManager.State.Waiting || GameManager.Instance.level != level)
        {
            throw new InvalidOperationException($"The retry of level {level} did not reach a waiting run of the same level.");
        }

        return (ms, allocated);
    }
}
