namespace Engine;

/// <summary>
/// A scene load across frames. <see cref="progress"/> climbs to 0.9 and holds there until
/// <see cref="allowSceneActivation"/> is true; the scene then activates at the end of that frame,
/// after which <see cref="isDone"/> is true and <see cref="completed"/> fires.
/// </summary>
public sealed class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? completedHandlers;

    internal AsyncOperation() { }

    public float progress { get; internal set; }
    public bool isDone { get; private set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Fires once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (isDone) { value(this); return; }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Finish()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A newer load replaced this one: it ends without activating.</summary>
    internal void Abandon()
    {
        isDone = true;
        completedHandlers = null;
    }
}
