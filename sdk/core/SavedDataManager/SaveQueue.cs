namespace VexaWORKS.SavedDataManager;

/// <summary>
/// The saved data's file writes: one queue per initialisation of the store, each write started
/// only when the one before it has ended. A process-wide gate keeps writes of an old queue and a
/// new one from ever overlapping, and a retired queue starts nothing more: its own completions
/// only ever touch itself.
/// </summary>
internal sealed class SaveQueue
{
    /// <summary>Held by the write that is running, whichever queue it belongs to.</summary>
    static readonly object writeGate = new();

    readonly Queue<Task> tasks = new();
    bool retired;

    /// <summary>Number of writes waiting or running.</summary>
    public int Count
    {
        get { lock (tasks) return tasks.Count; }
    }

    /// <summary>Queues a write; it starts at once when nothing of this queue is waiting or running.</summary>
    public void Add(Action write)
    {
        Task task = null!;
        task = new Task(() =>
        {
            lock (writeGate)
            {
                if (IsRetired) return;
                write();
            }
        });
        task.ContinueWith(OnEnded, TaskScheduler.Default);
        lock (tasks)
        {
            if (retired) return;
            tasks.Enqueue(task);
            if (tasks.Count == 1) task.Start(TaskScheduler.Default);
        }
    }

    public bool IsRetired
    {
        get { lock (tasks) return retired; }
    }

    void OnEnded(Task ended)
    {
        lock (tasks)
        {
            if (tasks.Count > 0 && ReferenceEquals(tasks.Peek(), ended)) tasks.Dequeue();
            if (!retired && tasks.Count > 0) tasks.Peek().Start(TaskScheduler.Default);
            Monitor.PulseAll(tasks);
        }
    }

    /// <summary>Waits until every queued write has ended; false when <paramref name="timeout"/> ran out first.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (tasks)
        {
            while (tasks.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(tasks, left)) return tasks.Count == 0;
            }
            return true;
        }
    }

    /// <summary>
    /// Drops the writes that have not started and waits (bounded) for the one that is running, so
    /// that no write of this queue reaches the disk afterwards. False when the running write outlasted the wait.
    /// </summary>
    public bool Retire(TimeSpan timeout)
    {
        lock (tasks)
        {
            retired = true;
            if (tasks.Count > 1)
            {
                var head = tasks.Dequeue();
                tasks.Clear();
                tasks.Enqueue(head);
            }
        }
        return Drain(timeout);
    }
}
