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
        var line = new CommandLine(args, ["--memory", "--perfect", "--write"], ["--budget", "--trials", "--jobs"]);
        if (line.Positional.Count == 0)
        {
            throw new UsageException("solve needs a level");
        }

        var levels = Levels(line);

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
        if (line.Has("--perfect"))
        {
            return SolvePerfect(line, levels, output, error);
        }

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

    /// <summary>The levels named on the command line; "all" stands for every shipped one.</summary>
    internal static List<int> Levels(CommandLine line)
    {
        if (line.Positional.Count == 0)
        {
            throw new UsageException("a level is needed");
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

        return levels;
    }

    /// <summary><c>--jobs N</c>: levels worked on at once, each in its own process.</summary>
    internal static int Jobs(CommandLine line)
    {
        if (line.Value("--jobs") is not { } text)
        {
            return LevelJobs.DefaultJobs;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var jobs) || jobs <= 0)
        {
            throw new UsageException($"--jobs '{text}' is not a number of processes");
        }

        return jobs;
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

    /// <summary>
    /// <c>--perfect</c>: a run with every coin, every trophy and the top catch, within a budget of trial runs;
    /// <c>--write</c> stores a perfect run beside the stage file. Several levels run in parallel.
    /// </summary>
    private static int SolvePerfect(CommandLine line, List<int> levels, TextWriter output, TextWriter error)
    {
        var trials = PerfectSolver.DEFAULT_TRIALS;
        if (line.Value("--trials") is { } t && (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out trials) || trials <= 0))
        {
            throw new UsageException($"--trials '{t}' is not a number of trial runs");
        }

        var c = CultureInfo.InvariantCulture;
        if (levels.Count > 1)
        {
            string[] ArgsOf(int level) => line.Has("--write")
                ? ["solve", level.ToString(c), "--perfect", "--trials", trials.ToString(c), "--write"]
                : ["solve", level.ToString(c), "--perfect", "--trials", trials.ToString(c)];
            return LevelJobs.Run(levels, ArgsOf, Jobs(line), output, error) == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
        }

        var found = new PerfectSolver(levels[0], trials).Solve();
        output.WriteLine(string.Format(c, "level {0}: searched {1} of {2} trial runs", levels[0], found.Trials, trials));
        output.WriteLine(found.Best.Schedule.ToString());
        var outcome = ReplayCommand.Replay(levels[0], found.Best.Schedule, RunStorage.Memory);
        output.WriteLine(outcome.Summary());
        if (!TimingWindows.IsPerfect(outcome))
        {
            output.WriteLine($"level {levels[0]}: no perfect run found");
            return Program.EXIT_FAILED;
        }

        if (line.Has("--write"))
        {
            output.WriteLine("wrote " + StoredRuns.Write(levels[0], found.Best.Schedule, outcome.Summary()));
        }

        return Program.EXIT_OK;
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
