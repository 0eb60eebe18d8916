using System.Globalization;

namespace DevServer;

/// <summary>
/// The fault switch of every route in one place. A route is registered with the modes it can play
/// (besides <see cref="ConfigFault.None"/>); setting a mode it cannot play is refused, so a typo in
/// <c>--fault</c> fails loudly instead of testing nothing.
/// </summary>
public sealed class FaultRegistry
{
    readonly object gate = new();
    readonly Dictionary<string, Route> routes = new(StringComparer.Ordinal);

    sealed class Route(ConfigFault[] modes)
    {
        public readonly ConfigFault[] modes = modes;
        public ConfigFault current;
    }

    /// <summary>Adds a route that plays <paramref name="modes"/>; adding it again replaces its modes and clears its fault.</summary>
    public void AddRoute(string route, params ConfigFault[] modes)
    {
        ArgumentException.ThrowIfNullOrEmpty(route);
        lock (gate) routes[route] = new Route(modes);
    }

    public IReadOnlyList<string> Routes
    {
        get { lock (gate) return routes.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public void Set(string route, ConfigFault mode)
    {
        TaskCompletionSource? released;
        lock (gate)
        {
            if (!routes.TryGetValue(route ?? "", out var entry))
                throw new ArgumentException("Unknown fault route \"" + route + "\"; routes: " + string.Join(", ", routes.Keys.Order(StringComparer.Ordinal)), nameof(route));
            if (mode != ConfigFault.None && Array.IndexOf(entry.modes, mode) < 0)
                throw new ArgumentException("Route \"" + route + "\" has no fault \"" + ModeName(mode) + "\"; it plays: "
                    + string.Join(", ", entry.modes.Select(ModeName)), nameof(mode));
            entry.current = mode;
            switched.Remove(route!, out released);
        }
        released?.TrySetResult();
    }

    /// <summary>The route's current fault; <see cref="ConfigFault.None"/> for a route nobody registered.</summary>
    public ConfigFault Get(string route)
    {
        lock (gate) return routes.TryGetValue(route, out var entry) ? entry.current : ConfigFault.None;
    }

    public void ClearAll()
    {
        TaskCompletionSource[] released;
        lock (gate)
        {
            foreach (var entry in routes.Values) entry.current = ConfigFault.None;
            released = switched.Values.ToArray();
            switched.Clear();
        }
        foreach (var signal in released) signal.TrySetResult();
    }

    // A held ("slow") answer can also end when its route's switch is set again, so a test holds an
    // answer exactly as long as it needs instead of waiting for real time.
    readonly Dictionary<string, TaskCompletionSource> switched = new(StringComparer.Ordinal);

    /// <summary>The route's current fault, and a task that completes when its switch is next set.</summary>
    public ConfigFault Get(string route, out Task nextSet)
    {
        lock (gate)
        {
            if (!switched.TryGetValue(route, out var signal))
                switched[route] = signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            nextSet = signal.Task;
            return routes.TryGetValue(route, out var entry) ? entry.current : ConfigFault.None;
        }
    }

    /// <summary>The command-line names: "none", "500", "slow", "drop", "notjson", "truncated", "charset", "emptyzip", "zipslip", "baddate", "nofiles", "404", "corrupt", "empty" (also "off", "dropped", "garbage", "html").</summary>
    public static bool TryParseMode(string? text, out ConfigFault mode)
    {
        switch ((text ?? "").Trim().ToLower(CultureInfo.InvariantCulture))
        {
            case "none" or "off": mode = ConfigFault.None; return true;
            case "500": mode = ConfigFault.Http500; return true;
            case "slow": mode = ConfigFault.Slow; return true;
            case "drop" or "dropped": mode = ConfigFault.Drop; return true;
            case "notjson" or "garbage" or "html": mode = ConfigFault.NotJson; return true;
            case "truncated": mode = ConfigFault.Truncated; return true;
            case "charset": mode = ConfigFault.JsonCharset; return true;
            case "emptyzip": mode = ConfigFault.EmptyZip; return true;
            case "zipslip": mode = ConfigFault.ZipSlip; return true;
            case "baddate": mode = ConfigFault.BadDate; return true;
            case "nofiles": mode = ConfigFault.NoFiles; return true;
            case "404": mode = ConfigFault.Http404; return true;
            case "corrupt": mode = ConfigFault.Corrupt; return true;
            case "empty": mode = ConfigFault.EmptyList; return true;
            default: mode = ConfigFault.None; return false;
        }
    }

    public static string ModeName(ConfigFault mode) => mode switch
    {
        ConfigFault.Http500 => "500",
        ConfigFault.Slow => "slow",
        ConfigFault.Drop => "drop",
        ConfigFault.NotJson => "notjson",
        ConfigFault.Truncated => "truncated",
        ConfigFault.JsonCharset => "charset",
        ConfigFault.EmptyZip => "emptyzip",
        ConfigFault.ZipSlip => "zipslip",
        ConfigFault.BadDate => "baddate",
        ConfigFault.NoFiles => "nofiles",
        ConfigFault.Http404 => "404",
        ConfigFault.Corrupt => "corrupt",
        ConfigFault.EmptyList => "empty",
        _ => "none",
    };

    /// <summary>Every mode's command-line name.</summary>
    public static IEnumerable<string> ModeNames => Enum.GetValues<ConfigFault>().Select(ModeName);
}
