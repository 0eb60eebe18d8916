namespace Engine;

/// <summary>
/// Runs the engine: headless with a scripted clock and scripted input (tests), or driven by a window
/// backend (<see cref="Run"/>). Engine state is static; one host lives at a time and
/// <see cref="Dispose"/> resets that state so the next host starts clean.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static readonly List<Action> resets = new();
    static readonly HashSet<string> pauseReasons = new(StringComparer.Ordinal);
    static bool paused;
    static bool focused = true;
    bool disposed;

    /// <summary>The running host, if any.</summary>
    public static EngineHost? current { get; private set; }

    /// <summary>The pause reason of <see cref="SetPaused(bool)"/> (the platform pausing the whole application).</summary>
    public const string PAUSE_REASON_APPLICATION = "application";

    /// <summary>
    /// Runs each frame while the application is paused (no frames reach the scenes then). The frame's
    /// input has been read (the static Input), so an overlay in front can take its own taps.
    /// </summary>
    public static event Action? pausedFrame;

    public EngineHostOptions Options { get; }
    public IEngineBackend? Backend => Options.Backend;

    /// <summary>The input the next frames read; tests write it, a backend fills it each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>True once the quit path has run.</summary>
    public bool hasQuit { get; private set; }

    public EngineHost(EngineHostOptions? options = null)
    {
        if (current is not null)
        {
            Log.Warning("EngineHost: a previous host was not disposed; resetting its objects and timers");
            ResetStatics(keepRegistrations: true);
        }
        Options = options ?? new EngineHostOptions();
        current = this;

        var dataPath = Options.DataPath;
        if (string.IsNullOrEmpty(dataPath)) dataPath = Path.Combine(Path.GetTempPath(), "VexaTown-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        Application.persistentDataPath = dataPath;
        Screen.Set(Options.ScreenWidth, Options.ScreenHeight, Options.ScreenDpi);
        Application.isPlaying = true;
        MainThread.Install();

        foreach (var (name, run) in Options.Startup)
        {
            try { run(); }
            catch (Exception e) { Log.Error("Startup hook \"" + name + "\" failed: " + e.Message); Log.Exception(e); }
        }

        if (Options.StartScene is int first)
        {
            SceneManager.LoadScene(first);
            SceneManager.ProcessPending();
            FrameLoop.Tidy();
        }
    }

    public static bool isPaused => paused;
    public static bool hasFocus => focused;

    /// <summary>Pauses or resumes the application for the platform's own reason (<see cref="PAUSE_REASON_APPLICATION"/>).</summary>
    public static void SetPaused(bool value) => SetPaused(PAUSE_REASON_APPLICATION, value);

    /// <summary>
    /// Holds or releases one reason to pause (a stand-in ad in front, the window minimised). The
    /// application is paused while any reason holds; OnApplicationPause reaches every woken behaviour
    /// of an active object only when that changes.
    /// </summary>
    public static void SetPaused(string reason, bool value)
    {
        ArgumentNullException.ThrowIfNull(reason);
        bool changed = value ? pauseReasons.Add(reason) : pauseReasons.Remove(reason);
        if (!changed) return;
        bool now = pauseReasons.Count > 0;
        if (paused == now) return;
        paused = now;
        Lifecycle.BroadcastPause(now);
    }

    /// <summary>Whether the reason is holding the pause.</summary>
    public static bool IsPausedFor(string reason) => pauseReasons.Contains(reason);

    /// <summary>Focus change: OnApplicationFocus to every woken behaviour of an active object.</summary>
    public static void SetFocus(bool value)
    {
        if (focused == value) return;
        focused = value;
        Lifecycle.BroadcastFocus(value);
    }

    public void SetScreenSize(int width, int height) => Screen.Set(width, height, Screen.dpi);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !hasQuit; i++) Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        if (dt <= 0f) throw new ArgumentOutOfRangeException(nameof(dt), "EngineHost.StepSeconds: the frame time must be positive");
        int frames = (int)Math.Ceiling(seconds / (double)dt - 1e-6);
        Step(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame) or the limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds, float dt = 1f / 60f)
    {
        if (dt <= 0f) throw new ArgumentOutOfRangeException(nameof(dt), "EngineHost.RunUntil: the frame time must be positive");
        double elapsed = 0;
        while (!hasQuit)
        {
            if (condition()) return true;
            if (elapsed >= limitSeconds - 1e-6) return false;
            Frame(dt);
            elapsed += dt;
        }
        return condition();
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Frame(float dt)
    {
        if (hasQuit || disposed) return;
        var backend = Options.Backend;
        if (backend is not null)
        {
            try { backend.PollInput(Input); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (paused)
        {
            Time.AdvanceRealtime(dt);
            global::Engine.Input.BeginFrame(Input, dt);
            try { pausedFrame?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
            if (backend is not null)
            {
                try { backend.Render(); backend.Present(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        else
        {
            FrameLoop.Run(dt, backend, Input);
        }
        if (Application.quitRequested || (backend is not null && backend.CloseRequested)) Quit();
    }

    /// <summary>Drives frames from the backend's clock until the application quits.</summary>
    public void Run(int maxFrames = -1)
    {
        var backend = Options.Backend ?? throw new InvalidOperationException("EngineHost.Run needs a backend");
        double last = backend.Now;
        for (int frame = 0; !hasQuit && (maxFrames < 0 || frame < maxFrames); frame++)
        {
            double now = backend.Now;
            float dt = (float)Math.Max(0, now - last);
            last = now;
            Frame(dt);
            int target = Application.targetFrameRate;
            if (target > 0)
            {
                double wait = 1.0 / target - (backend.Now - now);
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        if (!hasQuit) Quit();
    }

    /// <summary>Runs the quit path (once): OnApplicationQuit everywhere, bounded drains, preferences saved.</summary>
    public void Quit()
    {
        if (hasQuit) return;
        hasQuit = true;
        Application.RunQuitPath();
    }

    /// <summary>Resets the engine's static state; the next host starts clean.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(current, this)) ResetStatics();
    }

    /// <summary>Adds a reset that <see cref="ResetStatics"/> runs every time (modules with static state).</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (resets)
            if (!resets.Contains(reset)) resets.Add(reset);
    }

    /// <summary>Forgets every object, scene, timer and setting of the engine (tests).</summary>
    /// <summary>The random seed a reset leaves, so runs after it repeat exactly.</summary>
    public const int RESET_SEED = 20261227;

    public static void ResetStatics() => ResetStatics(keepRegistrations: false);

    /// <summary>With <paramref name="keepRegistrations"/> what a test sets up before its host (scene table, templates, tags,
    /// layer names, settings, log listeners) stays.</summary>
    static void ResetStatics(bool keepRegistrations)
    {
        current = null;
        // A fixed seed, so a headless run (every test) draws the same numbers each time.
        Rng.InitState(RESET_SEED);
        paused = false;
        pauseReasons.Clear();
        focused = true;
        pausedFrame = null;
        Lifecycle.Reset();
        Coroutines.Reset();
        Invokes.Reset();
        Destruction.Reset();
        SceneRegistry.Reset();
        SceneManager.Reset(keepHandlers: keepRegistrations);
        if (!keepRegistrations)
        {
            SceneTable.Reset();
            Resources.Reset();
            Tags.Reset();
            LayerMask.Reset();
        }
        NativeMessages.Reset();
        Screen.Reset();
        Time.Reset();
        global::Engine.Input.Reset();
        MainThread.ResetForTests();
        Prefs.ResetForTests();
        if (!keepRegistrations)
        {
            Settings.Reset();
            Log.ResetForTests();
            Application.ResetReachability();
        }
        Application.ResetQuitState();
        Application.isPlaying = false;
        Action[] extra;
        lock (resets) extra = resets.ToArray();
        foreach (var r in extra)
        {
            try { r(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
