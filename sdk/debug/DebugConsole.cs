using Engine;

namespace VexaWORKS;

/// <summary>
/// The hidden debug console. Until the console itself is built, this holds what the packages hand
/// it: the rows of its Versions tab.
/// </summary>
public class DebugConsole : Behaviour
{
    /// <summary>The one console, unset until it has woken.</summary>
    public static DebugConsole? instance;

    static readonly List<string> versionRows = new();

    /// <summary>The Versions tab's rows so far, in the order they were added.</summary>
    public static IReadOnlyList<string> VersionRows => versionRows;

    /// <summary>Adds one Versions row: every record's text followed by a newline; nothing for a missing list.</summary>
    public static void AddSDKVersion(List<PackageVersion>? versions)
    {
        if (versions == null) return;
        var text = new System.Text.StringBuilder();
        foreach (var v in versions) text.Append(v.ToString()).Append('\n');
        versionRows.Add(text.ToString());
    }

    internal static void ResetStatics()
    {
        versionRows.Clear();
        instance = null;
    }
}
