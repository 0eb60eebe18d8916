using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Key/value settings: a settings file in the data folder, overridden by command-line flags and
/// by code (tests). Keys are dotted lower-case names, e.g. "sdk.event_host".
/// The file ("settings.json") is one JSON object of key to value; values that are numbers or booleans
/// are kept as their text. Order of precedence: <see cref="Set"/> and command-line flags, then the file.
/// Thread-safe.
/// </summary>
public static partial class Settings
{
    public const string FileName = "settings.json";
    /// <summary>Keys that the window-size flags set.</summary>
    public const string WindowWidthKey = "window.width", WindowHeightKey = "window.height";

    static readonly object gate = new();
    static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);     // flags and code
    static readonly Dictionary<string, string> fileValues = new(StringComparer.Ordinal); // the settings file

    public static string GetString(string key, string defaultValue) => TryGet(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue) =>
        TryGet(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue) =>
        TryGet(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>"true"/"false" (any case) or "1"/"0".</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (bool.TryParse(v, out var b)) return b;
        return v == "1" ? true : v == "0" ? false : defaultValue;
    }

    public static bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Sets a value for this run (not written to the file).</summary>
    public static void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate) values[key] = value;
    }

    /// <summary>Forgets a key in every layer for this run.</summary>
    public static void Remove(string key)
    {
        lock (gate) { values.Remove(key); fileValues.Remove(key); }
    }

    /// <summary>Forgets every value (tests).</summary>
    public static void Reset()
    {
        lock (gate) { values.Clear(); fileValues.Clear(); }
    }

    static bool TryGet(string key, out string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out value!)) return true;
            return fileValues.TryGetValue(key, out value!);
        }
    }

    /// <summary>
    /// Reads "settings.json" from <paramref name="dataFolder"/>, replacing what an earlier file gave.
    /// A missing file is no settings; an unreadable one is logged and ignored.
    /// </summary>
    public static void Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        string? error = null;
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    // A name or text that is not valid text (an escaped lone surrogate half) makes
                    // that one setting unreadable: it is skipped and its default applies.
                    string name;
                    try
                    {
                        name = p.Name;
                        switch (p.Value.ValueKind)
                        {
                            case JsonValueKind.String: read[name] = p.Value.GetString()!; break;
                            case JsonValueKind.Number: read[name] = p.Value.GetRawText(); break;
                            case JsonValueKind.True: read[name] = "true"; break;
                            case JsonValueKind.False: read[name] = "false"; break;
                            case JsonValueKind.Null: break;
                            default: error ??= "Settings: " + path + ": the value of \"" + OutsideText.ForLog(name) + "\" is not text, a number or a boolean; ignored."; break;
                        }
                    }
                    catch (InvalidOperationException)
                    {
                        error ??= "Settings: " + path + ": a setting is not valid text; ignored.";
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            read.Clear();
            error = "Settings: cannot read " + path + " (" + e.Message + "); using defaults.";
        }
        lock (gate)
        {
            fileValues.Clear();
            foreach (var kv in read) fileValues[kv.Key] = kv.Value;
        }
        if (error != null) Log.Error(error);
    }

    /// <summary>Applies the flags that are settings: every "--set key=value", and the window size.</summary>
    public static void ApplyCommandLine(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        lock (gate)
        {
            if (commandLine.width is int w) values[WindowWidthKey] = w.ToString(CultureInfo.InvariantCulture);
            if (commandLine.height is int h) values[WindowHeightKey] = h.ToString(CultureInfo.InvariantCulture);
            foreach (var (k, v) in commandLine.sets) values[k] = v;
        }
    }
}
