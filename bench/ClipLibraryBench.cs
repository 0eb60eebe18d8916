using BenchmarkDotNet.Attributes;
using Game;

namespace Bench;

/// <summary>
/// Synthesising the whole clip library of the sound player (music, ambient beds, every effect), as a
/// run does once when the first scene makes its sound player. Target: under 250 ms. The sample count
/// is reported beside the time, since it does not swing.
/// </summary>
[MemoryDiagnoser]
public class ClipLibraryBench
{
    [GlobalSetup]
    public void Setup()
    {
        long samples = 0;
        int clips = 0;
        foreach (var set in ClipLibrary.Build().Values)
            foreach (var clip in set) { samples += clip.samples; clips++; }
        Console.WriteLine("// clip library: " + clips + " clips, " + samples + " samples");
    }

    [Benchmark]
    public int BuildLibrary() => ClipLibrary.Build().Count;
}
