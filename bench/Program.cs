using BenchmarkDotNet.Running;
using Mirvo.Benchmarks;

// "frame-cost" is the whole-process counter run; anything else goes to the benchmark switcher.
if (args.Length > 0 && args[0] == "frame-cost")
    return FrameCostRun.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
