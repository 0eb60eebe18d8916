/*
 * Takes scene objects and components out of play in two steps: a pending mark that stops frame
 * callbacks, then the real teardown. Destroy marks and queues, or holds a delayed request until it
 * is due; RunEndOfFrame moves due requests to the queue and empties it through DestroyNow.
 * DestroyImmediate does both steps in one call, and UnloadScene tears down whole root objects
 * without the queue. Teardown runs the disable hooks of a hierarchy before its first destroy hook.
 */
namespace Engine;

/// <summary>
/// Destroy requests: queued for the end of the frame (or after a delay in scaled time). A pending
/// object receives no further callbacks except its OnDisable and OnDestroy.
/// </summary>
internal static class Destruction
{
    struct Delayed
    {
        public EngineObject target;
        public double due;
    }

    static readonly List<EngineObject> queue = new();
    static readonly List<Delayed> delayed = new();
    internal static bool listsDirty;

    internal static void Reset()
    {
        queue.Clear();
        delayed.Clear();
        listsDirty = false;
    }

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (obj == null) return;
        if (obj is Transform) { Log.Error("Destroy: a transform cannot be destroyed; destroy its object instead (" + obj.name + ")"); return; }
        if (delay > 0f)
        {
            // The target is not marked yet, so it keeps running normally until the request falls
            // due.
            delayed.Add(new Delayed { target = obj!, due = Time.timeAsDouble + delay });
            return;
        }
        // Marked now although teardown comes later, so canRun is false for the rest of the frame.
        MarkPending(obj!);
        queue.Add(obj!);
    }

    static void MarkPending(EngineObject obj)
    {
        obj.destroyPending = true;
        if (obj is SceneObject o)
        {
            var list = o.components;
            for (int i = 0; i < list.Count; i++) list[i].destroyPending = true;
            var children = o.transformComponent.children;
            // Children are marked too, since they go down with their parent.
            for (int i = 0; i < children.Count; i++) MarkPending(children[i].owner);
        }
    }

    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        if (obj is Transform) { Log.Error("DestroyImmediate: a transform cannot be destroyed; destroy its object instead (" + obj.name + ")"); return; }
        MarkPending(obj!);
        DestroyNow(obj!);
    }

    /// <summary>End of frame: due delayed requests, then everything queued (including what callbacks queue meanwhile).</summary>
    internal static void RunEndOfFrame()
    {
        if (delayed.Count > 0)
        {
            // Forwards, so requests due together go in the order they were made.
            double now = Time.timeAsDouble;
            // Requests not yet due are packed to the front. With due times 1, 5 and 2 at time 3,
            // the second moves to index 0, the other two are queued, and the last two slots are
            // removed.
            int keep = 0;
            for (int i = 0; i < delayed.Count; i++)
            {
                var d = delayed[i];
                if (d.due > now) { delayed[keep++] = d; continue; }
                if (d.target == null) continue;
                MarkPending(d.target);
                queue.Add(d.target);
            }
            delayed.RemoveRange(keep, delayed.Count - keep);
        }
        for (int i = 0; i < queue.Count; i++) DestroyNow(queue[i]);
        queue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        // An object may be queued twice, or be gone already with its parent; the later request
        // then does nothing.
        if (obj.isDestroyed) return;
        if (obj is SceneObject o)
        {
            DisableTree(o);
            DestroyTree(o);
            var parent = o.transformComponent.parentTransform;
            // Detached from the real parent even when that one is already destroyed.
            if (!ReferenceEquals(parent, null))
            {
                // Only the top of the destroyed hierarchy is unlinked; the objects below stay
                // linked to each other.
                parent.children.Remove(o.transformComponent);
                o.transformComponent.parentTransform = null;
                parent.HierarchyChanged();
            }
        }
        else if (obj is Component c)
        {
            if (c.isDestroyed) return;
            // The flag is cleared before the hook runs, so a destroy request made inside the hook
            // cannot run it a second time.
            if (c.live) { c.live = false; Safe.Disable(c); }
            // A component that was never woken gets no destroy callback.
            if (c.awoken) Safe.Destroy(c);
            Kill(c);
            c.owner.components.Remove(c);
            c.owner.transformComponent.HierarchyChanged();
        }
        listsDirty = true;
    }

    static void DisableTree(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.live) { c.live = false; Safe.Disable(c); }
        }
        var children = o.transformComponent.children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].owner);
    }

    static void DestroyTree(SceneObject o)
    {
        if (o.isDestroyed) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i].awoken && !list[i].isDestroyed) Safe.Destroy(list[i]);
        var children = o.transformComponent.children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].owner);
        // Components are killed only after the children's destroy hooks, so those hooks still find
        // the parent's components not marked as destroyed.
        for (int i = 0; i < list.Count; i++) Kill(list[i]);
        o.activeInHierarchyFlag = false;
        o.isDestroyed = true;
        o.destroyPending = true;
        SceneRegistry.MarkRemoved();
    }

    static void Kill(Component c)
    {
        if (c is Behaviour b)
        {
            // Runs before the destroyed flags are set; stopping a coroutine may at once resume one
            // that waits for it, even on another object.
            if (b.runningCoroutines > 0) Coroutines.StopAll(b);
            if (b.pendingInvokes > 0) Invokes.CancelAll(b);
        }
        c.isDestroyed = true;
        c.destroyPending = true;
    }

    /// <summary>
    /// Disables, then destroys, every root object of <paramref name="scene"/> with its hierarchy.
    /// Objects that those callbacks create in the scene go too (a few rounds at most).
    /// </summary>
    internal static void UnloadScene(Scene scene)
    {
        for (int round = 0; round < 4; round++)
        {
            var roots = SceneRegistry.Roots(scene);
            if (roots.Length == 0) break;
            // Every root is disabled before the first is destroyed, so disable hooks can still
            // reach objects under other roots.
            foreach (var r in roots) DisableTree(r);
            foreach (var r in roots) DestroyTree(r);
        }
        listsDirty = true;
    }
}
