/*
 * Builds a table of look-ahead times, one row per embedded stage and one column per window size.
 * Run settles the sizes first, through ParseSize when any are given, then has LookAhead.Measure
 * simulate each stage at each size and keeps the shortest sighting for the cell. One failure flag
 * gathers unreadable stages and short times, and becomes the exit code after the last stage.
 */
using System.Globalization;
using Flagrun.Game.Core;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>
/// <c>lookahead</c>: for every shipped stage, the worst time between a hazard, wall or pit edge first showing on
/// screen and the runner reaching it, on each window size; fails when any is under the floor.
/// </summary>
internal static class LookAheadCommand
{
    /// <summary>The least look-ahead a stage may give before the command fails, in seconds.</summary>
    public const float FLOOR_SECONDS = 0.8f;

    public static readonly (int Width, int Height)[] DefaultSizes = [(540, 960), (444, 960)];

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--all"], []);
        // The sizes are parsed here, before anything is written, so a bad one throws without
        // leaving half a table.
        var sizes = line.Positional.Count == 0 ? DefaultSizes : [.. line.Positional.Select(ParseSize)];
        var failed = false;
        output.WriteLine("| stage | level | " + string.Join(" | ", sizes.Select(s => $"{s.Width}×{s.Height} worst")) + " |");
        output.WriteLine("|---|---|" + string.Concat(sizes.Select(_ => "---|")));
        foreach (var id in StageTemplates.EmbeddedStageIds())
        {
            var (stage, problem) = StageTemplates.ReadEmbedded(id);
            if (stage is null)
            {
                // An unreadable stage gets no row and fails the run, but the remaining stages are
                // still measured.
                error.WriteLine("error: " + problem?.Message);
                failed = true;
                continue;
            }

            var cells = new List<string>();
            foreach (var (width, height) in sizes)
            {
                var sightings = LookAhead.Measure(stage, width, height);
                if (line.Has("--all"))
                {
                    foreach (var s in sightings)
                    {
                        // Details go to the error writer, which keeps the table on output
                        // unbroken.
                        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {id} {width}×{height} {s.Obstacle.Kind} {s.Obstacle.Name} at x {s.Obstacle.Min.X:0.#}: {s.Seconds:0.00} s{(s.SeenAtStart ? " (in view at the start)" : string.Empty)}"));
                    }
                }

                if (sightings.Count == 0)
                {
                    // A stage with no sightings passes; MinBy below would throw on the empty list.
                    cells.Add("–");
                    continue;
                }

                var worst = sightings.MinBy(s => s.Seconds);
                // The unrounded time is compared: 0.797 fails although its cell reads 0.80, while
                // exactly 0.8 passes.
                failed |= worst.Seconds < FLOOR_SECONDS;
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{worst.Seconds:0.00} s ({worst.Obstacle.Kind.ToString().ToLowerInvariant()} {worst.Obstacle.Name} at x {worst.Obstacle.Min.X:0.#})"));
            }

            // The index is the level number; -1, a stage no level uses, prints as a dash.
            var level = Consts.LEVEL_TO_STAGE.IndexOf(id);
            output.WriteLine($"| {id} | {(level < 0 ? "–" : level)} | {string.Join(" | ", cells)} |");
        }

        return failed ? Program.EXIT_FAILED : Program.EXIT_OK;
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', '×');
        // NumberStyles.None admits digits only, so "-540x960" and "540 x 960" are refused, as is
        // "540x960x2" with its three parts.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
        {
            return (w, h);
        }

        throw new UsageException($"'{text}' is not a window size such as 540x960");
    }
}
