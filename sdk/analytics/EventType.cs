namespace VexaWORKS;

/// <summary>Which switch of the event-service configuration an event falls under.</summary>
public enum EventType
{
    defaultEvent = 0,
    customEvent = 1,
}
