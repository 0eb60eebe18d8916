namespace Engine;

/// <summary>
/// An invoke list as an editor would author it (a button's onClick). Listeners run in the order
/// added; one that throws is logged and the rest still run. Changes during Invoke apply to the next.
/// </summary>
public class EventList : IInstantiateCopy
{
    Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Whether <paramref name="listener"/> is on the list (wiring that is already there need not be rebuilt).</summary>
    public bool HasListener(Action listener) => Array.IndexOf(listeners, listener) >= 0;

    public void Invoke()
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    object IInstantiateCopy.CopyForClone(Func<object?, object?> copy)
    {
        var result = (EventList)Activator.CreateInstance(GetType(), true)!;
        result.listeners = new Action[listeners.Length];
        for (int i = 0; i < listeners.Length; i++) result.listeners[i] = (Action)copy(listeners[i])!;
        return result;
    }
}
