using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or offers a menu): dotnet run -c Release --project bench/Flagrun.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
