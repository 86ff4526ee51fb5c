using BenchmarkDotNet.Running;

// Run a suite with: dotnet run -c Release --project bench/Rondu.Benchmarks -- --filter '*Name*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
