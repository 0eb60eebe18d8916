using Engine;

namespace Bench;

/// <summary>
/// What the quick probes share: a quiet start with no network to wait on, a scratch data folder,
/// bytes and microseconds a call or a frame with the top allocation samples, and the host's shutdown.
/// </summary>
static class StepProbe
{
    /// <summary>
    /// Clears the engine's and the settings' state, keeps the log off the console and points the SDK's
    /// configuration hosts (and, with <paramref name="metrics"/>, its metrics host) at a closed port:
    /// no host answers, so the packed documents are used at once.
    /// </summary>
    public static void Prepare(bool metrics = false, bool quiet = true)
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        if (quiet) Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        if (metrics) Settings.Set("sdk.metrics_host", "http://127.0.0.1:9");
    }

    /// <summary>A new scratch data folder, "vexa-bench-<paramref name="name"/>-…" under the temporary folder.</summary>
    public static string Folder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexa-bench-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The behaviour's own frame method <paramref name="name"/> ("Update", "FixedUpdate", ...), bound once: calling it allocates nothing.</summary>
    public static Action Own(Behaviour target, string name) =>
        target.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.CreateDelegate<Action>(target);

    /// <summary>
    /// Runs <paramref name="call"/> <paramref name="warmup"/> times, then <paramref name="calls"/> times
    /// measured; with <paramref name="top"/> above 0 prints that many of the sampled allocating types.
    /// </summary>
    public static (double bytes, double us) Measure(Action call, int calls, int warmup = 1000, int top = 10)
    {
        for (int i = 0; i < warmup; i++) call();
        using var listener = top > 0 ? new AllocListener() : null;
        if (listener != null) listener.on = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) call();
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (listener != null)
        {
            listener.on = false;
            lock (listener.byType) foreach (var kv in listener.byType.OrderByDescending(k => k.Value).Take(top)) Console.WriteLine($"  {kv.Value,5} {kv.Key}");
        }
        return (bytes / (double)calls, clock.Elapsed.TotalMilliseconds * 1000 / calls);
    }

    /// <summary>
    /// Bytes and microseconds per frame of <paramref name="host"/> over <paramref name="frames"/> frames
    /// of <paramref name="dt"/>, after <paramref name="warmup"/> unmeasured ones, each frame after
    /// <paramref name="before"/>; <paramref name="top"/> as in <see cref="Measure"/>.
    /// </summary>
    public static (double bytes, double us) Frames(EngineHost host, int frames, int warmup = 0, Action? before = null, int top = 0, float dt = 1f / 60f)
    {
        Action frame = before == null ? () => host.Step(1, dt) : () => { before(); host.Step(1, dt); };
        return Measure(frame, frames, warmup, top);
    }

    /// <summary>The middle value of <paramref name="values"/> (the upper one of an even count), which it leaves sorted.</summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Quits the way the game does, waits for its saves and removes the data folder.</summary>
    public static void Stop(EngineHost host, string folder)
    {
        host.Quit();
        global::VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
