/*
 * Calls listeners in the order they were added, passing each the same argument, and logs a throw
 * so the rest still run. Adding and removing swap in a new array instead of editing the old one,
 * so an Invoke in progress finishes on the array it began with.
 */
namespace Engine;

/// <summary>An invoke list with one argument; see <see cref="EventList"/>.</summary>
public class EventList<T> : IInstantiateCopy
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Removes one entry, the latest equal one: from [A, B, A], removing A finds index 2 and
        // leaves [A, B].
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](argument); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    object IInstantiateCopy.CopyForClone(Func<object?, object?> copy)
    {
        // Built from the runtime type, so a subclass clones as itself; it needs a parameterless
        // constructor, which may be non-public.
        var result = (EventList<T>)Activator.CreateInstance(GetType(), true)!;
        result.listeners = new Action<T>[listeners.Length];
        for (int i = 0; i < listeners.Length; i++) result.listeners[i] = (Action<T>)copy(listeners[i])!;
        return result;
    }
}
