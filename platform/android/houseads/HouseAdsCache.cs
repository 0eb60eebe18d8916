using Engine;

namespace Platform.Android.HouseAds;

/// <summary>
/// The engine's creative cache: "vexa_ads_cache/" in the data folder, one file per creative named
/// by its kind and id. It survives runs; each kind keeps at most its limit of files, the oldest going
/// first. Thread-safe (downloads store from worker threads).
/// </summary>
public sealed class HouseAdsCache
{
    public const string FOLDER_NAME = "vexa_ads_cache";
    const string EXTENSION = ".png";

    readonly object gate = new();
    /// <summary>File names of each kind, oldest first.</summary>
    readonly Dictionary<string, List<string>> order = new(StringComparer.Ordinal);

    public string folder { get; }

    public HouseAdsCache(string dataFolder)
    {
        folder = Path.Combine(dataFolder, FOLDER_NAME);
        Scan();
    }

    public static string FileName(HouseCreative creative) => creative.kind + "_" + creative.creative_id + EXTENSION;

    public string PathOf(HouseCreative creative) => Path.Combine(folder, FileName(creative));

    /// <summary>The files already there, oldest first by their write time.</summary>
    void Scan()
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            var files = new DirectoryInfo(folder).GetFiles("*" + EXTENSION).OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal);
            foreach (var file in files)
            {
                int underscore = file.Name.IndexOf('_');
                if (underscore <= 0) continue;
                List(file.Name[..underscore]).Add(file.Name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    List<string> List(string kind)
    {
        if (!order.TryGetValue(kind, out var list)) order[kind] = list = new List<string>();
        return list;
    }

    /// <summary>The creative's cached file, or null when it is not cached (or was deleted since).</summary>
    public string? Find(HouseCreative creative)
    {
        var path = PathOf(creative);
        if (File.Exists(path)) return path;
        lock (gate) List(creative.kind).Remove(FileName(creative));
        return null;
    }

    /// <summary>Writes the creative's file and lets the oldest of its kind go past <paramref name="limit"/>; returns the names let go.</summary>
    public List<string> Store(HouseCreative creative, byte[] bytes, int limit)
    {
        Directory.CreateDirectory(folder);
        var name = FileName(creative);
        AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
        var evicted = new List<string>();
        lock (gate)
        {
            var list = List(creative.kind);
            list.Remove(name);
            list.Add(name);
            while (list.Count > Math.Max(1, limit))
            {
                evicted.Add(list[0]);
                list.RemoveAt(0);
            }
        }
        foreach (var old in evicted)
        {
            try { File.Delete(Path.Combine(folder, old)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return evicted;
    }

    /// <summary>The cached creatives of a kind among <paramref name="known"/>, newest first.</summary>
    public List<HouseCreative> CachedOf(string kind, IEnumerable<HouseCreative> known)
    {
        string[] names;
        lock (gate) names = List(kind).ToArray();
        var found = new List<HouseCreative>();
        for (int i = names.Length - 1; i >= 0; i--)
            foreach (var c in known)
                if (FileName(c) == names[i] && File.Exists(Path.Combine(folder, names[i]))) found.Add(c);
        return found;
    }
}
