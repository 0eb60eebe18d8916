using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// A scrolling text tab: "Versions", "Logs" (engine messages, command answers, status lines) or
/// "SDK Debugging Logs" (the SDK log, filtered per service). The Logs and SDK tabs can copy their
/// text and save it to a file; the Logs tab can pause the capture and clear the error indicator.
/// </summary>
public class ContentText : Behaviour
{
    public const string PAUSE_TEXT = "Pause Logs";
    public const string CONTINUE_TEXT = "Continue Logs";
    /// <summary>Rows of the view counted as "at the bottom", in layout units.</summary>
    public const float NEAR_BOTTOM = 40;

    // Set with the scene.
    public Transform? transform_content_list;
    public LogEntry? rowTemplate;
    public ScrollRect? scroll_rect;
    public RectTransform? rt;
    public Label? stop_button_text;
    public List<Color> log_colors = new();
    public int rows_limit = 50;
    public bool isSDKLogs;

    public int shouldScrollDown;
    public DebugLog? lastDebugLog;
    public LogEntry? lastLogEntry;

    static readonly StringBuilder shared = new();

    /// <summary>Adds a row at the end of the list: filter 0 or more marks an SDK-log row of that service.</summary>
    public LogEntry? AddLog(string text, int colorIndex, int filter)
    {
        if (rowTemplate == null || transform_content_list == null) return null;
        var row = Instantiate(rowTemplate, transform_content_list);
        if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
        if (filter >= 0)
        {
            row.sceneObject.AddComponent<SDKDebuggingLogEntry>().Init((SDKDebug.ServiceName)filter);
            row.is_debug_log = true;
        }
        row.Init(text, Colour(colorIndex));
        Trim();
        if (scroll_rect != null && rt != null && scroll_rect.verticalNormalizedPosition <= NEAR_BOTTOM / Math.Max(1f, rt.rect.height))
        {
            if (rt != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            scroll_rect.verticalNormalizedPosition = 0;
            shouldScrollDown = 3;
        }
        return row;
    }

    Color Colour(int index) => index >= 0 && index < log_colors.Count ? log_colors[index] : Color.white;

    /// <summary>An engine message: a new row, or one more on the counter of the row of a run of the same message.</summary>
    public void AddLog(DebugLog log)
    {
        var row = shared.Clear()
            .Append(log.logString).Append('\n')
            .Append(log.stackTrace).Append(log.sceneName).Append('\n')
            .Append(log.time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append('\n')
            .ToString();
        if (lastDebugLog != null && lastLogEntry != null && lastDebugLog.logString == log.logString && lastDebugLog.stackTrace == log.stackTrace)
        {
            lastLogEntry.IncreaseCounter();
            lastLogEntry.UpdateText(row);
            return;
        }
        var entry = AddLog(row, (int)log.type, -1);
        if (entry == null) return;
        lastLogEntry = entry;
        lastDebugLog = log;
    }

    /// <summary>The SDK tab takes the SDK log lines waiting since the last call, oldest first.</summary>
    public void FillLogs()
    {
        if (!isSDKLogs) return;
        ContentSDKDebugging.DrainLogQueue(AddSDKRow);
    }

    void AddSDKRow(string text, SDKDebug.ServiceName service) => AddLog(text, 0, (int)service);

    /// <summary>
    /// Keeps the newest <see cref="rows_limit"/> rows. Runs as rows arrive, shown or not, so a hidden
    /// tab never piles rows up.
    /// </summary>
    void Trim()
    {
        var list = transform_content_list;
        if (list == null) return;
        while (list.childCount > Math.Max(0, rows_limit))
        {
            var oldest = list.GetChild(0);
            var row = oldest.GetComponent<LogEntry>();
            if (row != null) LogEntry.Discard(row);
            else DestroyImmediate(oldest.sceneObject);
        }
    }

    protected override void OnEnable()
    {
        FillLogs();
        ScrollToBottom();
        if (scroll_rect != null) scroll_rect.horizontalNormalizedPosition = 0;
        shouldScrollDown = 3;
    }

    protected override void Update()
    {
        Trim();
        FillLogs();
        if (shouldScrollDown > 0)
        {
            shouldScrollDown--;
            ScrollToBottom();
        }
    }

    void ScrollToBottom()
    {
        if (rt != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        if (scroll_rect != null) scroll_rect.verticalNormalizedPosition = 0;
    }

    // ---- buttons ----

    public void ChangePauseState()
    {
        var window = DebugConsole.instance != null ? DebugConsole.instance.console : null;
        if (window == null) return;
        window.logsActive = !window.logsActive;
        if (stop_button_text != null) stop_button_text.text = window.logsActive ? PAUSE_TEXT : CONTINUE_TEXT;
    }

    public void ClearWarningIndicator()
    {
        var window = DebugConsole.instance != null ? DebugConsole.instance.console : null;
        if (window != null) window.ClearIndicator();
    }

    public void CopyLogs(bool debug_logs)
    {
        Clipboard.text = debug_logs ? GetContentText(true) : GetLogsText();
        Log.Info("Logs were coppied");
    }

    /// <summary>
    /// Writes the tab's text beside the game's data as "_" + bundle id + "_" + the minute + "_logs.txt"
    /// (or "_sdk_logs.txt"); a later save in the same minute replaces it.
    /// </summary>
    public void SaveLogs(bool debug_logs)
    {
        var content = debug_logs ? GetContentText(true) : GetLogsText();
        // ':' cannot stand in a Windows file name.
        var minute = DebugConsole.now().ToString(OperatingSystem.IsWindows() ? "HH-mm" : "HH:mm", CultureInfo.InvariantCulture);
        var path = Path.Combine(Application.persistentDataPath, "_" + Application.bundleIdentifier + "_" + minute + (debug_logs ? "_sdk_logs" : "_logs") + ".txt");
        FileWrapper.WriteFileAsync(path, content, code =>
        {
            if (code == FileTaskCode.Success) Log.Info("Logs were saved in: " + path);
            else Log.Error("Logs were not saved in: " + path + " (" + code + ")");
        });
    }

    // ---- text ----

    /// <summary>The full text of every live row of the SDK log (true) or of every other row (false), one after another.</summary>
    public string GetContentText(bool debug)
    {
        LogEntry.instances.RemoveAll(r => !r);
        var text = shared.Clear();
        foreach (var row in LogEntry.instances)
            if (row.is_debug_log == debug) text.Append(row.full_text).Append('\n');
        return text.ToString();
    }

    /// <summary>The Logs text, after status lines of the configuration and the ad services have been logged into it.</summary>
    public string GetLogsText()
    {
        var settings = AppConfig.settings;
        if (settings != null)
        {
            PrintLog("AppConfig.settings.ads_enabled: " + Flag(settings.ads_enabled));
            PrintLog("AppConfig.settings.rewarded_ads_enabled: " + Flag(settings.rewarded_ads_enabled));
            PrintLog("AppConfig.settings.interstitial_ads_enabled: " + Flag(settings.interstitial_ads_enabled));
        }
        PrintLog("AdServices.state: " + AdServices.state.ToString(CultureInfo.InvariantCulture));
        return GetContentText(false);
    }

    static string Flag(bool value) => value ? "True" : "False";

    /// <summary>A console status line, shown exactly like an engine message.</summary>
    public void PrintLog(string text)
    {
        var window = DebugConsole.instance != null ? DebugConsole.instance.console : null;
        if (window == null) return;
        window.HandleLog(new DebugLog(text, "", LogType.Log, SceneManager.GetActiveScene().name, DebugConsole.now()));
    }
}
