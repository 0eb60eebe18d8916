using BenchmarkDotNet.Attributes;
using Engine;
using VexaWORKS;
using VexaWORKS.SavedDataManager;

namespace Bench;

/// <summary>
/// Main-thread cost of the saved-data store with 500 keys: a save (session facts, file text, queueing
/// the background write, the preferences save) and one setter. The background write goes to a file
/// system that keeps nothing, so the measured thread never waits on the disk.
/// </summary>
[MemoryDiagnoser]
public class SavedDataBench
{
    sealed class NullFileSystem : ISavedDataFileSystem
    {
        public bool Exists(string path) => true;
        public bool IsFolder(string path) => false;
        public string ReadAllText(string path) => "{\"pairs\":[]}";
        public void WriteAllText(string path, string text) { }
        public void Replace(string source, string destination, string? backup) { }
        public void Move(string source, string destination) { }
        public void Delete(string path) { }
        public void CreateDirectory(string path) { }
    }

    string folder = "";
    int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "vexa-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        SavedData.fileSystem = new NullFileSystem();
        SavedData.Init();
        for (int i = 0; SavedData.pairs!.Count < 500; i++)
        {
            switch (i % 4)
            {
                case 0: SavedData.SetInt("counter_" + i, i * 37); break;
                case 1: SavedData.SetDouble("ratio_" + i, i / 7.0); break;
                case 2: SavedData.SetString("name_" + i, "SCENE_NAME_" + i); break;
                default: SavedData.SetJSON("doc_" + i, "{\"resourceType\":" + i + ",\"resourceCount\":" + (i * 3) + ",\"label\":\"item " + i + "\"}"); break;
            }
        }
        SavedData.Save();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The main-thread part of a save: session facts, file text, queueing the write.</summary>
    [Benchmark]
    [InvocationCount(32)]
    public bool Save500Keys()
    {
        SavedData.SetInt("counter_0", counter++);
        return SavedData.Save();
    }

    /// <summary>The background writes (file and preferences) end between iterations, outside the measurement.</summary>
    [IterationCleanup(Target = nameof(Save500Keys))]
    public void DrainBetweenIterations() => SavedData.DrainWrites(TimeSpan.FromSeconds(30));

    /// <summary>The file text alone (one pass over the 500 pairs).</summary>
    [Benchmark]
    public string GenerateJson500Keys() => SavedData.GenerateJSON(SavedData.pairs!);

    [Benchmark]
    public void OneSetter() => SavedData.SetInt("counter_4", counter++);
}
