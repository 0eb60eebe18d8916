namespace VexaWORKS;

/// <summary>The event service's configuration document; field names are its keys.</summary>
[Serializable]
public class VexaMetricsConfig
{
    /// <summary>Country code copied into every record.</summary>
    public string? country;
    /// <summary>Where record batches are posted.</summary>
    public string? trackingEndpoint;
    public bool defaultEventsEnabled;
    public bool customEventsEnabled;
    /// <summary>Seconds after initialisation from which no event is sent.</summary>
    public double maxSessionLength;
    /// <summary>Schema identifier at the head of every batch.</summary>
    public string? value_schema;
    public int platformId;
    /// <summary>Base time in milliseconds: a record's "t" is this plus the milliseconds since initialisation.</summary>
    public long timestamp;
    public bool eventThrottlingEnabled;
    /// <summary>Seconds.</summary>
    public int eventThrottlingWindow;
    /// <summary>Sends per window at which an event is stopped.</summary>
    public int eventThrottlingThreshold;
    public List<EventConfig>? defaultEvents;
    public List<EventConfig>? customEvents;

    /// <summary>The document gave no <see cref="maxSessionLength"/>, so every event will be refused as too late.</summary>
    [NonSerialized] internal bool maxSessionLengthMissing;
}
