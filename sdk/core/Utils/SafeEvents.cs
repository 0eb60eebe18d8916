using Engine;

namespace VexaWORKS.Utils;

/// <summary>
/// Raises an event's handlers one by one: a handler that throws is logged and the others still
/// run, so one faulty listener never stops the service that raises the event.
/// </summary>
public static class SafeEvents
{
    public static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers == null) return;
        foreach (Action<T> handler in handlers.GetInvocationList())
        {
            try { handler(argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
    {
        if (handlers == null) return;
        foreach (Action<T1, T2> handler in handlers.GetInvocationList())
        {
            try { handler(first, second); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
