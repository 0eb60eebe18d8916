using Engine;

namespace VexaWORKS;

/// <summary>
/// The adapter behind the no-fill placements: always "loaded", never shows anything, so a keyword
/// whose real placements are all empty still counts as servable while every show through it fails.
/// It logs the miss, at most once per <see cref="EVENT_TIMEOUT"/> and <see cref="MAX_EVENTS_PER_SESSION"/> times a run.
/// </summary>
public class NoFillWrapper : AdService
{
    public const float EVENT_TIMEOUT = 10f;
    public const float MAX_EVENTS_PER_SESSION = 10f;

    /// <summary>Unscaled engine time before which no further miss is logged.</summary>
    public float nextEventAvailableAt;
    public float eventsPerSession;

    public NoFillWrapper()
    {
        state = STATE_ENABLED;
        service_id = SERVICE_NO_FILL;
    }

    public override bool ShowAd(AdData ad)
    {
        float now = Time.unscaledTime;
        if (nextEventAvailableAt < now && eventsPerSession < MAX_EVENTS_PER_SESSION)
        {
            string keyword = ad != null && ad.ad_location != null ? ad.ad_location.KeywordText : "";
            Log.Info("NoFillWrapper::ShowAd Tracking event No Fill for '" + keyword + "' location");
            nextEventAvailableAt = now + EVENT_TIMEOUT;
            eventsPerSession++;
        }
        return false;
    }
}
