using System.Globalization;

namespace Flagrun.Tools;

/// <summary>
/// <c>solve &lt;level&gt; [--memory]</c>: searches a winning schedule with trial runs kept in memory, prints it, then
/// plays it once more as a replay would (into the user's data folder unless <c>--memory</c>) and prints that
/// run's summary as the last line.
/// </summary>
internal static class SolveCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--memory"], ["--budget"]);
        if (line.Positional.Count != 1)
        {
            throw new UsageException("solve needs a level");
        }

        var level = Program.ParseLevel(line.Positional[0]);
        TimeSpan? budget = null;
        if (line.Value("--budget") is { } seconds)
        {
            if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s <= 0)
            {
                throw new UsageException($"--budget '{seconds}' is not a number of seconds");
            }

            budget = TimeSpan.FromSeconds(s);
        }

        var solver = new StageSolver(level, budget);
        var result = solver.Solve();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "searched {0} runs in {1:0.0} s", result.Runs, result.Elapsed.TotalSeconds));
        output.WriteLine(result.Best.Schedule.ToString());
        var storage = line.Has("--memory") ? RunStorage.Memory : RunStorage.DataFolder;
        var outcome = ReplayCommand.Replay(level, result.Best.Schedule, storage);
        output.WriteLine(outcome.Summary());
        return outcome.Won ? Program.EXIT_OK : Program.EXIT_FAILED;
    }
}
