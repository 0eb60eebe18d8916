/*
 * Runs a component's engine callbacks, each in its own try block, so one that throws does not stop
 * its caller.
 */
namespace Engine;

/// <summary>Calls into component code; an exception is logged and the frame goes on.</summary>
internal static class Safe
{
    internal static void Awake(Component c)
    {
        try { c.EngineAwake(); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void Enable(Component c)
    {
        try { c.EngineEnable(); } catch (Exception e) { Log.Exception(e); }
        // Outside the try block, so a behaviour is queued for its start even when EngineEnable
        // threw.
        if (c is Behaviour b) Lifecycle.QueueStart(b);
    }

    internal static void Disable(Component c)
    {
        try { c.EngineDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void Destroy(Component c)
    {
        try { c.EngineDestroy(); } catch (Exception e) { Log.Exception(e); }
    }
}
