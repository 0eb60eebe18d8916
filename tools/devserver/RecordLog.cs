namespace DevServer;

/// <summary>
/// What one service of the server has recorded: the newest <see cref="Capacity"/> records, and a
/// count of the older ones let go, so a long run or a flood of requests cannot grow the server
/// without bound. Every service records through one of these; /dev/metrics shows the counts.
/// Thread-safe.
/// </summary>
public sealed class RecordLog<T>
{
    /// <summary>Records kept per service.</summary>
    public const int DefaultCapacity = 10_000;

    readonly object gate = new();
    readonly Queue<T> items = new();
    int capacity;
    long dropped;

    public RecordLog(int capacity = DefaultCapacity) => Capacity = capacity;

    /// <summary>How many records are kept; lowering it lets the oldest go at once (counted).</summary>
    public int Capacity
    {
        get { lock (gate) return capacity; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            lock (gate)
            {
                capacity = value;
                Trim();
            }
        }
    }

    public int Count
    {
        get { lock (gate) return items.Count; }
    }

    public long Dropped
    {
        get { lock (gate) return dropped; }
    }

    public void Add(T item)
    {
        lock (gate)
        {
            items.Enqueue(item);
            Trim();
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

    public void Clear()
    {
        lock (gate)
        {
            items.Clear();
            dropped = 0;
        }
    }

    void Trim()
    {
        while (items.Count > capacity)
        {
            items.Dequeue();
            dropped++;
        }
    }
}
