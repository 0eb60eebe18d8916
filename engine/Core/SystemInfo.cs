namespace Engine;

/// <summary>Facts about the machine the application runs on.</summary>
public static class SystemInfo
{
    static int s_memory = -1;

    /// <summary>
    /// The machine's memory in MB: what the runtime reports as available to the process (the physical
    /// memory, or a container's limit). Settable, for tests and for stand-ins of other devices.
    /// </summary>
    public static int systemMemorySize
    {
        get
        {
            if (s_memory < 0) s_memory = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            return s_memory;
        }
        set => s_memory = value;
    }
}
