using BenchmarkDotNet.Running;

// Without arguments every benchmark runs (no interactive menu, so scripts and CI can call it as is).
// The GPU frame-time runner opens a window, so it runs outside BenchmarkDotNet.
if (args.Length > 0 && args[0] == "look-gpu") return Zelmark.Bench.LookGpu.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
return 0;
