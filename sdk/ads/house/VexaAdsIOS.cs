/*
 * Keeps the engine's event callbacks in one static array indexed by event number, shared by all
 * instances. Each registration method passes its first event number and its callbacks to Store,
 * which fills consecutive slots. The parameter order must therefore follow the numbering in
 * VexaAdsEvent.eventId.
 */
namespace VexaWORKS.Ads;

/// <summary>
/// The bridge of an iOS build, where the engine calls back through delegates: it keeps each event's
/// callback in a slot of its own (a later registration replaces it) and otherwise does nothing.
/// </summary>
public class VexaAdsIOS : NoEngineBridge
{
    /// <summary>One slot per event, indexed by the event's number.</summary>
    internal static readonly EventCallbackDelegate?[] callbacks = new EventCallbackDelegate?[(int)VexaAdsEvent.eventId.LOGGED_MESSAGE + 1];

    /// <summary>
    /// Fills slots 0 to 6. Clicked comes before closed here, as in the enum: clicked lands in slot
    /// 2 and closed in slot 3.
    /// </summary>
    public override void SetInterstitialEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate clicked, EventCallbackDelegate closed,
        EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) =>
        Store(VexaAdsEvent.eventId.INTERSTITIAL_LOADED, loaded, opened, clicked, closed, no_fill, error, cached);

    /// <summary>
    /// Fills slots 7 to 14, with closed, completed and clicked in 9, 10 and 11.
    /// </summary>
    public override void SetInterstitialVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) =>
        Store(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_LOADED, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    /// <summary>
    /// Fills slots 15 to 22.
    /// </summary>
    public override void SetRewardedVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) =>
        Store(VexaAdsEvent.eventId.REWARDED_VIDEO_LOADED, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    /// <summary>
    /// Fills slots 23 to 30.
    /// </summary>
    public override void SetPlayableEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) =>
        Store(VexaAdsEvent.eventId.PLAYABLE_LOADED, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    /// <summary>
    /// Fills slots 31 to 35; a panel has only five events.
    /// </summary>
    public override void SetPanelEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate show, EventCallbackDelegate click, EventCallbackDelegate no_fill, EventCallbackDelegate error) =>
        Store(VexaAdsEvent.eventId.PANEL_LOADED, loaded, show, click, no_fill, error);

    /// <summary>
    /// A single callback becomes an array of one, so only slot 36 is written.
    /// </summary>
    public override void SetProductionAppIdRequest(EventCallbackDelegate callback) => Store(VexaAdsEvent.eventId.PODUCTION_APP_ID_REQUEST, callback);

    /// <summary>
    /// Writes slot 38, the last one: the array is 39 long because its size is this event's number
    /// plus one. No event has number 37, so that slot stays null.
    /// </summary>
    public override void SetMessageLoggedEventCallback(EventCallbackDelegate callback) => Store(VexaAdsEvent.eventId.LOGGED_MESSAGE, callback);

    public void SetIsCappingEnabled(bool state) => throw new NotImplementedException();

    public bool GetIsCappingEnabled() => throw new NotImplementedException();

    /// <summary>Callbacks of consecutive events from <paramref name="first"/> on.</summary>
    static void Store(VexaAdsEvent.eventId first, params EventCallbackDelegate[] slots)
    {
        // For a panel, first is 31, so i from 0 to 4 writes slots 31 to 35. A null callback clears
        // its slot.
        for (int i = 0; i < slots.Length; i++) callbacks[(int)first + i] = slots[i];
    }
}
