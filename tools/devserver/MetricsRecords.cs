namespace DevServer;

/// <summary>One download of the event service's configuration: when, and the raw query text.</summary>
public sealed record MetricsConfigRequest(DateTimeOffset Time, string Query);

/// <summary>One batch posted to the event service as it arrived, with the fault switch it met ("none" when off).</summary>
public sealed record MetricsPost(DateTimeOffset Time, string ContentType, string Fault, string Body);
