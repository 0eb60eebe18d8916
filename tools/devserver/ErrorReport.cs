namespace DevServer;

/// <summary>One saved-data error report as it arrived: decoded query values, the raw query text
/// (to check key order and encoding) and when it was received.</summary>
public sealed record ErrorReport(IReadOnlyDictionary<string, string> Query, string RawQuery, DateTimeOffset Time);
