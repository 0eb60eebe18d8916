namespace Engine;

/// <summary>A yield value that keeps the coroutine waiting while <see cref="keepWaiting"/> is true (checked once a frame, after Update).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
