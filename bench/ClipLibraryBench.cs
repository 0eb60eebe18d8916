using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game;

namespace Bench;

/// <summary>
/// Synthesising the whole clip library of the sound player (music, ambient beds, every effect), as a
/// run does once when its first scene makes a sound player. Target: under 250 ms. The cold job is
/// that first build in a fresh process (code not yet compiled); the warm job the steady cost. The
/// clip and sample counts are printed beside the times, since they do not swing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, id: "Warm")]
public class ClipLibraryBench
{
    [Benchmark]
    public int BuildLibrary() => ClipLibrary.Build().Count;

    [GlobalCleanup]
    public void Count()
    {
        long samples = 0;
        int clips = 0;
        foreach (var set in ClipLibrary.Build().Values)
            foreach (var clip in set) { samples += clip.samples; clips++; }
        Console.WriteLine("// clip library: " + clips + " clips, " + samples + " samples");
    }
}
