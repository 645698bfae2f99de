namespace Flagrun.Tools;

/// <summary><c>replay &lt;level&gt; &lt;schedule|stored&gt; [--trace FILE.csv] [--memory]</c>: plays the schedule (or the stage's stored perfect run) and prints how the run went.</summary>
internal static class ReplayCommand
{
    /// <summary>In place of a schedule: the stage's stored perfect run.</summary>
    public const string STORED = "stored";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--memory", "--untaken"], ["--trace"]);
        if (line.Positional.Count != 2)
        {
            throw new UsageException("replay needs a level and a touch schedule");
        }

        var level = Program.ParseLevel(line.Positional[0]);
        TouchSchedule schedule;
        if (line.Positional[1] == STORED)
        {
            schedule = StoredRuns.Require(level);
        }
        else if (!TouchSchedule.TryParse(line.Positional[1], out schedule, out var problem))
        {
            throw new UsageException("schedule: " + problem);
        }

        var storage = line.Has("--memory") ? RunStorage.Memory : RunStorage.DataFolder;
        var outcome = Replay(level, schedule, storage, line.Value("--trace"), line.Has("--untaken") ? output : null);
        ReportStorage(outcome, error);
        output.WriteLine(outcome.Summary());
        return outcome.Won ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    /// <summary>Says so when a run meant for the data folder could not save there.</summary>
    public static void ReportStorage(RunOutcome outcome, TextWriter error)
    {
        if (outcome.StorageNote is { } note)
        {
            error.WriteLine("warning: " + note);
        }
    }

    /// <summary>Plays <paramref name="schedule"/> on <paramref name="level"/> to the end of the run (or the step limit).</summary>
    /// <param name="level"></param>
    /// <param name="schedule"></param>
    /// <param name="storage"></param>
    /// <param name="tracePath"></param>
    /// <param name="untaken">Where to list the coins and trophies the run left in the stage, if anywhere.</param>
    public static RunOutcome Replay(int level, TouchSchedule schedule, RunStorage storage, string? tracePath = null, TextWriter? untaken = null)
    {
        using var trace = tracePath is null ? null : TraceWriter.Open(tracePath);
        using var run = LevelRun.Start(level, storage);
        run.Play(schedule, LevelRun.MAX_RUN_STEPS, trace is null ? null : trace.Write);
        var outcome = run.Finish();
        if (untaken is not null)
        {
            foreach (var (kind, p) in run.Untaken())
            {
                untaken.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"untaken {kind} at {p.X:0.##},{p.Y:0.##}"));
            }
        }

        return outcome;
    }
}
