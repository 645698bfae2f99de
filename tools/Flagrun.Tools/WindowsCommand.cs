using System.Globalization;

namespace Flagrun.Tools;

/// <summary>
/// <c>windows &lt;level&gt;...|all [--schedule S] [--jobs N]</c>: for each touch of the level's stored perfect run (or
/// the schedule given), how many steps its press and release may move and still give a perfect run, and
/// still win; then the tightest window of each kind. Several levels run in parallel, one process each.
/// </summary>
internal static class WindowsCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, [], ["--schedule", "--jobs"]);
        var levels = SolveCommand.Levels(line);
        var jobs = SolveCommand.Jobs(line);
        if (levels.Count > 1)
        {
            var schedule = line.Value("--schedule");
            return LevelJobs.Run(levels, l => schedule is null ? ["windows", L(l)] : ["windows", L(l), "--schedule", schedule], jobs, output, error) == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
        }

        var level = levels[0];
        TouchSchedule run;
        if (line.Value("--schedule") is { } text)
        {
            if (!TouchSchedule.TryParse(text, out run, out var problem))
            {
                throw new UsageException("--schedule: " + problem);
            }
        }
        else
        {
            run = StoredRuns.ForLevel(level) ?? throw new UsageException($"level {level} has no stored run ({StoredRuns.FileName(level)})");
        }

        var windows = new TimingWindows(level).Measure(run);
        output.WriteLine(windows.Outcome.Summary());
        output.Write(windows.Table());
        output.WriteLine(windows.Summary());
        return TimingWindows.IsPerfect(windows.Outcome) ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    private static string L(int level) => level.ToString(CultureInfo.InvariantCulture);
}
