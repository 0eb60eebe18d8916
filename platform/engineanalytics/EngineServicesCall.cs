namespace Platform.Analytics;

/// <summary>One call to the engine vendor's services other than a custom event: its name and what it carried.</summary>
public sealed record EngineServicesCall(string Name, string Detail);
