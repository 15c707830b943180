using BenchmarkDotNet.Running;

// Runs the suites named by --filter, e.g. --filter '*Spawn*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
