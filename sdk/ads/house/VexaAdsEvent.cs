namespace VexaWORKS.Ads;

/// <summary>One message of the house-ads engine as the facade raises it: the event's number and the engine's text, unparsed.</summary>
public class VexaAdsEvent
{
    /// <summary>The engine's event numbers; each names the receiver the engine calls for it (<see cref="Utils"/>).</summary>
    public enum eventId
    {
        INTERSTITIAL_LOADED = 0,
        INTERSTITIAL_OPENED = 1,
        INTERSTITIAL_CLICKED = 2,
        INTERSTITIAL_CLOSED = 3,
        INTERSTITIAL_NOFILL = 4,
        INTERSTITIAL_ERROR = 5,
        INTERSTITIAL_CACHED = 6,
        INTERSTITIAL_VIDEO_LOADED = 7,
        INTERSTITIAL_VIDEO_OPENED = 8,
        INTERSTITIAL_VIDEO_CLOSED = 9,
        INTERSTITIAL_VIDEO_COMPLETED = 10,
        INTERSTITIAL_VIDEO_CLICKED = 11,
        INTERSTITIAL_VIDEO_NOFILL = 12,
        INTERSTITIAL_VIDEO_ERROR = 13,
        INTERSTITIAL_VIDEO_CACHED = 14,
        REWARDED_VIDEO_LOADED = 15,
        REWARDED_VIDEO_OPENED = 16,
        REWARDED_VIDEO_CLOSED = 17,
        REWARDED_VIDEO_COMPLETED = 18,
        REWARDED_VIDEO_CLICKED = 19,
        REWARDED_VIDEO_NOFILL = 20,
        REWARDED_VIDEO_ERROR = 21,
        REWARDED_VIDEO_CACHED = 22,
        PLAYABLE_LOADED = 23,
        PLAYABLE_OPENED = 24,
        PLAYABLE_CLOSED = 25,
        PLAYABLE_COMPLETED = 26,
        PLAYABLE_CLICKED = 27,
        PLAYABLE_NOFILL = 28,
        PLAYABLE_ERROR = 29,
        PLAYABLE_CACHED = 30,
        PANEL_LOADED = 31,
        PANEL_SHOW = 32,
        PANEL_CLICK = 33,
        PANEL_NOFILL = 34,
        PANEL_ERROR = 35,
        /// <summary>The engine asks for the production app id; nothing in the system answers it.</summary>
        PODUCTION_APP_ID_REQUEST = 36,
        /// <summary>One line of the engine's own log.</summary>
        LOGGED_MESSAGE = 38,
    }

    public eventId id;
    /// <summary>The text the engine sent with the event, as it came.</summary>
    public object? data;

    public VexaAdsEvent() { }

    public VexaAdsEvent(eventId id, object? data)
    {
        this.id = id;
        this.data = data;
    }

    /// <summary>The event's text; an event that came without one reads as the empty text.</summary>
    public string text => data as string ?? (data != null ? data.ToString() ?? "" : "");
}
