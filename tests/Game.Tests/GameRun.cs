using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;

namespace Game.Tests;

/// <summary>
/// The game's scenes on a headless host over a temporary data folder, started straight at a scene
/// (the saved data is initialised first, as the intro would). The scenes spawn the saved character
/// from the game's own "PlayerSkins/" models.
/// </summary>
public sealed class GameRun : IDisposable
{
    public readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-game-" + Guid.NewGuid().ToString("N")[..8]);
    public EngineHost host { get; private set; } = null!;
    readonly List<(string message, LogType type)> log = new();

    public GameRun()
    {
        Directory.CreateDirectory(folder);
        EngineHost.ResetStatics();
        // The SDK's statics too: a mediation state a test set (rewarded ads on) must not reach the next test.
        SdkStatics.Reset();
        GameStatics.Reset();
        Settings.Reset();
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        Settings.Set("sdk.metrics_host", "http://127.0.0.1:9");
        Application.isHandheld = true;
        Application.platform = RuntimePlatform.Android;
        Log.messageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (log) log.Add((message, type));
    }

    public string[] Errors
    {
        get { lock (log) return log.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToArray(); }
    }

    /// <summary>Forgets what was logged so far (a test that cares only about what follows).</summary>
    public void ClearLog()
    {
        lock (log) log.Clear();
    }

    public string[] Warnings
    {
        get { lock (log) return log.Where(l => l.type == LogType.Warning).Select(l => l.message).ToArray(); }
    }

    /// <summary>
    /// Starts at <paramref name="scene"/>; <paramref name="saved"/> writes saved data first. A developer
    /// start does not jump to the saved last scene, as inside the editor.
    /// </summary>
    public GameRun Start(int scene, Action? saved = null, bool developerStart = true, Action<InputState>? input = null, bool bare = false,
        int width = 1280, int height = 720)
    {
        var options = new EngineHostOptions { DataPath = folder, StartScene = scene, ScreenWidth = width, ScreenHeight = height };
        options.Startup.Add(("Game content", () =>
        {
            EngineHost.RegisterStaticReset(GameStatics.Reset);
            ContentRegistry.Register();
            // A bare scene keeps its kit (manager, HUD, rig) on plain walkable ground, away from any furniture or river.
            if (bare) ContentRegistry.ReplaceScene((SceneList.SCENE_INDEX)scene, _ => BareGround());
            SavedData.Init();
            if (saved != null) saved();
            if (developerStart) GameManager.SkipNextSceneJump();
        }));
        host = new EngineHost(options);
        if (input != null) input(host.Input);
        host.Step();
        return this;
    }

    /// <summary>Quits the way the game does (saving), then starts again at <paramref name="scene"/> over the same data folder.</summary>
    public GameRun Restart(int scene, bool bare = false)
    {
        host.Quit();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        EngineHost.ResetStatics();
        GameStatics.Reset();
        return Start(scene, bare: bare);
    }

    static void BareGround()
    {
        var ground = new SceneObject("Ground") { layer = LayerMask.NameToLayer("Walkable") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(80, 1, 80);
    }

    public static int ActiveScene => SceneManager.GetActiveScene().buildIndex;

    public static PlayerController Player => GameManager.ReturnPlayerRefrence()!;

    /// <summary>Runs frames until <paramref name="scene"/> is active and its objects have started.</summary>
    public void RunUntilScene(int scene, float limit = 5f)
    {
        Assert.True(host.RunUntil(() => ActiveScene == scene, limit), "scene " + scene + " not reached; at " + ActiveScene);
        host.Step();
    }

    /// <summary>Taps the middle of the named object's rectangle (press one frame, release the next).</summary>
    public void Tap(string name) => Tap(Find(name));

    /// <summary>Taps the middle of <paramref name="rt"/> (press one frame, release the next).</summary>
    public void Tap(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        host.Input.SetMouse(at, true);
        host.Step();
        host.Input.SetMouse(at, false);
        host.Step();
    }

    public static RectTransform Find(string name) =>
        (RectTransform)EngineObject.FindObjectsOfType<SceneObject>(includeInactive: true).Single(o => o.name == name).transform;

    public void Dispose()
    {
        Log.messageReceived -= OnLog;
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        if (host != null) host.Dispose();
        EngineHost.ResetStatics();
        SdkStatics.Reset();
        GameStatics.Reset();
        Settings.Reset();
        Time.timeScale = 1;
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
