namespace Platform.Analytics;

/// <summary>The analytics service could not tell which consents it needs.</summary>
public sealed class ConsentCheckException(string message) : Exception(message);
