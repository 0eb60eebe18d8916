if (args.Length > 0 && args[0] == "demo") Bench.DemoSceneBench.Run(args[1..]);
else if (args.Length > 0 && args[0] == "probe") Bench.FrameAllocationProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
else BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameAllocationProbe).Assembly).Run(args);
