namespace Engine;

/// <summary>
/// Scene changes. <see cref="LoadScene(int)"/> takes effect at the end of the frame: the old scene's
/// objects are disabled and destroyed (except those kept across loads), the builder runs, every new
/// object wakes in creation order, <see cref="sceneLoaded"/> fires, and Start runs before the first
/// Update. A load requested while a scene is waking (builder, wakes, sceneLoaded) pre-empts that
/// scene: its Start never runs, its sceneLoaded does not fire, and the new load proceeds at once.
/// </summary>
public static class SceneManager
{
    const int MaxChainedLoads = 16;
    static int nextHandle = 2;
    internal static Scene activeScene = new(1, -1, "");
    internal static readonly Scene keptScene = new(-1, -1, "KeepAcrossLoads");

    static SceneTable.Entry? pendingEntry;
    static AsyncOperation? pendingOp;
    static bool requestedWhileWaking;

    /// <summary>True while a scene is being built and woken.</summary>
    internal static bool waking;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static int sceneCountInBuildSettings => SceneTable.count;

    public static Scene GetActiveScene() => activeScene;

    /// <summary>Moves a root object (with its hierarchy) into <paramref name="scene"/>, e.g. one kept across a load back into the new scene.</summary>
    public static void MoveGameObjectToScene(SceneObject o, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.isTemplate) { Log.Error("SceneManager.MoveGameObjectToScene: a template belongs to no scene"); return; }
        if (!ReferenceEquals(o.transformComponent.parentTransform, null)) { Log.Error("SceneManager.MoveGameObjectToScene: only a root object moves between scenes"); return; }
        SceneRegistry.SetSceneRecursive(o, scene, false);
    }

    internal static void Reset(bool keepHandlers = false)
    {
        nextHandle = 2;
        activeScene = new Scene(1, -1, "");
        pendingEntry = null;
        pendingOp = null;
        requestedWhileWaking = false;
        waking = false;
        if (!keepHandlers) sceneLoaded = null;
    }

    public static void LoadScene(int buildIndex)
    {
        var e = SceneTable.Get(buildIndex);
        if (e is null) { Log.Error("SceneManager.LoadScene: no scene with build index " + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; the current scene stays"); return; }
        Request(e, null);
    }

    public static void LoadScene(string sceneName)
    {
        var e = SceneTable.Get(sceneName);
        if (e is null) { Log.Error("SceneManager.LoadScene: no scene named \"" + sceneName + "\"; the current scene stays"); return; }
        Request(e, null);
    }

    /// <summary>
    /// Loads across frames. For an index with no entry an error is logged, the current scene stays,
    /// and the returned operation never completes.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        var e = SceneTable.Get(buildIndex);
        if (e is null) { Log.Error("SceneManager.LoadSceneAsync: no scene with build index " + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; the current scene stays"); return op; }
        Request(e, op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        var e = SceneTable.Get(sceneName);
        if (e is null) { Log.Error("SceneManager.LoadSceneAsync: no scene named \"" + sceneName + "\"; the current scene stays"); return op; }
        Request(e, op);
        return op;
    }

    static void Request(SceneTable.Entry e, AsyncOperation? op)
    {
        if (pendingOp is not null && !ReferenceEquals(pendingOp, op))
        {
            Log.Warning("SceneManager: the load of \"" + (pendingEntry is null ? "" : pendingEntry.name) + "\" was replaced by \"" + e.name + "\"");
            pendingOp.Abandon();
        }
        pendingEntry = e;
        pendingOp = op;
        requestedWhileWaking = waking;
    }

    /// <summary>End of frame: advances an async load, or performs a requested load (and any load it pre-empts with).</summary>
    internal static void ProcessPending()
    {
        for (int chain = 0; pendingEntry is not null; chain++)
        {
            if (chain >= MaxChainedLoads)
            {
                Log.Error("SceneManager: scenes keep requesting loads while waking; stopped after " + MaxChainedLoads.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chained loads");
                pendingEntry = null;
                pendingOp = null;
                return;
            }
            var op = pendingOp;
            if (op is not null)
            {
                if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + 0.45f);
                if (op.progress < 0.9f || !op.allowSceneActivation) return;
            }
            var e = pendingEntry;
            pendingEntry = null;
            pendingOp = null;
            requestedWhileWaking = false;
            LoadNow(e);
            bool preempted = pendingEntry is not null && pendingOp is null && requestedWhileWaking;
            if (op is not null) op.Finish();
            // A synchronous request made while waking pre-empts at once; anything else waits for
            // the next frame's end (an async request runs its frames).
            if (!preempted) return;
        }
    }

    /// <summary>Unloads the active scene and builds and wakes <paramref name="e"/>.</summary>
    static void LoadNow(SceneTable.Entry e)
    {
        var old = activeScene;
        Destruction.UnloadScene(old);
        activeScene = new Scene(nextHandle++, e.buildIndex, e.name);
        waking = true;
        try
        {
            Lifecycle.HoldWakes();
            try { e.builder(activeScene); }
            catch (Exception ex) { Log.Exception(ex); }
            finally { Lifecycle.ReleaseWakes(); }
            if (!(pendingEntry is not null && pendingOp is null && requestedWhileWaking))
            {
                try { sceneLoaded?.Invoke(activeScene, LoadSceneMode.Single); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            waking = false;
        }
        // Objects destroyed while waking (a second singleton) go now, before any Start.
        Destruction.RunEndOfFrame();
    }

    internal static bool hasPendingLoad => pendingEntry is not null;
}
