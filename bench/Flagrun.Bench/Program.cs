using BenchmarkDotNet.Running;
using Flagrun.Bench;

// `survey [LEVEL...]` plays every level and prints its speed and bytes per step; `retry [LEVEL...]` times
// retries of levels; anything else runs the
// benchmarks named on the command line (or offers a menu): dotnet run -c Release --project bench/Flagrun.Bench -- --filter '*'
if (args.Length > 0 && args[0] == LevelSurvey.COMMAND)
{
    return LevelSurvey.Run(args[1..], Console.Out);
}

if (args.Length > 0 && args[0] == RetryProbe.COMMAND)
{
    return RetryProbe.Run(args[1..], Console.Out);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
