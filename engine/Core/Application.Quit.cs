using System.Diagnostics;

namespace Engine;

public static partial class Application
{
    static readonly List<Func<TimeSpan, bool>> drains = new();
    static readonly object drainGate = new();

    /// <summary>Set by <see cref="Quit"/>; the host runs the quit path at the end of the current frame.</summary>
    internal static bool quitRequested;

    /// <summary>How long the quit path waits, in total, for registered background work.</summary>
    public static TimeSpan quitDrainTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Asks the application to quit through the one quit path (at the end of this frame).</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Registers background work (saved-data writes) that the quit path waits for. The drain gets the
    /// time left and returns true once its work is finished.
    /// </summary>
    public static void RegisterQuitDrain(Func<TimeSpan, bool> drain)
    {
        lock (drainGate) drains.Add(drain);
    }

    public static void UnregisterQuitDrain(Func<TimeSpan, bool> drain)
    {
        lock (drainGate) drains.Remove(drain);
    }

    /// <summary>The quit path: OnApplicationQuit everywhere, drains with a bounded wait, preferences saved.</summary>
    internal static void RunQuitPath()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitRequested = false;
        Lifecycle.BroadcastQuit();

        Func<TimeSpan, bool>[] list;
        lock (drainGate) list = drains.ToArray();
        var clock = Stopwatch.StartNew();
        foreach (var drain in list)
        {
            var left = quitDrainTimeout - clock.Elapsed;
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            bool finished;
            try { finished = drain(left); }
            catch (Exception e) { Log.Exception(e); continue; }
            if (!finished) Log.Warning("Application.Quit: background work did not finish within the quit wait");
        }

        try { Prefs.Save(); }
        catch (Exception e) { Log.Exception(e); }
        isPlaying = false;
        Log.Close();
    }

    internal static void ResetQuitState()
    {
        lock (drainGate) drains.Clear();
        quitRequested = false;
        isQuitting = false;
        quitDrainTimeout = TimeSpan.FromSeconds(2);
    }
}
