using BenchmarkDotNet.Running;

// "window" runs the frame-rate benchmark in a real window; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "window")
    return CanopyDash.Bench.Window.WindowBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "autoplay") return CanopyDash.Bench.Autoplay.AutoplaySpeed.Run(args[1..]);
if (args.Length > 0 && args[0] == "start") return CanopyDash.Bench.Startup.StartupBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "allocations") return CanopyDash.Bench.Allocations.AllocationSampler.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
