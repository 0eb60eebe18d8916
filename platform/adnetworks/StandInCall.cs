namespace Platform.AdNetworks;

/// <summary>One call a stand-in plugin received: the operation's name and its arguments as given.</summary>
public sealed record StandInCall(string method, params object?[] args)
{
    public object? this[int index] => args[index];

    public bool Equals(StandInCall? other) =>
        other is not null && method == other.method && args.SequenceEqual(other.args);

    public override int GetHashCode() => HashCode.Combine(method, args.Length);

    public override string ToString() => method + "(" + string.Join(", ", args.Select(a => a == null ? "null" : a.ToString())) + ")";
}

/// <summary>
/// The calls of one stand-in plugin, in order, kept in memory only (keys and tokens among them). A long
/// run keeps the newest <see cref="LIMIT"/>.
/// </summary>
public sealed class StandInCallLog
{
    public const int LIMIT = 5000;

    readonly List<StandInCall> calls = new();

    public void Add(string method, params object?[] args)
    {
        if (calls.Count >= LIMIT) calls.RemoveRange(0, LIMIT / 10);
        calls.Add(new StandInCall(method, args));
    }

    public IReadOnlyList<StandInCall> all => calls;

    public StandInCall[] Named(string method) => calls.Where(c => c.method == method).ToArray();

    /// <summary>The methods called, in order.</summary>
    public string[] methods => calls.Select(c => c.method).ToArray();

    public void Clear() => calls.Clear();
}
