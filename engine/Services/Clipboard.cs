namespace Engine;

/// <summary>
/// The system clipboard as text. The window backend connects the real one through
/// <see cref="read"/> and <see cref="write"/>; headless it is a plain in-memory value, so copy and
/// paste still work in tests. A failing system clipboard is logged and the in-memory text is used.
/// </summary>
public static class Clipboard
{
    static string s_memory = "";

    /// <summary>Set by the backend: reads and writes the system clipboard.</summary>
    public static Func<string>? read { get; set; }
    public static Action<string>? write { get; set; }

    public static string text
    {
        get
        {
            if (read == null) return s_memory;
            try { return read() ?? ""; }
            catch (Exception e) { Log.Warning("Clipboard read failed: " + e.Message); return s_memory; }
        }
        set
        {
            s_memory = value ?? "";
            if (write == null) return;
            try { write(s_memory); }
            catch (Exception e) { Log.Warning("Clipboard write failed: " + e.Message); }
        }
    }

    // The backend's connection outlives engine resets; only the in-memory text is forgotten.
    internal static void Reset() => s_memory = "";
}
