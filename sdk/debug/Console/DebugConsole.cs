using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.UI;
using VexaWORKS.Utils.Debug;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>Runs one console command with the whole entered line.</summary>
public delegate void CommandCallback(string line);

/// <summary>
/// The hidden testers' console: the unlock gesture, the command line, the captured engine log and
/// the static face the SDK packages call. Every static member is safe to call before the console
/// exists; it then does nothing (engine messages wait in <see cref="logsQueue"/>).
/// </summary>
public class DebugConsole : Behaviour
{
    public const string KEY_SAVED_STATE = "debug_console_enabled";
    public const int CLICK_THRESHOLD = 7;
    public const int INPUT_ACTIVATION_LIMIT = 15;

    /// <summary>The setting that holds the unlock digest: the SHA-512 of the unlock word, 128 hexadecimal digits.</summary>
    public const string KEY_SETTING = "sdk.debug_console_key";
    /// <summary>The team's unlock digest, used when the setting is absent. Never logged or shown.</summary>
    public const string DEFAULT_KEY = "58f6af703f4494ec3f3dc55069dc3082e49ccb9b7581934733c14bf05175b40f880cc9efa78f51a3d7841d64c660f24aa25d92c79231ea7c03e80f2379986313";

    /// <summary>Engine messages kept while the window is closed: the newest ones; a dropped error is remembered.</summary>
    public const int LOGS_QUEUE_LIMIT = 1000;

    /// <summary>The one console, unset until it has woken.</summary>
    public static DebugConsole? instance;

    /// <summary>The window is open.</summary>
    public static bool console_open;

    /// <summary>The same flag as <see cref="console_open"/>, for callers holding the instance.</summary>
    public bool console_active => console_open;

    // Set with the scene.
    public Input? input;
    public Console? console;
    public InputField? input_field;
    public SceneObject? consoleContainer;
    public Label? txtGameInfo;
    public SceneObject? tab_ads, tab_versions, tab_logs, tab_stats, tab_sdk_debugging, tab_sdk_debugging_logs,
        tab_integration_tests, tab_saved_data, tab_general, tab_ab;

    public bool input_active;
    public double input_timeout;
    string? application_text;

    readonly OrderedDictionary<string, DebugConsoleCommand> command_list = new(StringComparer.Ordinal);
    readonly OrderedDictionary<string, DebugConsoleCommand> locked_command_list = new(StringComparer.Ordinal);
    readonly StringBuilder text = new(256);

    /// <summary>Captured while the window is closed, oldest first.</summary>
    internal static readonly Queue<DebugLog> logsQueue = new();
    /// <summary>An error or exception fell out of the full queue since the last drain.</summary>
    internal static bool droppedError;

    /// <summary>The local clock of captured messages and saved-log names (tests set it).</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    // A new host starts without the last host's console (its objects are gone with the host).
    static DebugConsole() => EngineHost.RegisterStaticReset(ResetStatics);

    string? unlockDigest;
    bool endingEditQuietly;
    bool handlingLog;

    // ---- capture ----

    /// <summary>Start-up hook: from now on every main-thread engine message reaches the console or its queue.</summary>
    public static void CaptureLogs()
    {
        Log.messageReceived -= OnLogMessage;
        Log.messageReceived += OnLogMessage;
    }

    internal static void OnLogMessage(string message, string stackTrace, LogType type)
    {
        var log = new DebugLog(message, stackTrace, type, SceneManager.GetActiveScene().name, now());
        var self = instance;
        // A message logged while one is being shown waits in the queue rather than nesting rows.
        if (console_open && self != null && self.console != null && !self.handlingLog)
        {
            self.handlingLog = true;
            try { self.console.HandleLog(log); }
            finally { self.handlingLog = false; }
        }
        else Enqueue(log);
    }

    internal static void Enqueue(DebugLog log)
    {
        if (logsQueue.Count >= LOGS_QUEUE_LIMIT)
        {
            var dropped = logsQueue.Dequeue();
            if (dropped.type == LogType.Error || dropped.type == LogType.Exception) droppedError = true;
        }
        logsQueue.Enqueue(log);
    }

    // ---- static face ----

    /// <summary>Adds one Versions row: every record's text followed by a newline; nothing for a missing list.</summary>
    public static void AddSDKVersion(List<PackageVersion>? versions)
    {
        if (versions == null) return;
        var row = new StringBuilder();
        foreach (var v in versions) row.Append(v.ToString()).Append('\n');
        var window = Window();
        if (window != null) window.LogVersion(row.ToString());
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
    /// Adds a command (one of the same name is replaced in place); a locked-console command also runs
    /// before the window is unlocked.
    /// </summary>
    public static void AddCommand(string name, string description, CommandCallback callback, bool enable_on_locked_console)
    {
        if (instance == null) return;
        var command = new DebugConsoleCommand(name, description, callback);
        if (enable_on_locked_console) instance.locked_command_list[name] = command;
        instance.command_list[name] = command;
    }

    static Console? Window() => instance != null && instance.console != null ? instance.console : null;

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        if (console == null) return;
        var w = console;
        w.content_ads = Component<ContentAds>(Tab("Ads", tab_ads));
        w.content_versions = Component<ContentText>(Tab("Versions", tab_versions));
        w.content_logs = Component<ContentText>(Tab("Logs", tab_logs));
        w.content_stats = Component<ContentStats>(Tab("Stats", tab_stats));
        w.content_sdk_debugging = Component<ContentSDKDebugging>(Tab("SDK Debugging", tab_sdk_debugging));
        w.content_sdk_debugging_logs = Component<ContentText>(Tab("SDK Debugging Logs", tab_sdk_debugging_logs));
        w.content_integration_test = Component<ContentIntegrationTest>(Tab("Integration tests", tab_integration_tests));
        Tab("Saved Data", tab_saved_data);
        w.content_general = Component<ContentGeneral>(Tab("General", tab_general));
        w.content_ab = Component<ContentAB>(Tab("A/B", tab_ab));
        if (w.content_general != null) w.content_general.Init();
        if (w.content_sdk_debugging != null) w.content_sdk_debugging.Init();
        PackageVersions.Init();
    }

    SceneObject? Tab(string name, SceneObject? template) =>
        template != null && console != null ? console.AddTab(name, template) : null;

    static T? Component<T>(SceneObject? tab) where T : Component => tab != null ? tab.GetComponent<T>() : null;

    protected override void Start()
    {
        AddCommand("close", "Closes console", _ => Close(), false);
        AddCommand("help", "List of all commands", Help, false);
        if (input_field != null) input_field.onEndEdit.AddListener(OnEndEdit);
        unlockDigest = ReadUnlockDigest();

        console_open = false;
        input_timeout = 0;
        input_active = false;
        SetShown(consoleContainer, false);
        if (console != null) SetShown(console.sceneObject, false);
        HideInput();

        if (SavedData.GetInt(KEY_SAVED_STATE, 0) > 0) Show();
    }

    protected override void Update()
    {
        if (!input_active && ActionButton.actions_couted >= CLICK_THRESHOLD)
        {
            ActionButton.actions_couted = 0;
            ShowInput(focus: true);
            input_timeout = INPUT_ACTIVATION_LIMIT;
            input_active = true;
        }
        if (input_active && !console_open)
        {
            input_timeout -= Time.unscaledDeltaTime;
            if (input_timeout <= 0) Close();
        }
        if (console_open) ShowStatus();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        console_open = false;
    }

    // ---- unlock and commands ----

    /// <summary>The unlock digest in lowercase, or none (with one warning) when the setting is no SHA-512 digest.</summary>
    static string? ReadUnlockDigest()
    {
        var key = Settings.GetString(KEY_SETTING, DEFAULT_KEY).Trim().ToLowerInvariant();
        if (key.Length == 128 && key.All(Uri.IsHexDigit)) return key;
        Log.Warning("DebugConsole: the setting \"" + KEY_SETTING + "\" is not a SHA-512 digest of 128 hexadecimal digits; the console cannot be unlocked");
        return null;
    }

    bool Unlocks(string line)
    {
        if (unlockDigest == null) return false;
        var digest = Convert.ToHexStringLower(SHA512.HashData(Encoding.UTF8.GetBytes(line)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(digest), Encoding.ASCII.GetBytes(unlockDigest));
    }

    /// <summary>The text field's end of edit: Enter, or a press elsewhere.</summary>
    void OnEndEdit(string line)
    {
        if (endingEditQuietly) return;
        line ??= "";
        if (input_field != null) input_field.SetTextWithoutNotify("");
        int blank = line.IndexOf(' ');
        string word = blank >= 0 ? line[..blank] : line;
        if (console_open)
        {
            if (word.Length == 0) return;
            if (!command_list.TryGetValue(word, out var command))
            {
                LogRow("Command '" + word + "' not found, use 'help' to get all commands");
                return;
            }
            Run(command, line);
            return;
        }
        if (Unlocks(line))
        {
            Show();
            return;
        }
        if (locked_command_list.TryGetValue(word, out var locked)) Run(locked, line);
        else Close();
    }

    static void Run(DebugConsoleCommand command, string line)
    {
        try { command.commandCallback(line); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Help(string line)
    {
        var list = new StringBuilder("List of all available commands:");
        foreach (var entry in command_list) list.Append("\n'").Append(entry.Key).Append("' - ").Append(entry.Value.description);
        LogRow(list.ToString());
    }

    /// <summary>A console answer in the Logs tab, in the colour of plain log lines.</summary>
    void LogRow(string row)
    {
        if (console != null && console.content_logs != null) console.content_logs.AddLog(row, (int)LogType.Log, -1);
    }

    // ---- window ----

    /// <summary>Opens the window (once) and shows every message captured while it was closed.</summary>
    public void Show()
    {
        if (console_open) return;
        SetShown(consoleContainer, true);
        console_open = true;
        if (console != null) SetShown(console.sceneObject, true);
        // The open window always has its command field.
        ShowInput(focus: false);
        SavedData.SetInt(KEY_SAVED_STATE, 1);
        if (console == null) return;
        if (droppedError) console.MarkDroppedError();
        droppedError = false;
        handlingLog = true;
        try
        {
            while (logsQueue.Count > 0) console.HandleLog(logsQueue.Dequeue());
        }
        finally { handlingLog = false; }
    }

    /// <summary>Closes the window and the command field; the closed state is saved.</summary>
    public void Close()
    {
        ActionButton.actions_couted = 0;
        input_active = false;
        console_open = false;
        SetShown(consoleContainer, false);
        if (console != null) SetShown(console.sceneObject, false);
        HideInput();
        SavedData.SetInt(KEY_SAVED_STATE, 0);
    }

    void ShowInput(bool focus)
    {
        // What is typed before the window opens may be the word: it shows as dots.
        if (input_field != null) input_field.contentType = console_open ? InputField.ContentType.Standard : InputField.ContentType.Password;
        if (input != null) SetShown(input.sceneObject, true);
        if (focus && input_field != null)
        {
            if (EventSystem.current == null) new SceneObject("EventSystem").AddComponent<EventSystem>().transform.SetParent(transform, false);
            input_field.ActivateInputField();
        }
    }

    /// <summary>Hides the field without its end of edit running as an entered line.</summary>
    void HideInput()
    {
        if (input == null) return;
        endingEditQuietly = true;
        try { SetShown(input.sceneObject, false); }
        finally { endingEditQuietly = false; }
    }

    static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }

    void ShowStatus()
    {
        if (txtGameInfo == null) return;
        application_text ??= "Game ID: " + Application.bundleIdentifier + ", v:" + Application.version + "\n";
        text.Clear()
            .Append(application_text)
            .Append("Scene ID: ").Append(SceneManager.GetActiveScene().name).Append('\n')
            .Append("Current time: ").Append(now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append("   FPS: ").Append(PerformancePopUp.FramesPerSecond(Time.unscaledDeltaTime));
        txtGameInfo.text = text.ToString();
    }

    /// <summary>Forgets the console and its queue (tests).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        console_open = false;
        logsQueue.Clear();
        droppedError = false;
        now = () => DateTime.Now;
        ActionButton.actions_couted = 0;
        LogEntry.ResetStatics();
    }
}
