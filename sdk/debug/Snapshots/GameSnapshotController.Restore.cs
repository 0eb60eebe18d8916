using System.Globalization;
using Engine;

namespace VexaWORKS.SavedDataManager;

// Putting a snapshot in: check it, move the player's files aside, copy the snapshot's files in, read
// the store again; on any failure the copied files go and the player's come back.
public static partial class GameSnapshotController
{
    static readonly string[] saved_data_files = { SavedData.SAVED_DATA_FILE, SavedData.SAVED_DATA_FILE_TEMP, SavedData.SAVED_DATA_FILE_BACKUP };

    /// <summary>
    /// Replaces the data folder's files by those of <paramref name="source"/> (a folder laid out as the
    /// data folder) and reads the store from them. Refused, with nothing changed, when the snapshot has
    /// no readable saved data or comes from a newer build; rolled back when any step fails.
    /// </summary>
    static bool PutSnapshotIn(string name, string source, string success_text)
    {
        var incoming = new List<CachedFile>();
        try
        {
            Walk(source, "", incoming, relative => Log.Info("GameSnapshotController: '" + relative + "' of snapshot '" + name + "' is not put in (a path snapshots leave alone)."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, "the snapshot's files cannot be listed: " + e.Message);
        }
        if (!CheckSnapshot(name, source)) return false;
        if (!SaveAndDrain()) return Refuse(name, "the saved data is still being written");

        // The player's files, moved aside as they are: a rename, so nothing is copied and nothing can be half written.
        string aside;
        var moved = new List<(string from, string to)>();
        try
        {
            aside = NewStagingFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(name, e.Message);
        }
        try
        {
            foreach (var entry in GetCachedFiles())
            {
                if (entry.is_folder) continue;
                string to = Path.Combine(aside, entry.relative);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                files.MoveFile(entry.path, to);
                moved.Add((entry.path, to));
            }
        }
        catch (Exception e)
        {
            if (PutBack(moved, new List<string>(), new List<string>(), aside)) TryDeleteFolder(aside);
            return Refuse(name, e.Message);
        }

        var copied = new List<string>();
        var folders = new List<string>();
        bool cleared = false;
        var prefs = Prefs.CopyAll();
        try
        {
            // The saved-data files go in last, once the store is emptied: a failure before that leaves
            // the store in memory untouched.
            foreach (var file in incoming)
                if (!file.is_folder && !IsSavedDataFile(file.relative)) CopyIn(file, copied, folders);
            SavedData.Clear();
            cleared = true;
            Raise(MessageEvent, new Message("Saved data resetted", Message.Type.Success));
            foreach (var file in incoming)
                if (!file.is_folder && IsSavedDataFile(file.relative)) CopyIn(file, copied, folders);
            SavedData.Init();
        }
        catch (Exception e)
        {
            Log.Error("GameSnapshotController: Failed loading '" + name + "'; the previous saved data is put back. Reason: " + e.Message);
            if (cleared) SavedData.Clear();
            bool back = PutBack(moved, copied, folders, aside);
            if (cleared)
            {
                Prefs.RestoreAll(prefs);
                SavedData.Init();
            }
            if (back) TryDeleteFolder(aside);
            Raise(MessageEvent, new Message("Failed to load '" + name + "'", Message.Type.Error));
            return false;
        }
        TryDeleteFolder(aside);
        Raise(MessageEvent, new Message(success_text, Message.Type.Success));
        return true;
    }

    static bool IsSavedDataFile(string relative) => Array.IndexOf(saved_data_files, relative) >= 0;

    static void CopyIn(CachedFile file, List<string> copied, List<string> folders)
    {
        string destination = Path.Combine(Application.persistentDataPath, file.relative);
        CreateFolders(Path.GetDirectoryName(destination)!, folders);
        files.CopyFile(file.path, destination);
        copied.Add(destination);
    }

    /// <summary>Creates a folder and its missing parents, noting each one made.</summary>
    static void CreateFolders(string folder, List<string> made)
    {
        if (Directory.Exists(folder)) return;
        string? parent = Path.GetDirectoryName(folder);
        if (parent != null) CreateFolders(parent, made);
        Directory.CreateDirectory(folder);
        made.Add(folder);
    }

    /// <summary>
    /// Deletes what a load put in and moves the player's files back. False when something could not
    /// be put back: the folder aside is then kept, and named in the log, so nothing is lost.
    /// </summary>
    static bool PutBack(List<(string from, string to)> moved, List<string> copied, List<string> folders, string aside)
    {
        bool ok = true;
        foreach (string path in copied)
        {
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("GameSnapshotController: could not delete '" + path + "': " + e.Message);
            }
        }
        for (int i = folders.Count - 1; i >= 0; i--)
        {
            try { if (Directory.Exists(folders[i]) && !Directory.EnumerateFileSystemEntries(folders[i]).Any()) Directory.Delete(folders[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (from, to) in moved)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(from)!);
                if (File.Exists(from)) File.Delete(from);
                File.Move(to, from);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ok = false;
                Log.Error("GameSnapshotController: could not put '" + from + "' back: " + e.Message);
            }
        }
        if (!ok) Log.Error("GameSnapshotController: the previous files that could not be put back are kept in " + aside);
        return ok;
    }

    /// <summary>A snapshot is put in only when its saved data can be read and no newer build made it.</summary>
    static bool CheckSnapshot(string name, string source)
    {
        string path = Path.Combine(source, SavedData.SAVED_DATA_FILE);
        Dictionary<string, string> pairs;
        try
        {
            if (!File.Exists(path)) return Refuse(name, "the snapshot holds no " + SavedData.SAVED_DATA_FILE);
            pairs = SavedDataParserPairs.Parse(File.ReadAllText(path)).ToDictionary();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return Refuse(name, "its " + SavedData.SAVED_DATA_FILE + " cannot be read: " + e.Message);
        }
        int current = SystemUtils.ConvertVersionStringToCode(Application.version);
        if (current >= 0 && pairs.TryGetValue("last_launch_version_code", out var text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int made) && made > current)
        {
            string message = "Snapshot '" + name + "' was made by a newer version of the game and was not loaded.";
            Log.Warning("GameSnapshotController: " + message + " (version code " + made.ToString(CultureInfo.InvariantCulture)
                + ", this build " + current.ToString(CultureInfo.InvariantCulture) + ")");
            Raise(MessageEvent, new Message(message, Message.Type.Warning));
            return false;
        }
        return true;
    }

    static bool Refuse(string name, string reason)
    {
        Log.Error("GameSnapshotController: Failed to load '" + name + "': " + reason);
        Raise(MessageEvent, new Message("Failed to load '" + name + "'", Message.Type.Error));
        return false;
    }
}
