/*
 * Picks a quick probe by the first argument and runs it in this process; anything else goes to
 * BenchmarkDotNet. Only some probes read the second argument, as a count with a default of their
 * own.
 */
using System.Globalization;

// "photo 5" gives 5 and "photo" alone gives the fallback, 15. Text that is not an integer throws
// from int.Parse before the probe starts.
int Count(int fallback) => args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : fallback;

switch (args.Length > 0 ? args[0] : "")
{
    case "demo": Bench.DemoSceneBench.Run(args[1..]); break;
    case "metrics-burst": Bench.MetricsBurst.Run(); break;
    case "console": Bench.ConsoleBench.Probe(); break;
    case "console-tabs": Bench.ConsoleTabsBench.Probe(); break;
    case "player": Bench.PlayerStepBench.Probe(); break;
    case "pet": Bench.PetStepBench.Probe(); break;
    case "astar": Bench.PathfinderBench.Probe(); break;
    case "mainmap": Bench.MainMapBench.Probe(); break;
    case "building": Bench.BuildingBench.Probe(Count(600)); break;
    case "collection": Bench.CollectionBench.Probe(Count(600)); break;
    case "rides": Bench.RidesBench.Probe(); break;
    case "race": Bench.RaceBench.Probe(); break;
    case "runner": Bench.RunnerFrameBench.Probe(); break;
    case "missions": Bench.MissionBench.Probe(); break;
    case "people": Bench.PeopleBench.Probe(); break;
    case "animator": Bench.AnimatorBench.Probe(); break;
    case "photo": Bench.PhotoBench.Probe(Count(15)); break;
    case "worldinput": Bench.WorldInputFrameBench.Probe(Count(600)); break;
    case "minigames": Bench.MinigameFrameBench.Probe(Count(600)); break;
    case "probe": Bench.FrameAllocationProbe.Run(Count(600)); break;
    case "prefs": Bench.PrefsSaveBench.Run(Count(40)); break;
    case "soak": Bench.SoakBench.Run(Count(100_000)); break;
    case "page": Bench.PageViewBench.Run(Count(250_000)); break;
    case "house-show": Bench.HouseAdShowBench.Run(Count(40)); break;
    // Also reached with no arguments or a mistyped name. The arguments pass through whole, so
    // BenchmarkDotNet's own options, such as --filter, work here.
    default: BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameAllocationProbe).Assembly).Run(args); break;
}
