using Engine;
using Firebase.Analytics;
using VexaWORKS;

namespace Sdk.Tests.SavedData;

/// <summary>
/// A temporary data folder for the saved data, with clean statics. <see cref="Restart"/> simulates
/// the next run of the application over the same folder: the store's statics start fresh while the
/// files and the preferences store stay.
/// </summary>
public sealed class SavedDataRun : IDisposable
{
    public string Folder { get; }

    public SavedDataRun(string? folderName = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "vexa-saved-" + Guid.NewGuid().ToString("N")[..8] + (folderName ?? ""));
        Directory.CreateDirectory(Folder);
        VexaWORKS.SavedData.ResetStatics();
        Settings.Reset();
        Prefs.DeleteAll();
        FirebaseAnalytics.ClearLoggedEvents();
        Application.persistentDataPath = Folder;
        Application.version = "1.0.0";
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

    /// <summary>Ends this run (pending writes finish) and starts the statics of the next one.</summary>
    public void Restart()
    {
        Drain();
        VexaWORKS.SavedData.ResetStatics();
        FirebaseAnalytics.ClearLoggedEvents();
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
        VexaWORKS.SavedData.ResetStatics();
        Prefs.DeleteAll();
        Settings.Reset();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
