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

    /// <summary>The Ads tab's block about the last completed ad; empty until one completes.</summary>
    public static string LastAdInfo { get; private set; } = "";

    /// <summary>Called by the adapter base when an ad completes.</summary>
    public static void UpdateLastAdInfo(string network, string type, bool reward)
    {
        LastAdInfo = "Last completed ad info:\n" + "Ad network: " + network + "\n" + "Ad type: " + type + "\n"
            + "Reward given: " + (reward ? "True" : "False") + "\n";
    }

    internal static void ResetStatics()
    {
        LastAdInfo = "";
        versionRows.Clear();
        instance = null;
    }
}
