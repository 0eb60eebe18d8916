namespace VexaWORKS;

/// <summary>One extra setting of an event rule, as the event-service configuration lists it.</summary>
[Serializable]
public class KeyValue
{
    public string? k;
    public string? v;
}
