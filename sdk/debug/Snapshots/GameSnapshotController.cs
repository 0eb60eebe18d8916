using Engine;

namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The testers' saved-data snapshots: copies of the whole data folder (without the engine's and the
/// services' own files) kept under "game_snapshots" or on the snapshot service, created, listed,
/// put back and deleted. Results reach the console through the static events. Main thread only.
/// Putting a snapshot in never loses the player's state: it is checked first, and any failure puts
/// the previous files and values back.
/// </summary>
public static partial class GameSnapshotController
{
    /// <summary>A line for the testers, with its kind.</summary>
    public readonly record struct Message(string text, Message.Type type)
    {
        public enum Type
        {
            Info = 0,
            Success = 1,
            Warning = 2,
            Error = 3,
        }

        public Color GetTextColor() => type switch
        {
            Type.Success => new Color(0, 1, 0, 1),
            Type.Warning => new Color(1, 0.92f, 0.016f, 1),
            Type.Error => new Color(1, 0, 0, 1),
            _ => new Color(1, 1, 1, 1),
        };
    }

    public const string FOLDER_NAME_GAME_SNAPSHOTS = "game_snapshots";
    /// <summary>Work folders of snapshots being built or put in, and the player's files while a load runs.</summary>
    public const string FOLDER_NAME_STAGING = "game_snapshots_staging";

    /// <summary>
    /// Paths of the data folder that snapshots neither carry nor delete, relative to the data folder
    /// with "/" between names. An entry matches whole leading names: "cache/" the contents of the
    /// folder "cache" (the folder itself stays), any other entry that name and all below it, or a
    /// first name that continues with "." ("app_config" holds "app_config.json").
    /// </summary>
    public static readonly IReadOnlyList<string> files_exclude_paths = new[]
    {
        FOLDER_NAME_GAME_SNAPSHOTS,
        FOLDER_NAME_STAGING,
        "app_config",
        "cache/",
        Log.LogFolder + "/",
        Settings.FileName,
        Prefs.FileName,
        "GoogleService-Info",
        "vungle_cache/",
        "no_backup/",
        ".DS_Store",
        "vexa_ads_cache/",
        "singular.log",
        "engine_analytics.log",
        "firebase_analytics.log",
    };

    public static readonly Message not_authenticated_message = new("Not authenticated", Message.Type.Error);

    public static event Action? FailedCommunicatingWithServerEvent;
    public static event Action<Message>? NotAuthenticatedActionEvent;
    public static event Action<Message>? MessageEvent;
    public static event Action<GameSnapshot>? OnSnapshotDeletedEvent;

    /// <summary>How long a snapshot waits for the saved data's writes to reach the disk.</summary>
    static readonly TimeSpan DRAIN_WAIT = TimeSpan.FromSeconds(5);

    /// <summary>The file copies and moves; tests put a failing one in place.</summary>
    internal static ISnapshotFileSystem files = DiskSnapshotFileSystem.Instance;

    static GameSnapshotController() => EngineHost.RegisterStaticReset(ResetStatics);

    public static string snapshots_folder_path => Path.Combine(Application.persistentDataPath, FOLDER_NAME_GAME_SNAPSHOTS);

    static string staging_folder_path => Path.Combine(Application.persistentDataPath, FOLDER_NAME_STAGING);

    public static void CreateSnapshot(string name, SnapshotStorageType storage_type)
    {
        if (storage_type == SnapshotStorageType.Local) CreateSnapshotLocal(name);
        else if (storage_type == SnapshotStorageType.Online) CreateSnapshotOnline(name);
    }

    public static void Load(GameSnapshot snapshot)
    {
        if (snapshot == null) return;
        if (snapshot.storage_type == SnapshotStorageType.Local) LoadLocal(snapshot);
        else if (snapshot.storage_type == SnapshotStorageType.Online) LoadOnline(snapshot);
    }

    public static void RemoveSnapshot(GameSnapshot snapshot)
    {
        if (snapshot == null) return;
        if (snapshot.storage_type == SnapshotStorageType.Local) RemoveSnapshotLocal(snapshot);
        else if (snapshot.storage_type == SnapshotStorageType.Online) RemoveSnapshotOnline(snapshot);
    }

    static readonly IReadOnlyList<GameSnapshot> no_snapshots = Array.Empty<GameSnapshot>();

    public static Task<IReadOnlyList<GameSnapshot>> GetSnapshots(SnapshotStorageType storage_type) => storage_type switch
    {
        SnapshotStorageType.Local => Task.FromResult(GetLocalSnapshots()),
        SnapshotStorageType.Online => GetOnlineSnapshots(),
        _ => Task.FromResult(no_snapshots),
    };

    // ---- Local snapshots ----

    /// <summary>
    /// Copies the data folder into the snapshot <paramref name="name"/>, replacing one of that name
    /// only once the new copy is complete. False (logged, with a message) when nothing was made.
    /// </summary>
    public static bool CreateSnapshotLocal(string name)
    {
        if (!IsValidSnapshotName(name))
        {
            Log.Warning("GameSnapshotController::CreateSnapshotLocal Empty game snapshot name provided");
            return false;
        }
        if (!SaveAndDrain())
            Log.Warning("GameSnapshotController::CreateSnapshotLocal the saved data is still being written; the snapshot holds its last complete file.");
        string target = Path.Combine(snapshots_folder_path, name);
        string work = NewStagingFolder();
        string? replaced = null;
        try
        {
            foreach (var entry in GetCachedFiles())
            {
                string destination = Path.Combine(work, entry.relative);
                if (entry.is_folder) Directory.CreateDirectory(destination);
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                    files.CopyFile(entry.path, destination);
                }
            }
            RemoveEmptyDirectories(work);
            Directory.CreateDirectory(snapshots_folder_path);
            if (Directory.Exists(target))
            {
                replaced = NewStagingFolder();
                Directory.Delete(replaced);
                Directory.Move(target, replaced);
            }
            Directory.Move(work, target);
        }
        catch (Exception e)
        {
            if (replaced != null && !Directory.Exists(target)) TryMoveFolder(replaced, target);
            TryDeleteFolder(work);
            Log.Error("GameSnapshotController::CreateSnapshotLocal Failed creating snapshot '" + name + "'. Reason: " + e.Message);
            Raise(MessageEvent, new Message("Failed creating snapshot. Check console for details.", Message.Type.Error));
            return false;
        }
        if (replaced != null) TryDeleteFolder(replaced);
        return true;
    }

    /// <summary>A single folder name: not empty, not "." or "..", without separators or NUL.</summary>
    internal static bool IsValidSnapshotName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(invalid_name_chars) < 0;

    static readonly char[] invalid_name_chars = { '/', '\\', '\0' };

    /// <summary>Every snapshot folder under "game_snapshots"; empty when there are none or they cannot be read.</summary>
    public static IReadOnlyList<GameSnapshot> GetLocalSnapshots()
    {
        try
        {
            var folder = new DirectoryInfo(snapshots_folder_path);
            if (!folder.Exists) return no_snapshots;
            var list = new List<GameSnapshot>();
            foreach (var sub in folder.EnumerateDirectories("*", listing).OrderBy(d => d.Name, StringComparer.Ordinal))
                list.Add(ToSnapshot(sub));
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning("GameSnapshotController::GetLocalSnapshots " + e.Message);
            return no_snapshots;
        }
    }

    public static GameSnapshot? GetLocalSnapshot(string name)
    {
        if (!IsValidSnapshotName(name)) return null;
        try
        {
            var folder = new DirectoryInfo(Path.Combine(snapshots_folder_path, name) + "/");
            return folder.Exists ? ToSnapshot(folder) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }

    static GameSnapshot ToSnapshot(DirectoryInfo folder) =>
        new(SnapshotStorageType.Local, folder.CreationTime, folder.Name, Path.TrimEndingDirectorySeparator(folder.FullName));

    /// <summary>Every file and folder below the snapshot's folder.</summary>
    public static IReadOnlyList<string> GetSnapshotFiles(string name)
    {
        if (!IsValidSnapshotName(name)) return Array.Empty<string>();
        string folder = Path.Combine(snapshots_folder_path, name);
        try
        {
            return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>Empties the saved data and deletes every file of the data folder that snapshots carry (folders stay).</summary>
    public static void ResetSavedData()
    {
        SavedData.Clear();
        bool failed = false;
        List<CachedFile> considered;
        try
        {
            considered = GetCachedFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameSnapshotController::ResetSavedData Failed listing the data folder. Reason: " + e.Message);
            considered = new List<CachedFile>();
            failed = true;
        }
        foreach (var entry in considered)
        {
            if (entry.is_folder) continue;
            try { File.Delete(entry.path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Error("GameSnapshotController::ResetSavedData Failed deleting '" + entry.relative + "'. Reason: " + e.Message);
            }
        }
        if (failed) Raise(MessageEvent, new Message("Failed resetting saved data. Check console for details.", Message.Type.Error));
        else Raise(MessageEvent, new Message("Saved data resetted", Message.Type.Success));
    }

    public static void LoadLocal(GameSnapshot snapshot)
    {
        if (!Directory.Exists(snapshot.path))
        {
            string text = "Failed loading '" + snapshot.name + "' snapshot. Path doesn't exist.";
            Log.Warning(text);
            Raise(MessageEvent, new Message(text, Message.Type.Warning));
            return;
        }
        PutSnapshotIn(snapshot.name, snapshot.path, "Loaded '" + snapshot.name + "'");
    }

    public static void RemoveSnapshotLocal(GameSnapshot snapshot)
    {
        try
        {
            // Only ever a folder directly under "game_snapshots": a record made up elsewhere cannot point this at the player's files.
            string path = Path.GetFullPath(snapshot.path);
            string parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(path)) ?? "";
            if (parent != Path.GetFullPath(snapshots_folder_path))
                throw new IOException("'" + snapshot.path + "' is not a snapshot folder.");
            Directory.Delete(path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("GameSnapshotController:RemoveSnapshot, Failed removing snapshot directory. Reason: " + e.Message);
            Raise(MessageEvent, new Message("Failed removing snapshot directory. Check console for details.", Message.Type.Error));
            return;
        }
        Raise(OnSnapshotDeletedEvent, snapshot);
    }

    /// <summary>Deletes, bottom up, every folder below <paramref name="folder"/> that is left empty; the folder itself stays.</summary>
    internal static void RemoveEmptyDirectories(string folder)
    {
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (new DirectoryInfo(sub).LinkTarget != null) continue;
            RemoveEmptyDirectories(sub);
            if (!Directory.EnumerateFileSystemEntries(sub).Any()) Directory.Delete(sub);
        }
    }

    // ---- The data folder ----

    /// <summary>One file or folder of the data folder that snapshots carry.</summary>
    internal readonly record struct CachedFile(string path, string relative, bool is_folder);

    static readonly EnumerationOptions listing = new() { AttributesToSkip = 0, IgnoreInaccessible = false, RecurseSubdirectories = false };

    /// <summary>
    /// Every file and folder below the data folder, at any depth, a folder before its contents,
    /// without the excluded paths. Excluded folders and linked folders are not entered.
    /// </summary>
    internal static List<CachedFile> GetCachedFiles()
    {
        var result = new List<CachedFile>();
        string root = Application.persistentDataPath;
        if (root.Length > 0 && Directory.Exists(root)) Walk(root, "", result, null);
        return result;
    }

    /// <summary>The walk of <see cref="GetCachedFiles"/> over any folder; <paramref name="excluded"/> hears each path left out.</summary>
    static void Walk(string folder, string prefix, List<CachedFile> result, Action<string>? excluded)
    {
        foreach (var info in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", listing).OrderBy(i => i.Name, StringComparer.Ordinal))
        {
            string relative = prefix + info.Name;
            if (IsExcluded(relative))
            {
                excluded?.Invoke(relative);
                continue;
            }
            if (info is DirectoryInfo sub)
            {
                if (sub.LinkTarget != null) continue;
                result.Add(new CachedFile(sub.FullName, relative, true));
                Walk(sub.FullName, relative + "/", result, excluded);
            }
            else result.Add(new CachedFile(info.FullName, relative, false));
        }
    }

    /// <summary>Whether a path relative to the data folder ("/" between names) is one snapshots leave alone.</summary>
    internal static bool IsExcluded(string relative)
    {
        foreach (string entry in files_exclude_paths)
        {
            if (entry.EndsWith('/'))
            {
                if (relative.Length > entry.Length && relative.StartsWith(entry, StringComparison.Ordinal)) return true;
                continue;
            }
            if (!relative.StartsWith(entry, StringComparison.Ordinal)) continue;
            if (relative.Length == entry.Length) return true;
            char next = relative[entry.Length];
            if (next == '/') return true;
            if (next == '.' && relative.IndexOf('/') is var slash && (slash < 0 || slash > entry.Length)) return true;
        }
        return false;
    }

    /// <summary>Saves the store and waits for its writes, so the files hold every value; false when a write outlasted the wait.</summary>
    static bool SaveAndDrain()
    {
        if (SavedData.initialized) SavedData.Save();
        return SavedData.DrainWrites(DRAIN_WAIT);
    }

    static string NewStagingFolder()
    {
        string path = Path.Combine(staging_folder_path, Guid.NewGuid().ToString("D"));
        Directory.CreateDirectory(path);
        return path;
    }

    static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GameSnapshotController: could not delete the work folder " + path + ": " + e.Message);
        }
    }

    static void TryMoveFolder(string from, string to)
    {
        try { Directory.Move(from, to); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameSnapshotController: could not move " + from + " back to " + to + ": " + e.Message);
        }
    }

    /// <summary>Raises an event; a failing listener is logged and the others still hear it.</summary>
    static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers == null) return;
        foreach (Action<T> handler in handlers.GetInvocationList())
        {
            try { handler(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void ResetStatics()
    {
        FailedCommunicatingWithServerEvent = null;
        NotAuthenticatedActionEvent = null;
        MessageEvent = null;
        OnSnapshotDeletedEvent = null;
        files = DiskSnapshotFileSystem.Instance;
        ResetOnline();
    }
}
