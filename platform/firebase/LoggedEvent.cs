namespace Firebase.Analytics;

/// <summary>An event as the stand-in received it.</summary>
public sealed record LoggedEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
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
