namespace VexaWORKS;

/// <summary>The outcome of an attempt to send an event, reported to the event's callback.</summary>
public enum SendResult
{
    /// <summary>Passed the gate; reported before the post, whatever the post's outcome.</summary>
    Success = 0,
    /// <summary>Passed with trimmed content (the record's trimmed flag).</summary>
    SuccessTrimmed = 1,
    FailedSessionTooLong = 2,
    FailedEventTypeDisabled = 3,
    FailedEventConfigDoesNotExist = 4,
    FailedEventDisabled = 5,
    FailedEventPercentage = 6,
    FailedEventTrackLimitsReached = 7,
    FailedThrottleLimitsReached = 8,
    FailedParameterCountExceeded = 9,
}
