using System.Globalization;
using Flagrun.Game.Progress;

namespace Flagrun.Tools;

/// <summary>
/// <c>windows &lt;level&gt;...|all [--schedule S] [--centre] [--jobs N]</c>: for each touch of the level's stored perfect run (or
/// the schedule given), how many steps its press and release may move and still give a perfect run, and
/// still win; then the tightest window of each kind. <c>--centre</c> first moves every touch of the run to the middle
/// of its perfect windows and stores the result. Several levels run in parallel, one process each.
/// </summary>
internal static class WindowsCommand
{
    /// <summary>Winning margins, in steps, a centred run is steadied towards: the tutorials forgive more.</summary>
    public const int MARGIN = 3;
    public const int TUTORIAL_MARGIN = 6;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--centre"], ["--schedule", "--jobs"]);
        var levels = SolveCommand.Levels(line);
        var jobs = SolveCommand.Jobs(line);
        if (levels.Count > 1)
        {
            var schedule = line.Value("--schedule");
            string[] ArgsOf(int l)
            {
                var a = new List<string> { "windows", L(l) };
                if (schedule is not null)
                {
                    a.AddRange(["--schedule", schedule]);
                }

                if (line.Has("--centre"))
                {
                    a.Add("--centre");
                }

                return [.. a];
            }

            return LevelJobs.Run(levels, ArgsOf, jobs, output, error) == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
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
            run = StoredRuns.Require(level);
        }

        var measure = new TimingWindows(level);
        if (line.Has("--centre"))
        {
            if (!TimingWindows.IsPerfect(ReplayCommand.Replay(level, run, RunStorage.Memory)))
            {
                throw new UsageException($"level {level}: only a perfect run can be centred");
            }

            run = measure.Steady(measure.Centre(run), LevelUtils.CheckIsLevelTutorial(level) ? TUTORIAL_MARGIN : MARGIN);
            var centred = ReplayCommand.Replay(level, run, RunStorage.Memory);
            output.WriteLine("centred: " + run);
            output.WriteLine("wrote " + StoredRuns.Write(level, run, centred.Summary()));
        }

        var windows = measure.Measure(run);
        output.WriteLine(windows.Outcome.Summary());
        output.Write(windows.Table());
        output.WriteLine(windows.Summary());
        return TimingWindows.IsPerfect(windows.Outcome) ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    private static string L(int level) => level.ToString(CultureInfo.InvariantCulture);
}
