using Engine;

namespace Platform.AdNetworks;

/// <summary>
/// The stand-in plugins' own timers, on real time. They tick in every frame: from the main-thread pump
/// while the game runs and from the host's paused frame while an ad covers it, so a plugin keeps
/// loading and counting down while the game stands still, as a device's plugin does. Main thread only.
/// </summary>
public static class StandInClock
{
    sealed class Timer
    {
        public double due;
        public long order;
        public Action action = null!;
    }

    static readonly List<Timer> timers = new();
    static readonly Action pumpTick = PumpTick;
    static long nextOrder;
    static bool tickPosted;
    static bool hooked;

    /// <summary>Timers not yet run.</summary>
    public static int pending => timers.Count;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed (at the earliest in a later frame).</summary>
    public static void After(double seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        timers.Add(new Timer { due = Time.realtimeAsDouble + seconds, order = nextOrder++, action = action });
        Hook();
    }

    static void Hook()
    {
        if (!hooked)
        {
            hooked = true;
            EngineHost.pausedFrame += Tick;
            EngineHost.RegisterStaticReset(Reset);
        }
        if (!tickPosted)
        {
            tickPosted = true;
            MainThread.Post(pumpTick);
        }
    }

    static void PumpTick()
    {
        tickPosted = false;
        Tick();
        if (timers.Count > 0)
        {
            tickPosted = true;
            MainThread.Post(pumpTick);
        }
    }

    /// <summary>Runs every due timer, earliest first (ties in the order they were set).</summary>
    public static void Tick()
    {
        double now = Time.realtimeAsDouble;
        while (true)
        {
            int pick = -1;
            for (int i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                if (t.due > now) continue;
                if (pick < 0 || t.due < timers[pick].due || (t.due == timers[pick].due && t.order < timers[pick].order)) pick = i;
            }
            if (pick < 0) return;
            var timer = timers[pick];
            timers.RemoveAt(pick);
            try { timer.action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Drops every timer (the engine's static reset, and the plugins' resets).</summary>
    public static void Reset()
    {
        timers.Clear();
        tickPosted = false;
        if (hooked) EngineHost.pausedFrame -= Tick;
        hooked = false;
    }
}
