namespace Engine;

/// <summary>
/// Wakes, enables and disables components as objects become active or inactive, and keeps the
/// per-phase behaviour lists. While a scene builder, a template build or a clone is in progress
/// waking is held, then released in creation order.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Greater than zero while waking is held.</summary>
    internal static int wakeHold;
    static readonly List<Component> heldWakes = new();

    internal static readonly List<Behaviour> startQueue = new();
    internal static readonly BehaviourList fixedUpdates = new();
    internal static readonly BehaviourList updates = new();
    internal static readonly BehaviourList lateUpdates = new();
    /// <summary>Every behaviour, for application-wide messages (pause, focus, quit).</summary>
    internal static readonly BehaviourList all = new();

    internal static void Reset()
    {
        wakeHold = 0;
        foreach (var c in heldWakes) c.wakeHeld = false;
        heldWakes.Clear();
        startQueue.Clear();
        fixedUpdates.Clear();
        updates.Clear();
        lateUpdates.Clear();
        all.Clear();
    }

    internal static void HoldWakes() => wakeHold++;

    /// <summary>Ends one hold; the outermost release wakes every held component in creation order.</summary>
    internal static void ReleaseWakes()
    {
        if (--wakeHold > 0) return;
        wakeHold = 0;
        if (heldWakes.Count == 0) return;
        // Callbacks may hold and release again (an Instantiate inside Awake): that inner batch wakes
        // at its own release, so this batch works on its own copy.
        var batch = heldWakes.ToArray();
        heldWakes.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            var c = batch[i];
            c.wakeHeld = false;
            if (c.isDestroyed || c.owner.isDestroyed || !c.owner.activeInHierarchyFlag) continue;
            WakeAndEnable(c);
        }
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c.owner.isTemplate) return;
        if (c is Behaviour b) Register(b);
        if (wakeHold > 0) { Hold(c); return; }
        if (c.owner.activeInHierarchyFlag) WakeAndEnable(c);
    }

    /// <summary>Adds a behaviour to the phase lists its type overrides (append keeps creation order).</summary>
    internal static void Register(Behaviour b)
    {
        var info = OverrideCache.Get(b.GetType());
        var flags = info.flags;
        if (info.hiddenFixedUpdate is not null) b.fixedUpdateHook = (Action)Delegate.CreateDelegate(typeof(Action), b, info.hiddenFixedUpdate);
        if (info.hiddenUpdate is not null) b.updateHook = (Action)Delegate.CreateDelegate(typeof(Action), b, info.hiddenUpdate);
        if (info.hiddenLateUpdate is not null) b.lateUpdateHook = (Action)Delegate.CreateDelegate(typeof(Action), b, info.hiddenLateUpdate);
        if ((flags & OverrideFlags.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((flags & OverrideFlags.Update) != 0) updates.Add(b);
        if ((flags & OverrideFlags.LateUpdate) != 0) lateUpdates.Add(b);
        all.Add(b);
    }

    static void Hold(Component c)
    {
        if (c.wakeHeld) return;
        c.wakeHeld = true;
        heldWakes.Add(c);
    }

    static void WakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Safe.Awake(c);
        }
        if (!c.live && c.wantsEnable && !c.destroyPending && !c.isDestroyed && c.owner.activeInHierarchyFlag)
        {
            c.live = true;
            Safe.Enable(c);
        }
    }

    internal static void QueueStart(Behaviour b)
    {
        if (b.started || b.inStartQueue) return;
        b.inStartQueue = true;
        startQueue.Add(b);
    }

    /// <summary>A component's own enabled flag changed (behaviours; engine components with an enabled flag call it too).</summary>
    internal static void OnEnabledChanged(Component b)
    {
        if (b.isDestroyed || !b.awoken || !b.owner.activeInHierarchyFlag) return;
        if (b.wantsEnable && !b.live && !b.destroyPending)
        {
            b.live = true;
            Safe.Enable(b);
        }
        else if (!b.wantsEnable && b.live)
        {
            b.live = false;
            Safe.Disable(b);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object's subtree and runs the callbacks.</summary>
    internal static void RefreshActive(SceneObject obj)
    {
        var parent = obj.transformComponent.parentTransform;
        // A destroyed parent reads inactive (its flag is cleared), not absent.
        bool parentActive = ReferenceEquals(parent, null) || parent.owner.activeInHierarchyFlag;
        Apply(obj, parentActive);
    }

    static void Apply(SceneObject obj, bool parentActive)
    {
        bool now = parentActive && obj.activeSelfFlag && !obj.isTemplate && !obj.isDestroyed;
        if (now != obj.activeInHierarchyFlag)
        {
            obj.activeInHierarchyFlag = now;
            var list = obj.components;
            if (now)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.isDestroyed) continue;
                    if (!c.awoken && wakeHold > 0) { Hold(c); continue; }
                    WakeAndEnable(c);
                    if (!obj.activeInHierarchyFlag) return; // a callback deactivated it again
                }
            }
            else
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.live)
                    {
                        c.live = false;
                        Safe.Disable(c);
                    }
                    if (c is Behaviour b && b.runningCoroutines > 0) Coroutines.StopAll(b);
                }
            }
        }
        var children = obj.transformComponent.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].owner, obj.activeInHierarchyFlag);
    }

    // ---- application-wide messages: every woken behaviour of an active object ----

    internal static void BroadcastPause(bool paused) => Broadcast(new PauseCall(paused));

    internal static void BroadcastFocus(bool focused) => Broadcast(new FocusCall(focused));

    internal static void BroadcastQuit() => Broadcast(default(QuitCall));

    static void Broadcast<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        int n = all.count;
        var items = all.items;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (!Receives(b)) continue;
            try { call.Call(b); } catch (Exception e) { Log.Exception(e); }
        }
    }

    readonly struct PauseCall(bool paused) : IBehaviourCall { public void Call(Behaviour b) => b.CallPause(paused); }
    readonly struct FocusCall(bool focused) : IBehaviourCall { public void Call(Behaviour b) => b.CallFocus(focused); }
    readonly struct QuitCall : IBehaviourCall { public void Call(Behaviour b) => b.CallQuit(); }

    static bool Receives(Behaviour b) => b.awoken && !b.isDestroyed && !b.destroyPending && b.owner.activeInHierarchyFlag;

    internal static void CompactLists()
    {
        fixedUpdates.Compact();
        updates.Compact();
        lateUpdates.Compact();
        all.Compact();
        int w = 0;
        for (int r = 0; r < startQueue.Count; r++)
        {
            var b = startQueue[r];
            if (!b.isDestroyed) startQueue[w++] = b; else b.inStartQueue = false;
        }
        startQueue.RemoveRange(w, startQueue.Count - w);
    }
}
