namespace DevServer;

/// <summary>
/// What one service of the server has recorded: the newest <see cref="Capacity"/> records, and a
/// count of the older ones let go, so a long run cannot grow the server without bound. Thread-safe.
/// </summary>
public sealed class RecordLog<T>
{
    /// <summary>Records kept per service.</summary>
    public const int DefaultCapacity = 10_000;

    readonly object gate = new();
    readonly Queue<T> items = new();
    long dropped;

    public RecordLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public void Add(T item)
    {
        lock (gate)
        {
            items.Enqueue(item);
            if (items.Count > Capacity)
            {
                items.Dequeue();
                dropped++;
            }
        }
    }

    /// <summary>The kept records, oldest first.</summary>
    public T[] Snapshot()
    {
        lock (gate) return items.ToArray();
    }

    /// <summary>The kept records and the number let go, read together.</summary>
    public (T[] Items, long Dropped) SnapshotWithDropped()
    {
        lock (gate) return (items.ToArray(), dropped);
    }

    public long Dropped
    {
        get { lock (gate) return dropped; }
    }

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
            dropped = 0;
        }
    }
}
