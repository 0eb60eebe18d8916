namespace Engine;

/// <summary>
/// Key/value settings: a settings file in the data folder, overridden by command-line flags and
/// by code (tests). Keys are dotted lower-case names, e.g. "sdk.event_host".
/// </summary>
public static partial class Settings
{
    static readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public static string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public static int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
    public static bool GetBool(string key, bool defaultValue) =>
        values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;
    /// <summary>Sets a value for this run (not written to the file).</summary>
    public static void Set(string key, string value) => values[key] = value;
    public static void Remove(string key) => values.Remove(key);
    /// <summary>Forgets every value (tests).</summary>
    public static void Reset() => values.Clear();
}
