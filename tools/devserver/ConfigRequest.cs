namespace DevServer;

/// <summary>One configuration download as it arrived, whatever the answer was.</summary>
public sealed record ConfigRequest(
    int BaseNumber,
    string DocumentName,
    IReadOnlyDictionary<string, string> Query,
    string RawQuery,
    DateTimeOffset Time);
