namespace Engine;

/// <summary>
/// A growable array of behaviours in registration order. Destroyed entries are skipped while
/// iterating and squeezed out at the end of the frame, so removal never shifts during a phase.
/// </summary>
internal sealed class BehaviourList
{
    internal Behaviour[] items = new Behaviour[64];
    internal int count;

    internal void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = b;
    }

    internal void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    internal void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (!b.isDestroyed) items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }
}
