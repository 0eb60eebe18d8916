/*
 * Keeps timed calls in one shared list that Run goes through once a frame. Cancelling only marks
 * an entry, so indices stay valid when an action cancels calls while Run is looping; Run squeezes
 * marked entries out at its end. Each owner's pendingInvokes counts its unmarked entries, which
 * lets CancelAll skip the scan at zero.
 */
namespace Engine;

/// <summary>Timed calls of <see cref="Behaviour.Invoke"/> and <see cref="Behaviour.InvokeRepeating"/> (scaled time).</summary>
internal static class Invokes
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public Action action = null!;
        /// <summary>
        /// Absolute scaled time in seconds, not a remaining delay.
        /// </summary>
        public double due;
        /// <summary>
        /// Seconds between repeats; zero fires on each Run, negative fires once.
        /// </summary>
        public float rate;
        public bool cancelled;
    }

    static readonly List<Entry> entries = new();
    static int cancelledCount;

    internal static void Reset()
    {
        entries.Clear();
        cancelledCount = 0;
    }

    internal static void Add(Behaviour owner, Action action, float delay, float rate)
    {
        if (owner.isDestroyed) return;
        entries.Add(new Entry { owner = owner, action = action, due = Time.timeAsDouble + Math.Max(0f, delay), rate = rate });
        owner.pendingInvokes++;
    }

    /// <summary>
    /// The early return keeps both counters exact when an entry is dropped twice.
    /// </summary>
    static void Drop(Entry e)
    {
        if (e.cancelled) return;
        e.cancelled = true;
        e.owner.pendingInvokes--;
        cancelledCount++;
    }

    internal static void CancelAll(Behaviour owner)
    {
        if (owner.pendingInvokes == 0) return;
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].owner, owner)) Drop(entries[i]);
    }

    /// <summary>
    /// Delegates compare by target and method, so a newly made delegate of the same method matches.
    /// </summary>
    internal static void Cancel(Behaviour owner, Action action)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].owner, owner) && entries[i].action == action) Drop(entries[i]);
    }

    internal static bool IsInvoking(Behaviour owner, Action action)
    {
        for (int i = 0; i < entries.Count; i++)
            if (!entries[i].cancelled && ReferenceEquals(entries[i].owner, owner) && entries[i].action == action) return true;
        return false;
    }

    /// <summary>Fires what is due, at most once per entry and frame; inactive objects hold their calls.</summary>
    internal static void Run()
    {
        // Count taken up front: calls added by an action wait for the next Run, even with no
        // delay.
        int n = entries.Count;
        double now = Time.timeAsDouble;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (e.owner.isDestroyed) { Drop(e); continue; }
            if (now < e.due || !e.owner.owner.activeInHierarchyFlag || e.owner.destroyPending) continue;
            // Rescheduled before the call, so a throw can't cause a refire and an action can
            // cancel its own repeat. Stepping from due rather than now keeps the rhythm: due 1.0,
            // rate 0.5, now 2.2 gives 1.5, and later frames catch up one call at a time.
            if (e.rate > 0f) e.due += e.rate;
            else if (e.rate == 0f) e.due = now;
            else Drop(e);
            try { e.action(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        if (cancelledCount > 0)
        {
            int w = 0;
            for (int r = 0; r < entries.Count; r++)
                if (!entries[r].cancelled) entries[w++] = entries[r];
            entries.RemoveRange(w, entries.Count - w);
            cancelledCount = 0;
        }
    }
}
