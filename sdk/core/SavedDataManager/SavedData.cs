using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Firebase.Analytics;
using VexaWORKS.SavedDataManager;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The process-wide key-value store in which the SDK and the game keep their state across runs.
/// Every value is held as text, mirrored at once into the engine's preferences store and written
/// to "saved_data.json" (with temporary and backup copies) on a background task. Main thread only.
/// </summary>
public static partial class SavedData
{
    public const string SAVED_DATA_FILE = "saved_data.json";
    public const string SAVED_DATA_FILE_TEMP = "saved_data_temp.json";
    public const string SAVED_DATA_FILE_BACKUP = "saved_data_backup.json";
    public const int ERROR_LIMIT = 5;

    /// <summary>Preferences key: the data folder of the run that last recorded it.</summary>
    const string PREFS_DATA_PATH = "android_persistentDataPath";
    /// <summary>Preferences key: "1" once a store has been saved with its mirror complete.</summary>
    const string PREFS_HAS_BACKUP = "PlayerPref_has_backup";

    const string RECOVERED_EVENT = "saved_data_recovered";
    const string RECOVERED_CAUSE = "error_cause";

    /// <summary>The store; unset until the first <see cref="Init"/>.</summary>
    internal static Dictionary<string, string>? pairs;
    /// <summary>Keys whose value was last stored with <see cref="SetJSON"/>, so the file can tell a document from a text.</summary>
    static readonly HashSet<string> json_keys = new(StringComparer.Ordinal);

    public static bool initialized { get; private set; }
    /// <summary>True in the run that created a new player.</summary>
    public static bool first_run { get; private set; }
    public static string? player_id { get; private set; }
    /// <summary>1 for a new player, else the stored number plus 1.</summary>
    public static int session_num { get; private set; } = 1;
    /// <summary>Play time over all runs, in seconds.</summary>
    public static double total_play_time { get; private set; }
    /// <summary>UTC seconds since 1970-01-01 of the first launch.</summary>
    public static double first_launch_timestamp { get; private set; }
    public static int first_launch_version_code { get; private set; }
    /// <summary>The version code stored by the previous run (the current one's for a new player).</summary>
    public static int last_launch_version_code { get; private set; }

    static bool has_modifications;
    static double time_since_first_modification;
    static double autosave_timeout = 1.0;
    static bool autosave_enabled = true;
    static bool initializing;

    /// <summary>The UTC clock; tests replace it.</summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    /// <summary>Loads or creates the store, counts the session and saves.</summary>
    public static void Init()
    {
        initializing = true;
        try
        {
            RetireWrites();
            pending_saves = new SaveQueue();
            RegisterQuitDrain();
            pairs = new Dictionary<string, string>();
            ForgetPlayer();
            ResetErrorReports();

            string currentFolder = Application.persistentDataPath;
            string folder = currentFolder;
            string recordedFolder = Prefs.GetString(PREFS_DATA_PATH, currentFolder);
            if (recordedFolder != currentFolder)
            {
                FirebaseAnalytics.LogEvent(RECOVERED_EVENT, RECOVERED_CAUSE, "data_path_changed");
                folder = recordedFolder;
                Prefs.SetString(PREFS_DATA_PATH, currentFolder);
            }

            // The copies are read whether or not the main copy is there: a temporary or backup copy
            // that survived beats the preferences mirror and a new player. After a move, a folder
            // holding a main copy comes first (the recorded one before the current one); writes
            // always go to the current folder.
            bool mainExists = SafeExists(Path.Combine(folder, SAVED_DATA_FILE));
            var folders = folder == currentFolder ? new[] { currentFolder } : new[] { folder, currentFolder };
            if (!mainExists && folders.Length == 2 && SafeExists(Path.Combine(currentFolder, SAVED_DATA_FILE)))
            {
                folders = new[] { currentFolder, folder };
                mainExists = true;
            }
            foreach (string from in folders)
            {
                var record = GetSavedData(from);
                if (record.pairs == null || record.pairs.Count == 0) continue;
                foreach (var pair in record.pairs) pairs[pair.k] = pair.v;
                break;
            }

            string hasBackup = Prefs.GetString(PREFS_HAS_BACKUP, "0");
            if (pairs.Count == 0 && hasBackup == "0")
            {
                StartNewPlayer(currentFolder);
            }
            else
            {
                first_run = false;
                player_id = GetString("player_id", null);
                session_num = GetInt("session_num", 0) + 1;
                total_play_time = GetInt("total_play_time", 0);
                first_launch_timestamp = GetDouble("first_launch_timestamp", 0);
                first_launch_version_code = GetInt("first_launch_version_code", 0);
                last_launch_version_code = GetInt("last_launch_version_code", 0);
                if (pairs.Count == 0)
                {
                    FirebaseAnalytics.LogEvent(RECOVERED_EVENT, RECOVERED_CAUSE, mainExists ? "file_parse_failed" : "file_does_not_exist");
                }
                else if (hasBackup == "0")
                {
                    // A file from before the mirror existed: complete the mirror now.
                    foreach (var pair in pairs) Prefs.SetString(pair.Key, pair.Value);
                }
            }

            SetInt("last_launch_version_code", SystemUtils.ConvertVersionStringToCode(Application.version));
            Save();
            Prefs.SetString(PREFS_HAS_BACKUP, "1");
            initialized = true;
        }
        finally
        {
            initializing = false;
        }
    }

    static void StartNewPlayer(string currentFolder)
    {
        first_run = true;
        DateTime now = utcNow();
        first_launch_timestamp = (now - DateTime.UnixEpoch).TotalSeconds;
        first_launch_version_code = last_launch_version_code = SystemUtils.ConvertVersionStringToCode(Application.version);
        Log.Info("SavedData doesn't exist, creating new.");
        player_id = NewPlayerId(now);
        Prefs.SetString(PREFS_DATA_PATH, currentFolder);
    }

    /// <summary>The millisecond of the creation time (three digits) and 13 random digits or capital letters.</summary>
    static string NewPlayerId(DateTime now)
    {
        Span<char> id = stackalloc char[16];
        now.Millisecond.TryFormat(id, out _, "D3", CultureInfo.InvariantCulture);
        for (int i = 3; i < 16; i++)
        {
            int c = Random.Shared.Next(48, 84);
            if (c > 57) c += 7;
            id[i] = (char)c;
        }
        return new string(id);
    }

    static void EnsureInitialized()
    {
        if (!initialized && !initializing) Init();
    }

    public static int GetInt(string key, int default_val = 0)
    {
        string? text = Lookup(key, default_val.ToString(CultureInfo.InvariantCulture), out bool found);
        if (!found) return default_val;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : default_val;
    }

    public static double GetDouble(string key, double default_val = 0)
    {
        string? text = Lookup(key, default_val.ToString(CultureInfo.InvariantCulture), out bool found);
        if (!found) return default_val;
        return MathUtils.ParseDouble(text!, default_val);
    }

    [return: NotNullIfNotNull(nameof(default_val))]
    public static string? GetString(string key, string? default_val)
    {
        string? text = Lookup(key, default_val ?? "", out bool found);
        return found ? text : default_val;
    }

    /// <summary>A document stored with <see cref="SetJSON"/>, in its plain form.</summary>
    [return: NotNullIfNotNull(nameof(default_val))]
    public static string? GetJSON(string key, string? default_val)
    {
        string? text = GetString(key, default_val);
        return text == null ? null : SavedDataText.ToDocument(text);
    }

    /// <summary>The text under the key: the store first, then the preferences mirror.</summary>
    static string? Lookup(string key, string defaultText, out bool found)
    {
        EnsureInitialized();
        if (pairs != null && pairs.TryGetValue(key, out var value))
        {
            found = true;
            return value;
        }
        if (Prefs.HasKey(key))
        {
            found = true;
            return Prefs.GetString(key, defaultText);
        }
        found = false;
        return null;
    }

    public static void SetInt(string key, int val) => SetString(key, val.ToString(CultureInfo.InvariantCulture));

    public static void SetDouble(string key, double val) => SetString(key, val.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string val)
    {
        if (pairs == null) return;
        val ??= "";
        pairs[key] = val;
        json_keys.Remove(key);
        Prefs.SetString(key, val);
        MarkModified();
    }

    /// <summary>Stores a JSON document; its quotes are held escaped (see <see cref="GetJSON"/>).</summary>
    public static void SetJSON(string key, string val)
    {
        SetString(key, (val ?? "").Replace("\"", "\\\""));
        if (pairs != null) json_keys.Add(key);
    }

    public static bool HasKey(string key)
    {
        EnsureInitialized();
        return (pairs != null && pairs.ContainsKey(key)) || Prefs.HasKey(key);
    }

    public static void DeleteKey(string key)
    {
        if (pairs == null) return;
        pairs.Remove(key);
        json_keys.Remove(key);
        Prefs.DeleteKey(key);
        MarkModified();
    }

    static void MarkModified()
    {
        if (has_modifications) return;
        has_modifications = true;
        time_since_first_modification = 0;
    }

    /// <summary>
    /// Writes the session facts into the store and queues the file write. With a dictionary (a
    /// restored snapshot) the facts are taken from it and the file is written from it.
    /// </summary>
    public static bool Save(Dictionary<string, string>? data = null)
    {
        if (pairs == null)
        {
            // Before the first initialisation there is nothing to write; an empty file would replace the player's.
            Log.Warning("SavedData::Save: the store is not initialised; nothing written.");
            return false;
        }
        if (data != null)
        {
            if (!TryReadSessionFacts(data))
            {
                Log.Error("Failed parsing save parameters");
                Log.Error("Failed saving data.");
                return false;
            }
        }
        WriteSessionFacts();
        // The preferences go to disk right after the file, on the same background task: the main
        // thread only builds the text.
        SaveToFile(data != null ? GenerateJSON(data) : GenerateJSON(pairs, json_keys), "", savePreferences: true);
        has_modifications = false;
        return true;
    }

    static bool TryReadSessionFacts(Dictionary<string, string> data)
    {
        if (!data.TryGetValue("player_id", out var id) ||
            !data.TryGetValue("session_num", out var sessionText) ||
            !int.TryParse(sessionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int session) ||
            !data.TryGetValue("total_play_time", out var playText) ||
            !MathUtils.TryParseDoubleQuiet(playText, out double play) ||
            !data.TryGetValue("first_launch_timestamp", out var stampText) ||
            !MathUtils.TryParseDoubleQuiet(stampText, out double stamp) ||
            !data.TryGetValue("first_launch_version_code", out var codeText) ||
            !int.TryParse(codeText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
            return false;
        player_id = id;
        session_num = session;
        total_play_time = play;
        first_launch_timestamp = stamp;
        first_launch_version_code = code;
        return true;
    }

    static void WriteSessionFacts()
    {
        SetString("player_id", player_id ?? "");
        SetInt("session_num", session_num);
        SetInt("total_play_time", (int)Math.Round(total_play_time, MidpointRounding.ToEven));
        SetDouble("first_launch_timestamp", first_launch_timestamp);
        SetInt("first_launch_version_code", first_launch_version_code);
    }

    /// <summary>
    /// Deletes the three files and every preferences key and empties the store. Writes still queued
    /// are dropped (and a running one is waited for) so that none can bring the old files back.
    /// </summary>
    public static void Clear()
    {
        RetireWrites();
        pending_saves = new SaveQueue();
        string folder = Application.persistentDataPath;
        foreach (string name in new[] { SAVED_DATA_FILE, SAVED_DATA_FILE_TEMP, SAVED_DATA_FILE_BACKUP })
        {
            string path = Path.Combine(folder, name);
            try
            {
                if (!fileSystem.Exists(path)) continue;
                fileSystem.Delete(path);
                Log.Info("Data cleared from " + name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("SavedData::Clear: " + e.Message);
            }
        }
        Prefs.DeleteAll();
        pairs?.Clear();
        json_keys.Clear();
    }

    /// <summary>The per-frame tick: play time and autosave.</summary>
    public static void Update() => Tick(TimeUtils.capped_unscaled_delta_time);

    internal static void Tick(float deltaTime)
    {
        total_play_time += deltaTime;
        if (!has_modifications) return;
        time_since_first_modification += deltaTime;
        if (autosave_enabled && time_since_first_modification >= autosave_timeout) Save();
    }

    public static void SetAutosaveTimeout(double seconds) => autosave_timeout = seconds;

    public static void SetAutosaveState(bool enabled) => autosave_enabled = enabled;

    /// <summary>Writes the store (an empty one before initialisation) into a sub-folder of the data folder.</summary>
    public static void Export(string sub_folder)
    {
        SaveToFile(GenerateJSON(pairs ?? new Dictionary<string, string>(), json_keys), sub_folder ?? "");
    }
}
