using Engine;

namespace VexaWORKS;

/// <summary>
/// One loadable ad of one network (network id, key, type), shared by every placement that names
/// the same three. It records whether it is empty, loading or loaded and how many loads failed;
/// the mediation's load step decides from that when to ask its adapter again.
/// </summary>
public class AdData
{
    /// <summary>The first retry wait, in seconds; each further failure doubles it.</summary>
    public const int DEFAULT_TIMEOUT_LENGHT = 3;
    /// <summary>How long a started load may take before it counts as failed, in seconds.</summary>
    public const double LOAD_TIMEOUT = 10.0;

    public const string TYPE_INTERSTITIAL = "interstitial";
    public const string TYPE_INTERSTITIAL_VIDEO = "interstitial_video";
    public const string TYPE_STATIC = "static";
    public const string TYPE_VIDEO = "video";
    public const string TYPE_BANNER = "banner";
    public const string TYPE_MORE_APPS = "more_apps";
    public const string TYPE_PANEL = "panel";
    public const string TYPE_PLAYABLE = "playable";
    public const string TYPE_IN_GAME = "in_game";

    public const int STATE_EMPTY = 0;
    public const int STATE_LOADING = 1;
    public const int STATE_LOADED = 2;

    public AdLocation? ad_location;
    public AdService? ad_service;
    public int ad_network_id;
    public int state;
    /// <summary>The network keeps a copy that can be shown although the unit is not loaded; never cleared.</summary>
    public bool is_ad_cached;
    /// <summary>Loading: time left before the load counts as failed. Empty: time left before the next request.</summary>
    public double preload_timeout;
    /// <summary>Duration of the last load in milliseconds.</summary>
    public int load_time;
    public string key;
    public string key_no_comp;
    public string type;
    /// <summary>Failed attempts after which no further load is requested; -1 = unlimited.</summary>
    public int max_attempts;
    /// <summary>Failed attempts so far; -1 once loaded.</summary>
    public int attempt;
    /// <summary>Real time since start-up when the current load began, seconds.</summary>
    public double load_start;

    public AdData(int ad_network_id, string key, string key_no_comp, string type, AdLocation? ad_location)
    {
        this.ad_network_id = ad_network_id;
        this.key = key;
        this.key_no_comp = key_no_comp;
        this.type = type;
        this.ad_location = ad_location;
        preload_timeout = 0;
        state = STATE_EMPTY;
        max_attempts = -1;
        attempt = 0;
    }

    public int LoadTimeInMS => load_time;

    public void SetAdService(AdService service)
    {
        ad_service = service;
        SetMaxAttempts();
    }

    /// <summary>Takes the adapter's failed-load limit for this unit's type; other types keep theirs.</summary>
    public void SetMaxAttempts()
    {
        var s = ad_service;
        if (s == null) return;
        switch (type)
        {
            case TYPE_INTERSTITIAL: max_attempts = s.max_interstitial_attempts; break;
            case TYPE_INTERSTITIAL_VIDEO: max_attempts = s.max_interstitial_video_attempts; break;
            case TYPE_VIDEO: max_attempts = s.max_rewarded_video_attempts; break;
            case TYPE_PANEL: max_attempts = s.max_panel_attempts; break;
            case TYPE_BANNER: max_attempts = s.max_banner_attempts; break;
            case TYPE_IN_GAME: max_attempts = s.max_in_game_attempts; break;
        }
    }

    public void SetStartedLoading()
    {
        preload_timeout = LOAD_TIMEOUT;
        state = STATE_LOADING;
        load_start = Time.realtimeSinceStartup;
    }

    public void SetLoaded()
    {
        attempt = -1;
        state = STATE_LOADED;
        load_time = ElapsedMs();
    }

    public void SetCached() => is_ad_cached = true;

    /// <summary>A failed, timed-out or used-up load: one more attempt counted and the retry wait started.</summary>
    public void SetEmpty()
    {
        attempt++;
        state = STATE_EMPTY;
        preload_timeout = GetTimeoutLenght(attempt);
        load_time = ElapsedMs();
    }

    public void SetFailedToLoad() => SetEmpty();

    /// <summary>0 → 0, then 3, 6, 12, … (3 × 2^(n−1)) in 32-bit integers.</summary>
    public static int GetTimeoutLenght(int iteration)
    {
        int value = 0;
        for (int i = 0; i < iteration; i++)
            value = value == 0 ? DEFAULT_TIMEOUT_LENGHT : unchecked(value * 2);
        return value;
    }

    public bool CanLoadAd() => max_attempts < 0 || attempt < max_attempts;

    public void UpdateAdLocation(AdLocation location) => ad_location = location;

    /// <summary>Loaded, or showable from the network's cache.</summary>
    internal bool IsReady => state == STATE_LOADED || is_ad_cached;

    int ElapsedMs() => (int)((Time.realtimeSinceStartup - load_start) * 1000.0);
}
