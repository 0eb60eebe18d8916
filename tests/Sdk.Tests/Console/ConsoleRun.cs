using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.UI;
using Sdk.Tests.RootTests;
using VexaWORKS.Utils.Debug.Console;
using Console = VexaWORKS.Utils.Debug.Console.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>
/// The console on a headless 1280 × 720 screen under a stand-in SDK root, over a temporary data
/// folder, unlocked by a test word. <see cref="Restart"/> quits and starts again on the same folder.
/// Taps and typing go through the event system as a tester's would.
/// </summary>
public sealed class ConsoleRun : IDisposable
{
    public const string WORD = "owl test word";
    public const int SCENE = 5;
    public static readonly string Digest = Convert.ToHexStringLower(SHA512.HashData(Encoding.UTF8.GetBytes(WORD)));

    public string Folder { get; }
    public EngineHost host { get; private set; } = null!;
    public DebugConsole console => DebugConsole.instance!;
    public Console window => console.console!;
    readonly List<(string message, LogType type)> log = new();
    readonly int width, height;

    /// <summary>Runs in the test scene after the console is built (game objects of a test).</summary>
    public Action<Scene>? BuildScene { get; set; }
    /// <summary>Settings of each run, before the console starts.</summary>
    public Action? Configure { get; set; }

    public ConsoleRun(int width = 1280, int height = 720, bool start = true)
    {
        this.width = width;
        this.height = height;
        Folder = Path.Combine(Path.GetTempPath(), "vexa-console-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        if (start) Start();
    }

    public void Start()
    {
        EngineHost.ResetStatics();
        SdkRun.ResetSdk();
        Log.writeToStandardError = false;
        Log.messageReceived += OnLog;
        Settings.Set(DebugConsole.KEY_SETTING, Digest);
        Configure?.Invoke();
        var options = new EngineHostOptions { DataPath = Folder, ScreenWidth = width, ScreenHeight = height };
        options.Startup.Add(("Debug console log capture", DebugConsole.CaptureLogs));
        options.Startup.Add(("Console test scene", () => SceneTable.Register(SCENE, "ConsoleTest", Build)));
        host = new EngineHost(options);
        VexaWORKS.SavedData.Init();
        SceneManager.LoadScene(SCENE);
        host.Step(2);
    }

    void Build(Scene scene)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("VexaWORKS");
        DebugConsoleBuilder.Build(root.transform);
        BuildScene?.Invoke(scene);
    }

    /// <summary>Quits through the normal path and starts a fresh process's statics on the same folder.</summary>
    public void Restart()
    {
        host.Quit();
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Start();
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (log) log.Add((message, type));
    }

    public string[] Lines(LogType type)
    {
        lock (log) return log.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    // ---- pointer and keyboard ----

    public void Click(Vector2 at)
    {
        host.Input.SetMouse(at, true);
        host.Step();
        host.Input.SetMouse(at, false);
        host.Step();
    }

    public void Click(RectTransform rt) => Click(rt.GetScreenRect().center);

    public void Click(Component c) => Click((RectTransform)c.transform);

    public static Vector2 TopCentre => new(Screen.width / 2f, Screen.height - 20);
    public static Vector2 Elsewhere => new(Screen.width * 0.7f, Screen.height * 0.4f);

    /// <summary>Seven presses in the unlock square: the command field opens.</summary>
    public void Gesture()
    {
        for (int i = 0; i < DebugConsole.CLICK_THRESHOLD; i++) Click(TopCentre);
    }

    /// <summary>Types a line into the focused field and ends it with Enter.</summary>
    public void Enter(string line)
    {
        if (line.Length > 0)
        {
            host.Input.inputString = line;
            host.Step();
        }
        host.Input.inputString = "\n";
        host.Step();
    }

    /// <summary>The gesture, then the word: the window opens.</summary>
    public void Unlock()
    {
        Gesture();
        Enter(WORD);
        host.Step(); // lays the window out
    }

    public bool FieldShown => console.input!.sceneObject.activeInHierarchy;

    /// <summary>The rows of a text tab, oldest first.</summary>
    public static List<LogEntry> Rows(ContentText tab) =>
        Enumerable.Range(0, tab.transform_content_list!.childCount)
            .Select(i => tab.transform_content_list.GetChild(i).GetComponent<LogEntry>()!)
            .ToList();

    public List<LogEntry> LogRows => Rows(window.content_logs!);

    /// <summary>Shows a tab and lets one frame lay it out.</summary>
    public void ShowTab(string name)
    {
        window.ShowCustomTab(window.custom_tabs.Single(t => t.name == "Tab-" + name));
        host.Step();
    }

    public void Dispose()
    {
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        SdkRun.ResetSdk();
        Settings.Reset();
        Prefs.DeleteAll();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
