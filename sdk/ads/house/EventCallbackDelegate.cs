namespace VexaWORKS.Ads;

/// <summary>A bridge callback of one engine event, for platforms that deliver events by callback rather than by message.</summary>
public delegate void EventCallbackDelegate(string message);
