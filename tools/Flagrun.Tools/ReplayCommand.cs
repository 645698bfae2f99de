namespace Flagrun.Tools;

/// <summary><c>replay &lt;level&gt; &lt;schedule&gt; [--trace FILE.csv] [--memory]</c>: plays the schedule and prints how the run went.</summary>
internal static class ReplayCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--memory"], ["--trace"]);
        if (line.Positional.Count != 2)
        {
            throw new UsageException("replay needs a level and a touch schedule");
        }

        var level = Program.ParseLevel(line.Positional[0]);
        if (!TouchSchedule.TryParse(line.Positional[1], out var schedule, out var problem))
        {
            throw new UsageException("schedule: " + problem);
        }

        var storage = line.Has("--memory") ? RunStorage.Memory : RunStorage.DataFolder;
        var outcome = Replay(level, schedule, storage, line.Value("--trace"));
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
    public static RunOutcome Replay(int level, TouchSchedule schedule, RunStorage storage, string? tracePath = null)
    {
        using var trace = tracePath is null ? null : TraceWriter.Open(tracePath);
        using var run = LevelRun.Start(level, storage);
        run.Play(schedule, LevelRun.MAX_RUN_STEPS, trace is null ? null : trace.Write);
        return run.Finish();
    }
}
