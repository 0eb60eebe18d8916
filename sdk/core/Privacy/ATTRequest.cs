namespace VexaWORKS;

/// <summary>
/// The tracking-permission request of platforms that have one. This platform has none: each
/// call only keeps its callback; no request is made and no callback is called.
/// </summary>
public static class ATTRequest
{
    public const string ATT_CALLBACK_AUTHORIZED = "ATTrackingManagerAuthorizationStatusAuthorized";
    public const string ATT_CALLBACK_DENIED = "ATTrackingManagerAuthorizationStatusDenied";
    public const string ATT_CALLBACK_RESTRICTED = "ATTrackingManagerAuthorizationStatusRestricted";
    public const string ATT_CALLBACK_NOT_DETERMINED = "ATTrackingManagerAuthorizationStatusNotDetermined";
    public const string ATT_CALLBACK_IOS_LOWER_THAN_14 = "iOSVersionLowerThan14";
    public const string ATT_CALLBACK_NOT_SUPPORTED = "ATTrackingManagerNotSupported";
    public const string ATT_MESSAGE = "By allowing tracking, we'll be able to continue developing the game and improving your in-game experience, including better tailored-ads";

    internal static Action<string>? att_request_response;
    internal static Action<string>? att_status_response;

    public static void Request(Action<string>? callback) => att_request_response = callback;

    public static void GetStatus(Action<string>? callback) => att_status_response = callback;
}
