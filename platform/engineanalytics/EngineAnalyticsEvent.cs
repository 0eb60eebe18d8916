namespace Platform.Analytics;

/// <summary>One custom event as the engine vendor's analytics service received it.</summary>
public sealed record EngineAnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
