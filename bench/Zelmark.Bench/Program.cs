using BenchmarkDotNet.Running;

// Without arguments every benchmark runs (no interactive menu, so scripts and CI can call it as is).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
