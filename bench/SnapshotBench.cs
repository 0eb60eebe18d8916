using BenchmarkDotNet.Attributes;
using Engine;
using VexaWORKS;
using VexaWORKS.SavedDataManager;

namespace Bench;

/// <summary>
/// A tester's local snapshot of a played data folder: the saved-data files with 500 keys and 12
/// photos of 300 KB. Creating it and loading it each block one frame; the target is under 150 ms
/// each. Files copied per operation: 15 (create), 15 moved aside and 15 copied in (load).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SnapshotBench
{
    string folder = "";
    GameSnapshot? snapshot;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "vexa-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        Application.version = "1.0.0";
        SavedData.Init();
        for (int i = 0; i < 500; i++) SavedData.SetString("key_" + i, "value of key " + i);
        var random = new Random(7);
        var photo = new byte[300 * 1024];
        for (int i = 1; i <= 12; i++)
        {
            random.NextBytes(photo);
            File.WriteAllBytes(Path.Combine(folder, "Photo-" + i + ".jpg"), photo);
        }
        SavedData.Save();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        GameSnapshotController.CreateSnapshotLocal("bench");
        snapshot = GameSnapshotController.GetLocalSnapshot("bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "create a local snapshot (12 photos of 300 KB)")]
    public bool Create() => GameSnapshotController.CreateSnapshotLocal("bench");

    [Benchmark(Description = "load a local snapshot (12 photos of 300 KB)")]
    public void Load()
    {
        GameSnapshotController.LoadLocal(snapshot!);
        // The start-up save that the load queues is part of its cost on the disk, not of the frame.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
    }
}
