namespace Firebase.Analytics;

/// <summary>An event as the stand-in received it, and whether collection was on at that moment.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, bool Collected = false)
{
    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public string? this[string parameterName]
    {
        get
        {
            foreach (var p in Parameters)
                if (p.Key == parameterName) return p.Value;
            return null;
        }
    }
}
