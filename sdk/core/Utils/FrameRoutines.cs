using Engine;

namespace VexaWORKS;

/// <summary>
/// The file tasks' per-frame checks, run on the main thread. A routine is a step that answers true
/// once it has delivered its result; it runs once when started and then at every frame pump until done.
/// </summary>
internal static class FrameRoutines
{
    static readonly List<Func<bool>> routines = new();
    static int wakePosted;

    public static int Count => routines.Count;

    public static void Start(Func<bool> step)
    {
        if (Run(step)) return;
        routines.Add(step);
        Wake();
    }

    /// <summary>Asks for a check at the next frame pump (any thread).</summary>
    public static void Wake()
    {
        if (Interlocked.Exchange(ref wakePosted, 1) == 0)
            MainThread.Post(Pump);
    }

    /// <summary>Runs every waiting routine once (main thread).</summary>
    public static void Pump()
    {
        Interlocked.Exchange(ref wakePosted, 0);
        for (int i = 0; i < routines.Count; i++)
        {
            if (Run(routines[i]))
            {
                routines.RemoveAt(i);
                i--;
            }
        }
        if (routines.Count > 0) Wake();
    }

    static bool Run(Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return true;
        }
    }
}
