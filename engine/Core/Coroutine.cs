using System.Collections;

namespace Engine;

internal enum WaitKind : byte { None, NextFrame, ScaledTime, RealTime, Custom, Coroutine, AsyncOperation, FixedUpdate, EndOfFrame }

/// <summary>
/// A running coroutine. Yielding it from another coroutine waits until it has finished.
/// Nested enumerators run inside the same coroutine, on a small stack.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? owner;
    internal IEnumerator? root;
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal bool done;
    internal WaitKind wait;
    internal double waitUntil;
    internal object? waitObject;
    internal int stampFrame;
    internal long stampPhase;

    internal Coroutine() { }

    /// <summary>True once the coroutine has run to its end or was stopped.</summary>
    public bool isDone => done;
}
