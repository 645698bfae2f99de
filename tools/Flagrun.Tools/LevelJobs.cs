using System.Diagnostics;

namespace Flagrun.Tools;

/// <summary>
/// Runs one tools command per level in child processes, a few at a time: the game scene is one per process,
/// and levels do not depend on each other, so the cores share them. Each child's output is printed whole,
/// in level order.
/// </summary>
internal static class LevelJobs
{
    /// <summary>Jobs at once when none are asked for: every core.</summary>
    public static int DefaultJobs => Environment.ProcessorCount;

    /// <summary>Runs <paramref name="argsOf"/> for every level; returns how many children failed.</summary>
    public static int Run(IReadOnlyList<int> levels, Func<int, string[]> argsOf, int jobs, TextWriter output, TextWriter error)
    {
        var results = new (int ExitCode, string Out, string Err)[levels.Count];
        using var gate = new SemaphoreSlim(Math.Max(1, jobs));
        var tasks = new Task[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var index = i;
            tasks[i] = Task.Run(async () =>
            {
                await gate.WaitAsync();
                try
                {
                    results[index] = await RunChild(argsOf(levels[index]));
                }
                finally
                {
                    gate.Release();
                }
            });
        }

        Task.WaitAll(tasks);
        var failed = 0;
        foreach (var (exitCode, outText, errText) in results)
        {
            output.Write(outText);
            error.Write(errText);
            if (exitCode != Program.EXIT_OK)
            {
                failed++;
            }
        }

        return failed;
    }

    private static async Task<(int, string, string)> RunChild(string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the tools cannot find their own program to start");
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            // Started as "dotnet Flagrun.Tools.dll": the children are too.
            start.ArgumentList.Add(typeof(LevelJobs).Assembly.Location);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("a level's job could not be started");
        var outText = child.StandardOutput.ReadToEndAsync();
        var errText = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();
        return (child.ExitCode, await outText, await errText);
    }
}
