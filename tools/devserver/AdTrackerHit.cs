namespace DevServer;

/// <summary>One ad-tracker ping as it arrived: decoded query values, the raw query text and when it was received.</summary>
public sealed record AdTrackerHit(IReadOnlyDictionary<string, string> Query, string RawQuery, DateTimeOffset Time);
