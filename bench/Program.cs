if (args.Length > 0 && args[0] == "probe") Bench.FrameAllocationProbe.Run();
else BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameAllocationProbe).Assembly).Run(args);
