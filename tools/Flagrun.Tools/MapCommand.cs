using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;

namespace Flagrun.Tools;

/// <summary>
/// <c>map</c>: builds the map scene headless from the shipped map file, prints each world's route and the
/// stored paths, then tours it with the real scene: the fresh opening to the end of the swoop, forward from level
/// 0 through both warps to the last level, and back to level 0, one line an arrival. Fails when a path is missing
/// or a transfer does not arrive.
/// </summary>
internal static class MapCommand
{
    /// <summary>Paths the route needs: one between each two neighbours of each world.</summary>
    public const int EXPECTED_PATHS = 17;

    // Seconds a swoop or a transfer (with its warp sequence) may take before it counts as stuck.
    private const float SWOOP_LIMIT = 10f;
    private const float TRANSFER_LIMIT = 12f;

    // Frames the walker stands at an arrival before the next press, as a player would wait for the controls.
    private const int SETTLE_FRAMES = 3;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        _ = new CommandLine(args, [], []);
        var result = Tour(output);
        output.WriteLine(result.Summary);
        return result.Passed ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    internal sealed record TourResult(int Paths, int Transfers, int Failed)
    {
        public bool Passed => Failed == 0 && Paths == EXPECTED_PATHS;

        public string Summary => string.Format(CultureInfo.InvariantCulture, "map tour: {0} paths, {1} transfers, {2} failed", Paths, Transfers, Failed);
    }

    internal static TourResult Tour(TextWriter output)
    {
        var (map, problem) = MapContent.Shipped;
        if (map is null)
        {
            throw new InvalidDataException(problem!.Message);
        }

        using var host = new HeadlessHost();
        GameAudio.UseSilentClips = true;
        GameAudio.Reset();
        GameSetup.Register();
        SelectScene.Register();
        UserData.Level = 0;
        host.LoadScene(SelectScene.NAME);
        host.Step();

        var paths = SelectPathManager.Instance!;
        var found = PrintRoute(paths, output);
        var transfer = SelectTransferManager.Instance!;
        var walker = host.Scene.FindFirstObjectOfType<SelectPlayer>()!;

        var swooper = host.Scene.FindFirstObjectOfType<SelectCameraSwooper>();
        var start = Time.TimeSinceStart;
        var swooped = host.StepUntil(() => swooper is null || !swooper.Enabled, Frames(host, SWOOP_LIMIT));
        host.Step(SETTLE_FRAMES);
        output.WriteLine(swooped
            ? string.Format(CultureInfo.InvariantCulture, "fresh opening: swoop ended after {0:0.0} s at {1}", Time.TimeSinceStart - start, transfer.Landmark)
            : "fresh opening: the swoop did not end");
        var failed = swooped ? 0 : 1;
        var transfers = 0;

        foreach (var isForward in (ReadOnlySpan<bool>)[true, false])
        {
            while (true)
            {
                var target = NextLevel(paths, transfer.Landmark, isForward);
                if (target == default)
                {
                    break;
                }

                transfers++;
                var world = transfer.WorldId;
                start = Time.TimeSinceStart;
                if (isForward)
                {
                    transfer.ForwardButton_OnClicked();
                }
                else
                {
                    transfer.BackwardButton_OnClicked();
                }

                var arrived = host.StepUntil(() => transfer.Landmark == target && !transfer.IsInMove && transfer.IsMovable && walker.isMovable, Frames(host, TRANSFER_LIMIT));
                var seconds = Time.TimeSinceStart - start;
                if (transfer.WorldId != world)
                {
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  through the warp from world {0} to world {1}", world, transfer.WorldId));
                }

                if (!arrived)
                {
                    failed++;
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "FAILED to reach {0}: stopped at {1} after {2:0.0} s", target, transfer.Landmark, seconds));
                    return new TourResult(found, transfers, failed);
                }

                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "arrived {0} in world {1} after {2:0.0} s", target, transfer.WorldId, seconds));
                host.Step(SETTLE_FRAMES);
            }
        }

        return new TourResult(found, transfers, failed);
    }

    /// <summary>Prints the worlds' routes and the stored paths; returns how many paths are complete.</summary>
    private static int PrintRoute(SelectPathManager paths, TextWriter output)
    {
        for (var w = 0; w < paths.WorldCount; w++)
        {
            var route = paths.RouteOf(w);
            output.WriteLine($"world {w}: " + (route is null ? "(no route)" : string.Join(" ", route)));
        }

        var complete = 0;
        for (var w = 0; w < paths.WorldCount; w++)
        {
            var route = paths.RouteOf(w);
            for (var i = 1; route is not null && i < route.Count; i++)
            {
                var key = (route[i - 1], route[i]);
                if (paths.paths.TryGetValue(key, out var path) && path.Status == NavMeshPathStatus.PathComplete && path.Corners.Count >= 2)
                {
                    complete++;
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture, "path {0} -> {1}: {2} corners, {3:0.0} units", key.Item1, key.Item2, path.Corners.Count, path.Length()));
                }
                else
                {
                    output.WriteLine($"path {key.Item1} -> {key.Item2}: MISSING");
                }
            }
        }

        return complete;
    }

    /// <summary>The next level along the route, stepping over warps into the next world.</summary>
    private static LandmarkData NextLevel(SelectPathManager paths, LandmarkData from, bool isForward)
    {
        var next = paths.SearchNextLandmark(from, isForward);
        while (next.IsWarp)
        {
            // The partner warp in the neighbouring world, then on from it.
            var partner = new LandmarkData(isForward ? LandmarkType.Warp_Backward : LandmarkType.Warp_Forward, next.ID + (isForward ? 1 : -1));
            next = paths.SearchNextLandmark(partner, isForward);
        }

        return next;
    }

    private static int Frames(HeadlessHost host, float seconds) => (int)(seconds / host.FrameTime);
}
