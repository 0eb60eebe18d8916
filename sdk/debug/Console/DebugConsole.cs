using Engine;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>Runs one console command with the whole entered line.</summary>
public delegate void CommandCallback(string line);

/// <summary>
/// The hidden testers' console: the unlock gesture, the command line, the captured engine log and
/// the static face the SDK packages call. Every static member is safe to call before the console
/// exists; it then does nothing.
/// </summary>
public class DebugConsole : Behaviour
{
    public const string KEY_SAVED_STATE = "debug_console_enabled";
    public const int CLICK_THRESHOLD = 7;
    public const int INPUT_ACTIVATION_LIMIT = 15;

    /// <summary>The one console, unset until it has woken.</summary>
    public static DebugConsole? instance;

    /// <summary>The window is open.</summary>
    public static bool console_open;

    /// <summary>The window; set with the scene.</summary>
    public Console? console;

    /// <summary>The same flag as <see cref="console_open"/>, for callers holding the instance.</summary>
    public bool console_active => console_open;

    readonly Dictionary<string, DebugConsoleCommand> commandIndex = new();
    readonly List<DebugConsoleCommand> command_list = new();
    readonly List<DebugConsoleCommand> locked_command_list = new();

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

    /// <summary>Adds a tab built from <paramref name="template"/>; none without a console.</summary>
    public static SceneObject? AddTab(string name, SceneObject template)
    {
        var window = Window();
        return window != null ? window.AddTab(name, template) : null;
    }

    /// <summary>Removes the tab of that name; unknown names and a missing console are ignored.</summary>
    public static void RemoveTab(string name)
    {
        var window = Window();
        if (window != null) window.RemoveTab(name);
    }

    /// <summary>Shows the last completed ad on the Ads tab.</summary>
    public static void UpdateLastAdInfo(string ad_network, string ad_type, bool reward_given)
    {
        var window = Window();
        if (window == null || window.content_ads == null) return;
        window.content_ads.UpdateLastAdInfo("Last completed ad info:\n" + "Ad network: " + ad_network + "\n" + "Ad type: " + ad_type + "\n" +
            "Reward given: " + (reward_given ? "True" : "False") + "\n");
    }

    /// <summary>
    /// Adds a command (a second one of the same name replaces the first in place); a locked-console
    /// command can also run before the window is unlocked.
    /// </summary>
    public static void AddCommand(string name, string description, CommandCallback callback, bool enable_on_locked_console)
    {
        if (instance == null) return;
        var command = new DebugConsoleCommand(name, description, callback);
        if (enable_on_locked_console) Put(instance.locked_command_list, command);
        Put(instance.command_list, command);
    }

    static void Put(List<DebugConsoleCommand> list, DebugConsoleCommand command)
    {
        int i = list.FindIndex(c => c.command == command.command);
        if (i >= 0) list[i] = command;
        else list.Add(command);
    }

    static Console? Window() => instance != null && instance.console != null ? instance.console : null;

    internal static void ResetStatics()
    {
        versionRows.Clear();
        instance = null;
        console_open = false;
    }
}
