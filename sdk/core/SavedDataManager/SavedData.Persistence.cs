using System.Text;
using Engine;
using VexaWORKS.SavedDataManager;

namespace VexaWORKS;

// The store's file: text layout, the background write with its temporary and backup copies,
// reading at start-up and the error report.
public static partial class SavedData
{
    /// <summary>Every copy is padded with spaces to this many characters.</summary>
    internal const int FILE_LENGTH = 100000;

    /// <summary>The setting that names the host of the maker's event endpoint.</summary>
    public const string EVENT_HOST_SETTING = "sdk.event_host";
    public const string DEFAULT_EVENT_HOST = "http://127.0.0.1:8765";
    const string ERROR_PATH = "/v3/insert/temp_event";

    /// <summary>How long a new initialisation or a clear waits for a write that is already running.</summary>
    static readonly TimeSpan RETIRE_WAIT = TimeSpan.FromSeconds(5);

    /// <summary>The writes waiting or running for the current initialisation.</summary>
    static SaveQueue pending_saves = new();

    /// <summary>The file operations; tests put a failing one in place.</summary>
    internal static ISavedDataFileSystem fileSystem = DiskFileSystem.Instance;

    static readonly object errorGate = new();
    static int error_counter;
    /// <summary>The report address up to the query, fixed at each initialisation (workers read it).</summary>
    static string error_endpoint = DEFAULT_EVENT_HOST + ERROR_PATH;
    static readonly List<Task> reports_in_flight = new();
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Waits until every queued write has reached the disk, at most <paramref name="timeout"/>;
    /// true when the queue is empty. The quit path calls it after the last save.
    /// </summary>
    public static bool DrainWrites(TimeSpan timeout) => pending_saves.Drain(timeout);

    static readonly Func<TimeSpan, bool> quit_drain = DrainWrites;

    /// <summary>The quit path waits (bounded) for the writes still queued, so the file holds the last save.</summary>
    static void RegisterQuitDrain()
    {
        Application.UnregisterQuitDrain(quit_drain);
        Application.RegisterQuitDrain(quit_drain);
    }

    static void RetireWrites()
    {
        if (!pending_saves.Retire(RETIRE_WAIT))
            Log.Warning("SavedData: a file write is still running; it is dropped from the queue.");
    }

    /// <summary>
    /// The file text of a dictionary without padding. <paramref name="documents"/> names the keys
    /// whose values are <see cref="SetJSON"/> documents (in their quote-escaped form).
    /// </summary>
    internal static string GenerateJSON(Dictionary<string, string> data, IReadOnlySet<string>? documents = null)
    {
        var sb = new StringBuilder(256 + data.Count * 64);
        sb.Append("{\n\t\"pairs\":[");
        bool first = true;
        foreach (var pair in data)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("\n\t\t{\n\t\t\t\"k\":\"");
            SavedDataText.AppendEscaped(sb, pair.Key);
            sb.Append("\",\n\t\t\t\"v\":\"");
            SavedDataText.AppendValue(sb, pair.Value ?? "", documents != null && documents.Contains(pair.Key));
            sb.Append("\"\n\t\t}");
        }
        sb.Append("\n\t]\n}");
        return sb.ToString();
    }

    /// <summary>A newline and spaces up to <see cref="FILE_LENGTH"/> characters; longer texts stay as they are.</summary>
    internal static void AddPadding(StringBuilder text)
    {
        if (text.Length >= FILE_LENGTH) return;
        text.Append('\n');
        text.Append(' ', FILE_LENGTH - text.Length);
    }

    /// <summary>Queues the background write of a file text into a sub-folder ("" for the data folder itself).</summary>
    internal static void SaveToFile(string text, string sub_folder, bool savePreferences = false)
    {
        string folder = sub_folder.Length == 0 ? Application.persistentDataPath : Path.Combine(Application.persistentDataPath, sub_folder);
        bool createFolder = sub_folder.Length != 0;
        var fs = fileSystem;
        pending_saves.Add(() =>
        {
            WriteCopies(fs, text, folder, createFolder);
            if (savePreferences) SavePreferences();
        });
    }

    static void SavePreferences()
    {
        try
        {
            Prefs.Save();
        }
        catch (Exception e)
        {
            Log.Warning("SavedData::Save: preferences not saved: " + e.Message);
        }
    }

    /// <summary>Suffix of a copy that could not be written and was moved aside (kept, never read).</summary>
    internal const string UNUSABLE_SUFFIX = ".unusable";
    /// <summary>Suffix of the staging name the main copy is written through when the temporary copy cannot be used.</summary>
    const string STAGED_SUFFIX = ".new";

    /// <summary>Copies already reported as unusable in this initialisation (each is logged once).</summary>
    static readonly HashSet<string> reported_unusable = new(StringComparer.Ordinal);

    /// <summary>
    /// The write task: temporary copy first, validated, then swapped in as the main copy with the old
    /// main copy kept as backup. Every file is written durably (temporary name, flush, rename). A copy
    /// that cannot be written (a folder in its place, no rights) is moved aside and written anew;
    /// when it cannot be moved, the other copies are still written, so no later save is lost. A
    /// failure anywhere else leaves the main copy as it was.
    /// </summary>
    static void WriteCopies(ISavedDataFileSystem fs, string text, string folder, bool createFolder)
    {
        string main = Path.Combine(folder, SAVED_DATA_FILE);
        string temp = Path.Combine(folder, SAVED_DATA_FILE_TEMP);
        string backup = Path.Combine(folder, SAVED_DATA_FILE_BACKUP);
        try
        {
            var padded = new StringBuilder(text, Math.Max(FILE_LENGTH, text.Length));
            AddPadding(padded);
            string body = padded.ToString();
            if (createFolder) fs.CreateDirectory(folder);

            string staged = temp;
            if (!WriteUsable(fs, temp, body))
            {
                staged = main + STAGED_SUFFIX;
                fs.WriteAllText(staged, body);
            }
            if (!IsJsonFileValid(fs, staged)) return;

            if (fs.Exists(main)) ReplaceMain(fs, staged, main, backup);
            else if (staged != temp) fs.Replace(staged, main, null);
            else WriteUsable(fs, main, body); // the temporary copy stays
        }
        catch (Exception e)
        {
            Log.Warning("SavedData::SaveToFile: " + e.Message);
        }
    }

    /// <summary>Writes a copy; an unusable one is moved aside first. False when it is unusable and cannot be moved.</summary>
    static bool WriteUsable(ISavedDataFileSystem fs, string path, string body)
    {
        try
        {
            fs.WriteAllText(path, body);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!IsUnusable(fs, path, e)) throw;
            if (!MoveAside(fs, path, e)) return false;
            fs.WriteAllText(path, body);
            return true;
        }
    }

    /// <summary>The staged copy becomes the main copy; an unusable backup is moved aside, or done without.</summary>
    static void ReplaceMain(ISavedDataFileSystem fs, string staged, string main, string backup)
    {
        try
        {
            fs.Replace(staged, main, backup);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && IsUnusable(fs, backup, e))
        {
            if (MoveAside(fs, backup, e)) fs.Replace(staged, main, backup);
            else fs.Replace(staged, main, null);
        }
    }

    /// <summary>A folder stands at the path, or the file there refuses to be written.</summary>
    static bool IsUnusable(ISavedDataFileSystem fs, string path, Exception e) =>
        fs.IsFolder(path) || (e is UnauthorizedAccessException && fs.Exists(path));

    /// <summary>Renames an unusable copy to a free ".unusable" name, keeping it; false (logged once) when it cannot be moved.</summary>
    static bool MoveAside(ISavedDataFileSystem fs, string path, Exception cause)
    {
        string name = Path.GetFileName(path);
        try
        {
            string target = path + UNUSABLE_SUFFIX;
            for (int n = 2; fs.Exists(target) || fs.IsFolder(target); n++) target = path + UNUSABLE_SUFFIX + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            fs.Move(path, target);
            Log.Warning("SavedData::SaveToFile: " + name + " could not be written (" + cause.Message + "); moved aside to " + Path.GetFileName(target) + ".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (reported_unusable) first = reported_unusable.Add(name);
            if (first) Log.Error("SavedData::SaveToFile: " + name + " can neither be written nor moved aside (" + e.Message + "); the other copies are still written.");
            return false;
        }
    }

    internal static bool IsJsonFileValid(string path) => IsJsonFileValid(fileSystem, path);

    static bool IsJsonFileValid(ISavedDataFileSystem fs, string path)
    {
        if (!fs.Exists(path))
        {
            const string missing = "SavedData::IsJsonFileValid: saved data doesn't exists";
            SendError(missing);
            Log.Error(missing);
            return false;
        }
        try
        {
            SavedDataParserPairs.Parse(fs.ReadAllText(path));
            return true;
        }
        catch (Exception e)
        {
            string message = "SavedData::IsJsonFileValid: " + e.Message;
            SendError(message);
            Log.Error(message);
            return false;
        }
    }

    /// <summary>The record in a saved-data file; null when it does not exist or cannot be read (reported).</summary>
    public static SavedDataParserPairs? ReadSavedData(string path)
    {
        var fs = fileSystem;
        try
        {
            if (!fs.Exists(path)) return null;
            return SavedDataParserPairs.Parse(fs.ReadAllText(path));
        }
        catch (Exception e)
        {
            string message = "SavedData::GetSavedData: Failed To read " + path + " " + e.Message;
            SendError(message);
            Log.Error(message);
            return null;
        }
    }

    /// <summary>The first readable of main, temporary and backup copy in the data folder.</summary>
    internal static SavedDataParserPairs GetSavedData() => GetSavedData(Application.persistentDataPath);

    internal static SavedDataParserPairs GetSavedData(string folder)
    {
        foreach (string name in new[] { SAVED_DATA_FILE, SAVED_DATA_FILE_TEMP, SAVED_DATA_FILE_BACKUP })
        {
            var record = ReadSavedData(Path.Combine(folder, name));
            if (record != null) return record;
        }
        return new SavedDataParserPairs { pairs = new List<SavedDataParserPair>() };
    }

    static bool SafeExists(string path)
    {
        try { return fileSystem.Exists(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static void ResetErrorReports()
    {
        lock (reported_unusable) reported_unusable.Clear();
        string host = Settings.GetString(EVENT_HOST_SETTING, DEFAULT_EVENT_HOST).TrimEnd('/');
        lock (errorGate)
        {
            error_counter = 0;
            error_endpoint = host + ERROR_PATH;
        }
    }

    /// <summary>
    /// Reports a saved-data failure to the maker's event endpoint, at most <see cref="ERROR_LIMIT"/>
    /// times per initialisation. Fire and forget; safe from worker threads.
    /// </summary>
    internal static void SendError(string message)
    {
        string url;
        lock (errorGate)
        {
            if (error_counter >= ERROR_LIMIT) return;
            error_counter++;
            url = error_endpoint
                + "?title=" + Uri.EscapeDataString("test")
                + "&bundle_id=" + Uri.EscapeDataString(SystemUtils.GetBundleID())
                + "&param1=" + Uri.EscapeDataString("saved_data_error_v2")
                + "&param2=" + Uri.EscapeDataString("error_message")
                // The report leaves the machine: the data folder is named from "~", not from the account's home.
                + "&event_data=" + Uri.EscapeDataString(OutsideText.WithoutHome(message));
        }
        Task send;
        try
        {
            send = Application.BeginRequest().Follow(http.GetAsync(url));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            Log.Warning("SavedData::SendError: " + e.Message);
            return;
        }
        lock (reports_in_flight)
        {
            reports_in_flight.RemoveAll(r => r.IsCompleted);
            reports_in_flight.Add(send);
        }
    }

    /// <summary>Waits for the error reports sent so far to be answered or to fail (tests).</summary>
    internal static Task WhenReportsSent()
    {
        lock (reports_in_flight) return Task.WhenAll(reports_in_flight.ToArray());
    }
}
