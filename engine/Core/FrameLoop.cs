namespace Engine;

/// <summary>
/// One frame, in this order: fixed steps (each: FixedUpdate, the physics step with its contact
/// callbacks, WaitForFixedUpdate resumes), Start for behaviours not yet started, Update, timed
/// invokes and coroutines waiting a frame or time, LateUpdate, rendering, WaitForEndOfFrame resumes,
/// end-of-frame destruction, then a pending scene change. Within a phase: creation order.
/// </summary>
internal static class FrameLoop
{
    internal static void Run(float rawDeltaTime, IEngineBackend? backend, InputState? input)
    {
        int steps = Time.BeginFrame(rawDeltaTime);
        if (input is not null) Input.BeginFrame(input);
        MainThread.Pump();
        NativeMessages.Deliver();

        for (int s = 0; s < steps; s++)
        {
            Time.BeginFixedStep();
            Coroutines.BeginPhase();
            RunEach<FixedUpdateCall>(Lifecycle.fixedUpdates);
            var physics = PhysicsHooks.Step;
            if (physics is not null)
            {
                try { physics(Time.fixedDeltaTime); }
                catch (Exception e) { Log.Exception(e); }
            }
            Coroutines.RunFixedPhase();
            Time.EndFixedStep();
        }

        RunStarts();
        Coroutines.BeginPhase();
        RunEach<UpdateCall>(Lifecycle.updates);
        Invokes.Run();
        Coroutines.RunFramePhase();
        Coroutines.BeginPhase();
        RunEach<LateUpdateCall>(Lifecycle.lateUpdates);

        if (backend is not null)
        {
            try { backend.Render(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Coroutines.RunEndOfFramePhase();
        if (backend is not null)
        {
            try { backend.Present(); }
            catch (Exception e) { Log.Exception(e); }
        }

        Destruction.RunEndOfFrame();
        SceneManager.ProcessPending();
        Tidy();
    }

    /// <summary>Squeezes destroyed entries out of the lists (only after something was destroyed).</summary>
    internal static void Tidy()
    {
        if (Destruction.listsDirty)
        {
            Destruction.listsDirty = false;
            Lifecycle.CompactLists();
            SceneRegistry.Compact();
        }
        Coroutines.Compact();
    }

    static void RunStarts()
    {
        var queue = Lifecycle.startQueue;
        int n = queue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = queue[i];
            b.inStartQueue = false;
            if (b.started || b.isDestroyed || b.destroyPending || !b.enabledFlag || !b.owner.activeInHierarchyFlag) continue;
            b.started = true;
            try { b.CallStart(); }
            catch (Exception e) { Log.Exception(e); }
        }
        queue.RemoveRange(0, n);
    }

    /// <summary>Calls <typeparamref name="TCall"/> on every behaviour of <paramref name="list"/> that may run now; a throw is logged and the rest still run.</summary>
    static void RunEach<TCall>(BehaviourList list) where TCall : struct, IBehaviourCall
    {
        var call = default(TCall);
        var items = list.items;
        int n = list.count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            if (!b.canRun) continue;
            try { call.Call(b); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    readonly struct FixedUpdateCall : IBehaviourCall { public void Call(Behaviour b) => b.CallFixedUpdate(); }
    readonly struct UpdateCall : IBehaviourCall { public void Call(Behaviour b) => b.CallUpdate(); }
    readonly struct LateUpdateCall : IBehaviourCall { public void Call(Behaviour b) => b.CallLateUpdate(); }
}

/// <summary>
/// One call made on many behaviours. Implemented by structs, so a generic loop over them is compiled
/// for each call with nothing indirect per behaviour.
/// </summary>
internal interface IBehaviourCall
{
    void Call(Behaviour b);
}
