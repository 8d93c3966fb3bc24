using BenchmarkDotNet.Running;

// Without arguments every benchmark runs (no interactive menu, so scripts and CI can call it as is).
// The GPU frame-time runner opens a window, so it runs outside BenchmarkDotNet.
if (args.Length > 0 && args[0] == "bare-draw") return Zelmark.Bench.BareDraw.Run(args);
if (args.Length > 0 && args[0] == "image-crop") return Zelmark.Bench.ImageCrop.Run(args);
if (args.Length > 0 && args[0] == "image-diff") return Zelmark.Bench.ImageDiff.Run(args);
if (args.Length > 0 && args[0] == "look-gpu") return Zelmark.Bench.LookGpu.Run(args);
// The start-up floor (bench/BareWindow): a bare Raylib-cs window of the game's size that shows one frame and closes.
if (args.Length > 0 && args[0] == "bare-window") return Zelmark.Bench.BareWindow.Run();
// The heavy match run frame after frame for a sampling profiler (dotnet-trace): heavy-loop [frame|step] [gm] [drawn] [SCALE] [FRAMES].
if (args.Length > 0 && args[0] == "heavy-loop") return Zelmark.Bench.HeavyLoop.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
return 0;
