namespace Engine;

/// <summary>
/// The engine's small preferences store (int, float, text), kept in one file in the data folder
/// ("prefs.json"). Loaded on first use for the current <see cref="Application.persistentDataPath"/>
/// (and again when that folder changes); <see cref="Save"/> writes a temporary file and renames it over
/// the old one, so a crash mid-write leaves the previous complete file. An unreadable file starts an
/// empty store, is reported once through <see cref="Log.Error"/> and is copied aside (".unreadable") before the next
/// save replaces it. Thread-safe.
/// </summary>
public static partial class Prefs
{
    public const string FileName = "prefs.json";
    const string TempSuffix = ".tmp";
    /// <summary>Suffix of the copy kept of a file that could not be read.</summary>
    internal const string UnreadableSuffix = ".unreadable";

    /// <summary>The file layout: one object per value kind.</summary>
    sealed class PrefsFile
    {
        public Dictionary<string, int>? ints;
        public Dictionary<string, float>? floats;
        public Dictionary<string, string>? strings;
    }

    static readonly object gate = new();
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    static string? loadedFolder;
    static bool dirty;

    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Get(key) is string s ? s : defaultValue;
    public static void SetInt(string key, int value) => Put(key, value);
    public static void SetFloat(string key, float value) => Put(key, value);
    public static void SetString(string key, string value) => Put(key, value ?? throw new ArgumentNullException(nameof(value)));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? error;
        bool has;
        lock (gate) { error = EnsureLoaded(); has = values.ContainsKey(key); }
        Report(error);
        return has;
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? error;
        lock (gate) { error = EnsureLoaded(); if (values.Remove(key)) dirty = true; }
        Report(error);
    }

    public static void DeleteAll()
    {
        string? error;
        lock (gate) { error = EnsureLoaded(); if (values.Count > 0) dirty = true; values.Clear(); }
        Report(error);
    }

    /// <summary>Writes the store when it changed. Without a data folder the values live in memory only.</summary>
    public static void Save()
    {
        string? error;
        lock (gate)
        {
            error = EnsureLoaded();
            if (error == null && dirty && loadedFolder!.Length > 0) error = Write(loadedFolder);
        }
        Report(error);
    }

    static object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? error;
        object? v;
        lock (gate) { error = EnsureLoaded(); values.TryGetValue(key, out v); }
        Report(error);
        return v;
    }

    static void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? error;
        lock (gate) { error = EnsureLoaded(); values[key] = value; dirty = true; }
        Report(error);
    }

    // Errors are logged outside the lock, so log listeners may use the store.
    static void Report(string? error)
    {
        if (error != null) Log.Error(error);
    }

    static string? EnsureLoaded()
    {
        var folder = Application.persistentDataPath ?? "";
        if (loadedFolder == folder) return null;
        values.Clear();
        dirty = false;
        loadedFolder = folder;
        if (folder.Length == 0) return null;

        var path = Path.Combine(folder, FileName);
        try
        {
            // A temporary file left behind is a save that never finished; the main file is the last complete one.
            if (File.Exists(path + TempSuffix)) File.Delete(path + TempSuffix);
            if (!File.Exists(path)) return null;
            var data = Json.FromJson<PrefsFile>(File.ReadAllText(path)) ?? throw new FormatException("the file holds null");
            if (data.ints != null) foreach (var kv in data.ints) values[kv.Key] = kv.Value;
            if (data.floats != null) foreach (var kv in data.floats) values[kv.Key] = kv.Value;
            if (data.strings != null) foreach (var kv in data.strings) if (kv.Value != null) values[kv.Key] = kv.Value;
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            values.Clear();
            dirty = true; // the next save replaces the unreadable file, so it is reported only this once
            // A copy stays beside it for whoever wants to look into it; the next save overwrites the original.
            string kept = "";
            try
            {
                if (File.Exists(path)) { File.Copy(path, path + UnreadableSuffix, overwrite: true); kept = " A copy is kept as " + path + UnreadableSuffix + "."; }
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { }
            return "Prefs: cannot read " + path + " (" + e.Message + "); starting with empty preferences." + kept;
        }
    }

    static string? Write(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + TempSuffix;
        var data = new PrefsFile { ints = new(), floats = new(), strings = new() };
        foreach (var kv in values)
        {
            switch (kv.Value)
            {
                case int i: data.ints[kv.Key] = i; break;
                case float f: data.floats[kv.Key] = f; break;
                case string s: data.strings[kv.Key] = s; break;
            }
        }
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = new System.Text.UTF8Encoding(false).GetBytes(Json.ToJson(data));
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            dirty = false;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            return "Prefs: cannot save " + path + " (" + e.Message + "); the values stay in memory.";
        }
    }

    /// <summary>Forgets the loaded store; the next use loads again from the current data folder (tests).</summary>
    internal static void ResetForTests()
    {
        lock (gate)
        {
            values.Clear();
            loadedFolder = null;
            dirty = false;
        }
    }
}
