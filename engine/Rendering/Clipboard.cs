using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The system clipboard as text. The window backend connects the real one; headless it is a plain
/// in-memory value, so copy and paste still work in tests.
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
            catch (Exception e) when (e is InvalidOperationException or ExternalException) { return s_memory; }
        }
        set
        {
            s_memory = value ?? "";
            if (write == null) return;
            try { write(s_memory); }
            catch (Exception e) when (e is InvalidOperationException or ExternalException) { }
        }
    }

    // The backend's connection outlives engine resets; only the in-memory text is forgotten.
    internal static void Reset() => s_memory = "";
}
