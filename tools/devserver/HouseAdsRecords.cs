namespace DevServer;

/// <summary>One request to the house-ads service: what was asked, the status answered (0 when the connection was dropped) and the fault played.</summary>
public sealed record HouseAdsRequest(string Path, string RawQuery, int Status, string Fault, DateTimeOffset Time);

/// <summary>One tracking hit of the house-ads engine: decoded query values, the raw query text and when it was received.</summary>
public sealed record HouseAdsHit(IReadOnlyDictionary<string, string> Query, string RawQuery, DateTimeOffset Time);
