using BenchmarkDotNet.Running;
using Rondu.Benchmarks.Server;

// Run a suite with: dotnet run -c Release --project bench/Rondu.Benchmarks -- --filter '*Name*'
// The server load run: dotnet run -c Release --project bench/Rondu.Benchmarks -- load [options]
if (args.Length > 0 && args[0] == "load") return await ServerLoadRun.RunAsync(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
