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
    /// <summary>Held while a save writes the file; never while <see cref="gate"/> is wanted by a setter.</summary>
    static readonly object writeGate = new();
    static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    static string? loadedFolder;
    static bool dirty;
    /// <summary>Counts the states of the store; a save writes only a state newer than the last one written.</summary>
    static long version;
    static long writtenVersion;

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
        lock (gate) { error = EnsureLoaded(); if (values.Remove(key)) Changed(); }
        Report(error);
    }

    public static void DeleteAll()
    {
        string? error;
        lock (gate) { error = EnsureLoaded(); if (values.Count > 0) Changed(); values.Clear(); }
        Report(error);
    }

    /// <summary>
    /// Writes the store when it changed. Without a data folder the values live in memory only. The
    /// state is copied under the lock and written outside it, so setters on the main thread never
    /// wait for the disk; of two saves running at once the newer state is what the file keeps.
    /// </summary>
    public static void Save()
    {
        string? error;
        KeyValuePair<string, object>[]? snapshot = null;
        string folder = "";
        long state = 0;
        lock (gate)
        {
            error = EnsureLoaded();
            if (error == null && dirty && loadedFolder!.Length > 0)
            {
                snapshot = values.ToArray();
                folder = loadedFolder;
                state = version;
                dirty = false;
            }
        }
        if (snapshot != null)
        {
            lock (writeGate)
            {
                if (state > writtenVersion)
                {
                    error = Write(folder, snapshot);
                    if (error == null) writtenVersion = state;
                    else lock (gate) dirty = true; // the next save tries again
                }
            }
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
        lock (gate) { error = EnsureLoaded(); values[key] = value; Changed(); }
        Report(error);
    }

    static void Changed()
    {
        dirty = true;
        version++;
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
            if (File.Exists(path + AtomicFile.StagingSuffix)) File.Delete(path + AtomicFile.StagingSuffix);
            if (!File.Exists(path)) return null;
            var data = Json.FromJson<PrefsFile>(File.ReadAllText(path)) ?? throw new FormatException("the file holds null");
            if (data.ints != null) foreach (var kv in data.ints) values[kv.Key] = kv.Value;
            if (data.floats != null) foreach (var kv in data.floats) values[kv.Key] = kv.Value;
            if (data.strings != null) foreach (var kv in data.strings) if (kv.Value != null) values[kv.Key] = kv.Value;
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or InvalidCastException
                                   or InvalidOperationException or System.Text.Json.JsonException or ArgumentException)
        {
            values.Clear();
            Changed(); // the next save replaces the unreadable file, so it is reported only this once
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

    static string? Write(string folder, KeyValuePair<string, object>[] snapshot)
    {
        var path = Path.Combine(folder, FileName);
        var data = new PrefsFile { ints = new(), floats = new(), strings = new() };
        foreach (var kv in snapshot)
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
            AtomicFile.WriteAllText(path, Json.ToJson(data));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
        lock (writeGate) writtenVersion = version;
    }
}
