namespace Engine.UI;

/// <summary>
/// The system clipboard. The desktop backend installs the window's clipboard through
/// <see cref="Install"/>; without one (headless) a process-local text is used.
/// </summary>
public static class Clipboard
{
    private static Func<string>? s_get;
    private static Action<string>? s_set;
    private static string s_local = "";

    public static string text
    {
        get
        {
            if (s_get == null) return s_local;
            try { return s_get() ?? ""; }
            catch (Exception e) { Log.Warning("Clipboard read failed: " + e.Message); return ""; }
        }
        set
        {
            var v = value ?? "";
            if (s_set == null) { s_local = v; return; }
            try { s_set(v); }
            catch (Exception e) { Log.Warning("Clipboard write failed: " + e.Message); }
        }
    }

    public static void Install(Func<string> get, Action<string> set) { s_get = get; s_set = set; }

    internal static void Reset() { s_get = null; s_set = null; s_local = ""; }
}
