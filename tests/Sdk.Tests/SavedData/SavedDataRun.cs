using Engine;
using Firebase.Analytics;

namespace Sdk.Tests.SavedData;

/// <summary>
/// A headless engine over a temporary data folder with clean statics. <see cref="Restart"/> ends the
/// run through the quit path and starts the next one over the same folder: every static (the store,
/// preferences, settings, clock) starts fresh while the files stay.
/// </summary>
public sealed class SavedDataRun : IDisposable
{
    public string Folder { get; private set; }
    public EngineHost Host { get; private set; }

    /// <summary>Runs at the start of every run, after the engine came up (settings, hooks).</summary>
    public Action? OnStart { get; set; }

    public SavedDataRun(string? folderName = null)
    {
        Folder = NewFolder(folderName);
        EngineHost.ResetStatics();
        Host = Start(Folder);
    }

    public static string NewFolder(string? suffix = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vexa-saved-" + Guid.NewGuid().ToString("N")[..8] + (suffix ?? ""));
        Directory.CreateDirectory(folder);
        return folder;
    }

    EngineHost Start(string folder)
    {
        var host = new EngineHost(new EngineHostOptions { DataPath = folder });
        FirebaseAnalytics.ClearLoggedEvents();
        Application.version = "1.0.0";
        OnStart?.Invoke();
        return host;
    }

    public string MainFile => Path.Combine(Folder, VexaWORKS.SavedData.SAVED_DATA_FILE);
    public string TempFile => Path.Combine(Folder, VexaWORKS.SavedData.SAVED_DATA_FILE_TEMP);
    public string BackupFile => Path.Combine(Folder, VexaWORKS.SavedData.SAVED_DATA_FILE_BACKUP);

    /// <summary>Initialises the store and waits for the start-up save to reach the disk.</summary>
    public void Init()
    {
        VexaWORKS.SavedData.Init();
        Drain();
    }

    public void Drain() => Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)), "saved-data writes did not finish");

    /// <summary>
    /// Quits this run (writes drained, preferences saved) and starts the next one, in the same data
    /// folder or, after <paramref name="between"/> has had its say, in another.
    /// </summary>
    public void Restart(string? folder = null, Action? between = null)
    {
        Host.Quit();
        Host.Dispose();
        between?.Invoke();
        if (folder != null) Folder = folder;
        Host = Start(Folder);
    }

    /// <summary>The pairs of a saved-data file as the store's reader sees them.</summary>
    public static Dictionary<string, string> ReadPairs(string path)
    {
        var record = VexaWORKS.SavedData.ReadSavedData(path);
        Assert.NotNull(record);
        return record!.ToDictionary();
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineHost.ResetStatics();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
