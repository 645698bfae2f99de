using System.Globalization;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>
/// <c>solve &lt;level&gt;... [--memory] [--budget SECONDS]</c>: for each level, searches a winning schedule with trial
/// runs kept in memory, prints it, then plays it once more as a replay would (into the user's data folder unless
/// <c>--memory</c>) and prints that run's summary as the level's last line. <c>all</c> stands for every level whose
/// stage file ships, so CI can prove every shipped stage can be won.
/// </summary>
internal static class SolveCommand
{
    public const string ALL_LEVELS = "all";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--memory"], ["--budget"]);
        if (line.Positional.Count == 0)
        {
            throw new UsageException("solve needs a level");
        }

        var levels = new List<int>();
        foreach (var text in line.Positional)
        {
            if (text == ALL_LEVELS)
            {
                levels.AddRange(ShippedLevels());
            }
            else
            {
                levels.Add(Program.ParseLevel(text));
            }
        }

        TimeSpan? budget = null;
        if (line.Value("--budget") is { } seconds)
        {
            if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0)
            {
                throw new UsageException($"--budget '{seconds}' is not a number of seconds");
            }

            budget = TimeSpan.FromSeconds(s);
        }

        var storage = line.Has("--memory") ? RunStorage.Memory : RunStorage.DataFolder;
        var lost = 0;
        foreach (var level in levels)
        {
            if (!Solve(level, budget, storage, output, error))
            {
                lost++;
            }
        }

        return lost == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>Levels whose stage file is in the game, in level order.</summary>
    internal static IEnumerable<int> ShippedLevels()
    {
        var shipped = StageTemplates.EmbeddedStageIds();
        for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
        {
            if (shipped.Contains(LevelUtils.ConvertLevelToResourceId(level)))
            {
                yield return level;
            }
        }
    }

    private static bool Solve(int level, TimeSpan? budget, RunStorage storage, TextWriter output, TextWriter error)
    {
        var result = new StageSolver(level, budget).Solve();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "searched {0} runs in {1:0.0} s", result.Runs, result.Elapsed.TotalSeconds));
        output.WriteLine(result.Best.Schedule.ToString());
        var outcome = ReplayCommand.Replay(level, result.Best.Schedule, storage);
        ReplayCommand.ReportStorage(outcome, error);
        output.WriteLine(outcome.Summary());
        return outcome.Won;
    }
}
