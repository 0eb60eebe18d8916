namespace DevServer;

/// <summary>
/// The requests one service has received, newest kept: past <see cref="Capacity"/> the oldest record
/// is dropped and counted, so a flood of requests cannot take the server's memory. Every service of
/// the server records through one of these; /dev/metrics shows the counts. Thread-safe.
/// </summary>
public sealed class RecordLog<T>
{
    public const int DefaultCapacity = 10_000;

    readonly object gate = new();
    readonly Queue<T> records = new();
    int capacity;
    long dropped;

    public RecordLog(int capacity = DefaultCapacity) => Capacity = capacity;

    /// <summary>How many records are kept; lowering it drops the oldest at once.</summary>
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

    /// <summary>Records dropped so far to keep the newest <see cref="Capacity"/>.</summary>
    public long Dropped
    {
        get { lock (gate) return dropped; }
    }

    public int Count
    {
        get { lock (gate) return records.Count; }
    }

    public void Add(T record)
    {
        lock (gate)
        {
            records.Enqueue(record);
            Trim();
        }
    }

    /// <summary>The kept records, oldest first.</summary>
    public IReadOnlyList<T> ToList()
    {
        lock (gate) return records.ToArray();
    }

    public void Clear()
    {
        lock (gate)
        {
            records.Clear();
            dropped = 0;
        }
    }

    void Trim()
    {
        while (records.Count > capacity)
        {
            records.Dequeue();
            dropped++;
        }
    }
}
