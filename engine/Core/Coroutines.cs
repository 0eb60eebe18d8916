/*
 * Runs coroutines from one shared list, in the order they were started. Start adds an entry and
 * calls Advance, which steps the routine to its next yield and stores the wait; the phase methods
 * later pick the entries whose wait is over and call Advance again. A wait on another coroutine is
 * ended by Finish instead, not by a phase. Finished entries stay in the list, marked done, until
 * Compact, so callbacks may start or stop coroutines while a loop walks it.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// The coroutine scheduler. Each yield records the frame and phase it was made in, so a coroutine
/// resumes at the earliest in the next matching phase (a <c>null</c> yield in Update resumes next frame,
/// a <see cref="WaitForEndOfFrame"/> yielded in Update resumes at this frame's end).
/// </summary>
internal static class Coroutines
{
    static Coroutine[] running = new Coroutine[64];
    static int count;
    /// <summary>
    /// Finished entries still in the list; Finish raises it and Compact sets it back to zero.
    /// </summary>
    static int doneCount;
    /// <summary>Increases at the start of every phase that resumes coroutines.</summary>
    internal static long phase;

    internal static int runningCount => count - doneCount;

    /// <summary>
    /// Drops the entries without calling Finish, so no waiting coroutine is resumed.
    /// </summary>
    internal static void Reset()
    {
        Array.Clear(running, 0, count);
        count = 0;
        doneCount = 0;
        phase = 0;
    }

    internal static Coroutine Start(Behaviour owner, IEnumerator? routine)
    {
        var c = new Coroutine { owner = owner, root = routine };
        if (routine is null) { Log.Error("StartCoroutine: the routine is null"); c.done = true; return c; }
        if (owner.isDestroyed || owner.destroyPending || !owner.owner.activeInHierarchyFlag)
        {
            Log.Error("StartCoroutine: coroutine couldn't be started because the object \"" + owner.name + "\" is inactive or destroyed");
            c.done = true;
            return c;
        }
        c.stack[0] = routine;
        c.depth = 1;
        // Counted and listed before the first step, because Advance may run the routine to its end
        // at once and Finish then lowers the owner's count and raises doneCount.
        owner.runningCoroutines++;
        if (count == running.Length) Array.Resize(ref running, running.Length * 2);
        running[count++] = c;
        Advance(c);
        return c;
    }

    /// <summary>Runs the coroutine until its next yield and records what it waits for.</summary>
    static void Advance(Coroutine c)
    {
        // Goes round again when a yield needs no wait: a nested enumerator, or a coroutine or
        // operation that is already done.
        while (!c.done)
        {
            var top = c.stack[c.depth - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole coroutine; the outer
                // enumerators do not get to catch it.
                Log.Exception(e);
                Finish(c);
                return;
            }
            // Finish has already emptied the stack here, so popping it below would index -1.
            if (c.done) return; // stopped from inside
            if (!more)
            {
                // The nested enumerator is finished, so the one that yielded it continues in this
                // same call, without losing a frame.
                c.stack[--c.depth] = null!;
                if (c.depth == 0) { Finish(c); return; }
                continue;
            }
            var y = top.Current;
            // RunFramePhase compares the frame stamp and RunMarkerPhase the phase stamp, to keep a
            // coroutine from resuming in the pass in which it yielded.
            c.stampFrame = Time.frameCount;
            c.stampPhase = phase;
            c.waitObject = null;
            switch (y)
            {
                case null:
                    c.wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds ws:
                    c.wait = WaitKind.ScaledTime;
                    c.waitUntil = Time.timeAsDouble + ws.seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    c.wait = WaitKind.RealTime;
                    c.waitUntil = Time.realtimeAsDouble + wr.waitTime;
                    return;
                case WaitForFixedUpdate:
                    c.wait = WaitKind.FixedUpdate;
                    return;
                case WaitForEndOfFrame:
                    c.wait = WaitKind.EndOfFrame;
                    return;
                case CustomYieldInstruction custom:
                    c.wait = WaitKind.Custom;
                    c.waitObject = custom;
                    return;
                case Coroutine other:
                    // A coroutine waiting for itself could never finish, so that yield is passed
                    // over like a finished one.
                    if (other.done || ReferenceEquals(other, c)) continue;
                    c.wait = WaitKind.Coroutine;
                    c.waitObject = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    c.wait = WaitKind.AsyncOperation;
                    c.waitObject = op;
                    return;
                case IEnumerator nested:
                    // The stack starts with four slots; a fifth level of nesting doubles it to
                    // eight.
                    if (c.depth == c.stack.Length) Array.Resize(ref c.stack, c.stack.Length * 2);
                    c.stack[c.depth++] = nested;
                    continue;
                default:
                    // A value of any other type, such as a number, waits one frame like null.
                    c.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    static void Finish(Coroutine c)
    {
        if (c.done) return;
        // Set before any waiter is resumed, so a waiter that stops or yields this coroutine again
        // finds it finished.
        c.done = true;
        for (int i = 0; i < c.depth; i++) c.stack[i] = null!;
        c.depth = 0;
        c.waitObject = null;
        doneCount++;
        // The owner's count is kept even when it is already destroyed.
        if (!ReferenceEquals(c.owner, null)) c.owner.runningCoroutines--;
        // Whoever waits on this coroutine resumes right away.
        int n = count;
        // Waiters run inside this call, whatever the phase, and may finish in turn and wake their
        // own. Entries added meanwhile need no visit, since yielding a done coroutine does not
        // wait.
        for (int i = 0; i < n; i++)
        {
            var w = running[i];
            if (!w.done && w.wait == WaitKind.Coroutine && ReferenceEquals(w.waitObject, c))
            {
                w.wait = WaitKind.None;
                Advance(w);
            }
        }
    }

    internal static void Stop(Behaviour owner, Coroutine? c)
    {
        // A behaviour can stop only its own coroutines; a foreign or finished one is ignored.
        if (c is null || c.done || !ReferenceEquals(c.owner, owner)) return;
        Finish(c);
    }

    internal static void Stop(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            // Matches the enumerator given to StartCoroutine, not one nested inside it, and goes
            // on to stop other entries with the same root.
            if (!c.done && ReferenceEquals(c.owner, owner) && ReferenceEquals(c.root, routine)) Finish(c);
        }
    }

    internal static void StopAll(Behaviour owner)
    {
        if (owner.runningCoroutines == 0) return;
        // The count is read again on each pass, so a coroutine that a resumed waiter starts on
        // this owner is stopped too.
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.done && ReferenceEquals(c.owner, owner)) Finish(c);
        }
    }

    /// <summary>Resumes what waits for a frame, for time, for a condition, a coroutine or a load.</summary>
    internal static void RunFramePhase()
    {
        phase++;
        int frame = Time.frameCount;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // A yield made in frame 10 is first looked at in frame 11, even for a wait of zero
            // seconds.
            if (c.done || c.stampFrame >= frame) continue;
            bool resume;
            switch (c.wait)
            {
                case WaitKind.NextFrame: resume = true; break;
                case WaitKind.ScaledTime: resume = Time.timeAsDouble >= c.waitUntil; break;
                case WaitKind.RealTime: resume = Time.realtimeAsDouble >= c.waitUntil; break;
                case WaitKind.Custom:
                    try { resume = !((CustomYieldInstruction)c.waitObject!).keepWaiting; }
                    catch (Exception e) { Log.Exception(e); Finish(c); continue; }
                    break;
                case WaitKind.AsyncOperation: resume = ((AsyncOperation)c.waitObject!).isDone; break;
                // Fixed-update and end-of-frame waits belong to RunMarkerPhase, and coroutine
                // waits to Finish.
                default: resume = false; break;
            }
            if (resume) Advance(c);
        }
    }

    internal static void RunFixedPhase() => RunMarkerPhase(WaitKind.FixedUpdate);

    internal static void RunEndOfFramePhase() => RunMarkerPhase(WaitKind.EndOfFrame);

    /// <summary>
    /// Moves the phase on without resuming anything, so later yields carry a newer stamp.
    /// </summary>
    internal static void BeginPhase() => phase++;

    static void RunMarkerPhase(WaitKind kind)
    {
        long p = ++phase;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // If this pass is phase 8, a coroutine that yields the same marker again during it is
            // stamped 8 and waits for the next pass. The frame is not compared, so several fixed
            // passes in one frame can each resume it.
            if (!c.done && c.wait == kind && c.stampPhase < p) Advance(c);
        }
    }

    /// <summary>Drops finished coroutines from the list (end of frame).</summary>
    internal static void Compact()
    {
        // Entries shift only here, so this must not run while another loop is walking the list.
        // Order is kept: A done, B, C done, D becomes B, D.
        if (doneCount == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = running[r];
            if (!c.done) running[w++] = c;
        }
        Array.Clear(running, w, count - w);
        count = w;
        doneCount = 0;
    }
}
