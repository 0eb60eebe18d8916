namespace Singular;

/// <summary>One call the attribution stand-in received: its name, what it carried as the log shows it, and the event's name for events.</summary>
public sealed record SingularCall(string Name, string Detail, string? EventName = null);
