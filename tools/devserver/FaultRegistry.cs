namespace DevServer;

/// <summary>
/// The server's one set of fault switches, one per route ("config1", "track", ...). Every service
/// registers its routes when it maps them and asks here, per request, how to misbehave. A request
/// held by <see cref="ConfigFault.Slow"/> is released early when its route's switch changes, so
/// tests can hold an answer for as long as they need without waiting for real time.
/// </summary>
public sealed class FaultRegistry
{
    sealed class Route
    {
        public ConfigFault mode;
        public TaskCompletionSource changed = NewSignal();
    }

    readonly object gate = new();
    readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);

    /// <summary>The registered route names, sorted.</summary>
    public IReadOnlyList<string> Routes
    {
        get { lock (gate) return routes.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>Adds a route with no fault; registering it again changes nothing.</summary>
    public void Register(string route)
    {
        ArgumentException.ThrowIfNullOrEmpty(route);
        lock (gate) routes.TryAdd(route, new Route());
    }

    public void Set(string route, ConfigFault mode)
    {
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode));
        TaskCompletionSource released;
        lock (gate)
        {
            var entry = Find(route);
            if (entry.mode == mode) return;
            entry.mode = mode;
            released = entry.changed;
            entry.changed = NewSignal();
        }
        released.TrySetResult();
    }

    public ConfigFault Get(string route)
    {
        lock (gate) return Find(route).mode;
    }

    /// <summary>
    /// The route's mode now, and a task that completes when it next changes (so a slow answer read
    /// under this mode can be released by switching it off).
    /// </summary>
    public ConfigFault Get(string route, out Task changed)
    {
        lock (gate)
        {
            var entry = Find(route);
            changed = entry.changed.Task;
            return entry.mode;
        }
    }

    /// <summary>Every route back to no fault (held answers are released).</summary>
    public void ClearAll()
    {
        string[] names;
        lock (gate) names = routes.Keys.ToArray();
        foreach (var name in names) Set(name, ConfigFault.None);
    }

    Route Find(string route)
    {
        if (route == null || !routes.TryGetValue(route, out var entry))
            throw new ArgumentException("Unknown fault route \"" + route + "\"; known routes: " + string.Join(", ", routes.Keys.Order(StringComparer.Ordinal)), nameof(route));
        return entry;
    }

    static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The command-line and record name of a mode.</summary>
    public static string ModeName(ConfigFault mode) => mode switch
    {
        ConfigFault.None => "none",
        ConfigFault.Http500 => "500",
        ConfigFault.NotJson => "garbage",
        ConfigFault.Truncated => "truncated",
        ConfigFault.Slow => "slow",
        ConfigFault.Drop => "drop",
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>"none"/"off", "500", "garbage"/"html", "truncated", "slow", "drop"/"dropped" (any case).</summary>
    public static bool TryParseMode(string? text, out ConfigFault mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "none" or "off": mode = ConfigFault.None; return true;
            case "500": mode = ConfigFault.Http500; return true;
            case "garbage" or "html": mode = ConfigFault.NotJson; return true;
            case "truncated": mode = ConfigFault.Truncated; return true;
            case "slow": mode = ConfigFault.Slow; return true;
            case "drop" or "dropped": mode = ConfigFault.Drop; return true;
            default: mode = ConfigFault.None; return false;
        }
    }

    /// <summary>Reads a "ROUTE=MODE" switch as given to <c>--fault</c>.</summary>
    public static bool TryParseSwitch(string? text, out string route, out ConfigFault mode)
    {
        route = "";
        mode = ConfigFault.None;
        if (string.IsNullOrEmpty(text)) return false;
        int eq = text.IndexOf('=');
        if (eq <= 0) return false;
        route = text.Substring(0, eq).Trim();
        return route.Length > 0 && TryParseMode(text.Substring(eq + 1), out mode);
    }
}
