using System.Globalization;
using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The ad mediation's facade: its state machine, start-up, the per-frame step the SDK root drives,
/// the pause hand-off to the adapters and the privacy forwarders. Everything is static and runs on
/// the main thread.
/// </summary>
public static class AdServices
{
    public const int STATE_DISABLED = 0;
    public const int STATE_LOADING_CONFIG = 1;
    public const int STATE_WAITING_FOR_PRIVACY_SETTINGS = 2;
    public const int STATE_ENABLED = 3;
    public const int STATE_SHOWING_AD = 4;

    /// <summary>How long the showing-ad state may last without the adapter ending it.</summary>
    public const float SHOWING_AD_STATE_TIMEOUT = 60f;

    static int _state = STATE_DISABLED;

    /// <summary>Optional listener of state changes.</summary>
    public static Action<int>? OnStateChange;

    /// <summary>The one-shot completion callback of a shown ad: whether the ad counts as completed.</summary>
    public delegate void OnAdFinished(bool completed);

    public static int state
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            OnStateChange?.Invoke(value);
        }
    }

    /// <summary>Every adapter that registered itself at load time; entries are never removed.</summary>
    public static readonly List<AdService> unintialized_ad_services = new();
    /// <summary>The adapters set up from the configuration, in set-up order.</summary>
    public static List<AdService>? ad_services = new();
    public static readonly Dictionary<string, List<int>> ad_priorities = new(StringComparer.Ordinal);
    public static readonly List<IAdServiceInitBlocker> initBlockers = new();

    public static AdService? active_service;
    public static double forced_ads_timeout;
    public static double forced_location_branch_end_timeout;
    public static int next_ad_delay;
    public static int forced_location_delay;
    public static bool ad_completed;
    public static bool game_sounds_muted;

    public static int interstitials_shown;
    public static int interstitial_videos_shown;
    public static int rewarded_videos_shown;
    public static int playables_shown;
    public static int in_game_ads_shown;
    public static int total_shown;

    public static float adShowingStateTimer;
    public static OnAdFinished? m_onAdFinishedCallback;
    public static bool ad_services_initialized;

    /// <summary>Start-up: the gaps in force until a configuration is read, then wait for it.</summary>
    public static void Init()
    {
        forced_ads_timeout = 0;
        forced_location_branch_end_timeout = 0;
        next_ad_delay = 90;
        forced_location_delay = 600;
        game_sounds_muted = false;
        if (state != STATE_WAITING_FOR_PRIVACY_SETTINGS) state = STATE_LOADING_CONFIG;
    }

    /// <summary>The per-frame step, third in the SDK root's order.</summary>
    public static void Update()
    {
        float dt = TimeUtils.capped_unscaled_delta_time;
        forced_ads_timeout -= dt;
        forced_location_branch_end_timeout -= dt;

        // By index: the step runs every frame and must not allocate.
        if (state != STATE_DISABLED && state != STATE_LOADING_CONFIG && ad_services != null)
        {
            for (int i = 0; i < ad_services.Count; i++) ad_services[i].Update();
        }

        if (state == STATE_SHOWING_AD)
        {
            if (adShowingStateTimer <= 0f)
            {
                adShowingStateTimer = SHOWING_AD_STATE_TIMEOUT;
            }
            else
            {
                adShowingStateTimer -= dt;
                if (adShowingStateTimer <= 0f) state = STATE_ENABLED;
            }
        }
        else
        {
            adShowingStateTimer = 0f;
        }

        switch (state)
        {
            case STATE_DISABLED:
                InvokeAdFinishedCallback();
                break;
            case STATE_LOADING_CONFIG:
                if (AppConfig.state == AppConfig.STATE_LOADED) ReadAppConfig();
                break;
            case STATE_WAITING_FOR_PRIVACY_SETTINGS:
                if (AppConfig.state == AppConfig.STATE_LOADED
                    && PrivacySettings.is_privacy_settings_collected
                    && !PrivacySettings.is_privacy_init_locked)
                    ReadAppConfig();
                break;
        }
    }

    /// <summary>
    /// Asks for an ad at a placement keyword: true when an adapter started showing. No placement
    /// is set up yet, so nothing can be shown.
    /// </summary>
    public static bool ShowAd(AdLocationKeyword location, OnAdFinished? onAdFinishedCallback = null, AdShowParameters? parameters = null)
    {
        return false;
    }

    /// <summary>Calls a stored completion callback once with the last completion flag and drops it.</summary>
    public static void InvokeAdFinishedCallback()
    {
        var callback = m_onAdFinishedCallback;
        if (callback == null) return;
        m_onAdFinishedCallback = null;
        callback(ad_completed);
    }

    /// <summary>
    /// Reads the loaded configuration: ads off, or no usable network, ends in the disabled state;
    /// otherwise the configured networks are set up in the configuration's order.
    /// </summary>
    static void ReadAppConfig()
    {
        foreach (var blocker in initBlockers)
            if (blocker.ShouldBlock()) return;

        ad_services_initialized = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Initializing AdServices with age over {0}, age {1}, data {2}",
            PrivacySettings.age_over_kids_protection_limit ? "True" : "False",
            PrivacySettings.user_age,
            PrivacySettings.consent_to_collect_data ? "True" : "False"));

        var settings = AppConfig.settings;
        if (settings == null || !settings.ads_enabled)
        {
            state = STATE_DISABLED;
            return;
        }

        if (settings.ad_priorities != null)
        {
            foreach (var priority in settings.ad_priorities)
                if (priority.type != null && priority.ad_networks != null) ad_priorities[priority.type] = priority.ad_networks;
        }

        ad_services ??= new List<AdService>();
        if (AppConfig.ad_networks != null)
        {
            foreach (var network in AppConfig.ad_networks)
            {
                if (network.settings != null && !network.settings.enabled) continue;
                SetUpNetwork(network);
            }
        }

        next_ad_delay = settings.next_ad_delay;
        forced_ads_timeout = settings.first_ad_delay;
        forced_location_delay = settings.forced_video_ad_interval;
        forced_location_branch_end_timeout = settings.forced_video_ad_interval;

        if (ad_services.Count == 0)
        {
            state = STATE_DISABLED;
            return;
        }
        if (state == STATE_DISABLED) return;
        Log.Info("AdServices.ReadAppConfig 3");
        state = STATE_ENABLED;
    }

    static void SetUpNetwork(AppConfigAdNetwork network)
    {
        AdService? known = null;
        foreach (var s in ad_services!)
            if (s.service_id == network.ad_network_id) known = s;
        AdService? adapter = unintialized_ad_services.FirstOrDefault(s => s.service_id == network.ad_network_id) ?? known;
        if (adapter == null) return;

        if (PrivacySettings.age_over_kids_protection_limit && !(network.settings?.allow_no_comp ?? false)) return;

        adapter.SetData(network);
        if (known != null) return;
        try
        {
            adapter.Init();
            ad_services!.Add(adapter);
        }
        catch (Exception e)
        {
            var text = new System.Text.StringBuilder("Failed to add ad service ID: " + adapter.title + " with error: " + e.Message);
            for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
                text.Append('\n').Append("Inner Exception: ").Append(inner.Message);
            Log.Error(text.ToString());
        }
    }

    /// <summary>Hands the pause flag to every set-up adapter, in list order.</summary>
    public static void OnApllicationPause(bool paused)
    {
        if (ad_services == null) return;
        foreach (var service in ad_services.ToArray()) service.OnApplicationPause(paused);
    }

    /// <summary>False when the configuration turns rewarded ads off; otherwise true unless the mediation is disabled.</summary>
    public static bool RewardedAdsEnabled
    {
        get
        {
            if (AppConfig.settings != null && !AppConfig.settings.rewarded_ads_enabled) return false;
            return state != STATE_DISABLED;
        }
    }

    public static void AddInitBlocker(IAdServiceInitBlocker blocker) => initBlockers.Add(blocker);

    // Privacy pass-throughs.
    public static void WaitForPrivacySettings(bool lock_privacy_init) => PrivacySettings.WaitForPrivacySettings(lock_privacy_init);
    public static void UnlockPrivacyInit() => PrivacySettings.UnlockPrivacyInit();
    public static void SetAgeOverKidsProtectionLimit(bool over) => PrivacySettings.SetAgeOverKidsProtectionLimit(over);
    public static void SetDataCollectionConsent(bool consent) => PrivacySettings.SetDataCollectionConsent(consent);
    public static void SetUserAge(int age) => PrivacySettings.SetUserAge(age);
    public static void PrivacySettingsCollected() => PrivacySettings.PrivacySettingsCollected();
    public static bool age_over_kids_protection_limit => PrivacySettings.age_over_kids_protection_limit;
    public static bool consent_to_collect_data => PrivacySettings.consent_to_collect_data;
    public static int user_age => PrivacySettings.user_age;

    /// <summary>Back to the state before start-up (tests).</summary>
    internal static void ResetStatics()
    {
        _state = STATE_DISABLED;
        OnStateChange = null;
        unintialized_ad_services.Clear();
        ad_services = new List<AdService>();
        ad_priorities.Clear();
        initBlockers.Clear();
        active_service = null;
        forced_ads_timeout = forced_location_branch_end_timeout = 0;
        next_ad_delay = forced_location_delay = 0;
        ad_completed = game_sounds_muted = false;
        interstitials_shown = interstitial_videos_shown = rewarded_videos_shown = playables_shown = in_game_ads_shown = total_shown = 0;
        adShowingStateTimer = 0f;
        m_onAdFinishedCallback = null;
        ad_services_initialized = false;
    }
}
