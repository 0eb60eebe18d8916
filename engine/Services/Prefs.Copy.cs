namespace Engine;

// A whole-store copy, so a caller that replaces the store (a saved-data snapshot being put in) can
// put every value back when the replacement fails.
public static partial class Prefs
{
    /// <summary>Every value now held (int, float or text), keyed by name.</summary>
    public static IReadOnlyDictionary<string, object> CopyAll()
    {
        string? error;
        Dictionary<string, object> copy;
        lock (gate)
        {
            error = EnsureLoaded();
            copy = new Dictionary<string, object>(values, StringComparer.Ordinal);
        }
        Report(error);
        return copy;
    }

    /// <summary>Replaces every value by those of <paramref name="copy"/> (a <see cref="CopyAll"/> result).</summary>
    public static void RestoreAll(IReadOnlyDictionary<string, object> copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        DeleteAll();
        foreach (var (key, value) in copy)
        {
            switch (value)
            {
                case int i: SetInt(key, i); break;
                case float f: SetFloat(key, f); break;
                case string s: SetString(key, s); break;
            }
        }
    }
}
