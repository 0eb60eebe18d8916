using System.Globalization;
using System.Text;
using Engine;
using Engine.Audio;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The ad mediation's facade: it sets up the configured adapters, builds the placements and ad
/// units from the configuration, drives loading every frame, shows ads for placement keywords
/// and hands the outcome back through a one-shot callback. Everything is static and runs on the
/// main thread.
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

    /// <summary>Sorts the no-fill placements after every configured one.</summary>
    public const int NO_FILL_PRIORITY = int.MaxValue;
    /// <summary>The engine's integer random range used for the weighted pick: 0 up to but not including this.</summary>
    const int FILL_RATE_RANGE = 65535;

    /// <summary>The one-shot completion callback of a shown ad: whether the ad counts as completed.</summary>
    public delegate void OnAdFinished(bool completed);

    /// <summary>Raised when an in-game surface enters or leaves the registry; every adapter subscribes when made.</summary>
    public static event Action<InGameAdUnit>? OnAddInGameAdUnit;
    public static event Action<InGameAdUnit>? OnRemoveInGameAdUnit;

    static int _state = STATE_DISABLED;

    /// <summary>Optional listener of state changes.</summary>
    public static Action<int>? OnStateChange;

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

    /// <summary>The distinct ad units, each shared by the placements naming the same network, key and type.</summary>
    public static readonly List<AdData> unique_ads = new();
    /// <summary>Every adapter that registered itself at load time; entries are never removed.</summary>
    public static readonly List<AdService> unintialized_ad_services = new();
    /// <summary>The adapters set up from the configuration, in set-up order, then the no-fill adapter.</summary>
    public static readonly List<AdService> ad_services = new();
    /// <summary>The placements, in configuration order.</summary>
    public static readonly List<AdLocation> ad_locations = new();
    public static readonly HashSet<InGameAdUnit> in_game_ad_units = new();
    /// <summary>Campaign priorities: ad type to network ids, used up as they are honoured.</summary>
    public static readonly Dictionary<string, List<int>> ad_priorities = new(StringComparer.Ordinal);
    public static AdPreferences? ad_load_preferences;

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
    /// <summary>Local time when the last full-screen show started.</summary>
    public static DateTime start_show_ad;
    public static AdOffset panel_offset = AdOffset.GetDefault();
    public static readonly List<IAdServiceInitBlocker> initBlockers = new();
    public static OnAdFinished? m_onAdFinishedCallback;
    public static bool ad_services_initialized;

    /// <summary>Start-up: the gaps in force until a configuration is read, then wait for it.</summary>
    public static void Init()
    {
        forced_ads_timeout = 0;
        forced_location_branch_end_timeout = 0;
        next_ad_delay = 90;
        forced_location_delay = 600;
        if (state != STATE_WAITING_FOR_PRIVACY_SETTINGS) state = STATE_LOADING_CONFIG;
    }

    /// <summary>The per-frame step, third in the SDK root's order. Allocates nothing of its own.</summary>
    public static void Update()
    {
        float dt = TimeUtils.capped_unscaled_delta_time;
        forced_ads_timeout -= dt;
        forced_location_branch_end_timeout -= dt;

        HandleAudio();

        if (state != STATE_DISABLED && state != STATE_LOADING_CONFIG)
        {
            for (int i = 0; i < ad_services.Count; i++)
            {
                var service = ad_services[i];
                try { service.Update(); }
                catch (Exception e) { Log.Error("Failed to update ad service ID: " + service.title + " with error: " + e.Message); }
            }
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
            case STATE_ENABLED:
                LoadAds(dt);
                break;
            case STATE_SHOWING_AD:
                EndShowWhenAdapterIsDone();
                break;
        }
    }

    // ---- Loading ----

    /// <summary>Asks each empty unit's adapter to load once its retry wait is over; times out silent loads.</summary>
    static void LoadAds(float dt)
    {
        for (int i = 0; i < unique_ads.Count; i++)
        {
            var ad = unique_ads[i];
            if (ad.state == AdData.STATE_LOADED) continue;
            ad.preload_timeout -= dt;
            if (ad.preload_timeout > 0) continue;
            if (ad.state == AdData.STATE_LOADING)
            {
                ad.SetEmpty();
                continue;
            }
            if (!ad.CanLoadAd()) continue;
            var service = ad.ad_service;
            if (service == null) continue;
            try
            {
                service.LoadAd(ad, ad_load_preferences);
            }
            catch (Exception e)
            {
                Log.Error("Failed to load ad from ad service ID: " + service.title + " with error: " + e);
            }
        }
    }

    // ---- Showing ----

    /// <summary>Whether some placement of the keyword is ready now; with skipNoFill the no-fill placements do not count.</summary>
    public static bool CanShowAd(AdLocationKeyword? location, bool skipNoFill)
    {
        if (state != STATE_ENABLED || location == null) return false;
        string keyword = location.keyword;
        if (AdLocation.IsLocationForced(keyword) && !CanShowForcedAd(keyword)) return false;
        if (AppConfig.bundle_id_postfix == AppConfig.BUNDLE_ID_POSTFIX_FULL && !AdLocation.IsLocationSoft(keyword)) return false;

        var settings = AppConfig.settings;
        bool interstitialsOff = settings != null && !settings.interstitial_ads_enabled;
        bool rewardedOff = settings != null && !settings.rewarded_ads_enabled;
        for (int i = 0; i < ad_locations.Count; i++)
        {
            var placement = ad_locations[i];
            var ad = placement.ad;
            if (ad == null || ad.ad_service == null) continue;
            string type = ad.type;
            if (interstitialsOff && (type == AdData.TYPE_INTERSTITIAL || type == AdData.TYPE_INTERSTITIAL_VIDEO || type == AdData.TYPE_STATIC)) continue;
            if (rewardedOff && type == AdData.TYPE_VIDEO) continue;
            if (skipNoFill && ad.ad_service.service_id == AdService.SERVICE_NO_FILL) continue;
            if (!string.Equals(placement.KeywordText, keyword, StringComparison.Ordinal)) continue;
            if (!ad.IsReady) continue;
            if (ad.ad_service.state != AdService.STATE_ENABLED) continue;
            return !AdLocation.IsLocationForced(keyword) || CanShowForcedAd(keyword);
        }
        return false;
    }

    /// <summary>The pacing test of a forced keyword; false for any other keyword.</summary>
    public static bool CanShowForcedAd(string? location)
    {
        if (!AdLocation.IsLocationForced(location)) return false;
        if (location == AdLocation.KEYWORD_BRANCH_END.keyword)
            return forced_location_branch_end_timeout < 0 && forced_ads_timeout < 0;
        return forced_ads_timeout < 0;
    }

    /// <summary>The ready placements of the keyword in the order they will be tried.</summary>
    public static List<AdLocation> SelectLocations(string? location_keyword)
    {
        var list = new List<AdLocation>();
        foreach (var placement in ad_locations)
        {
            var ad = placement.ad;
            if (ad == null || ad.ad_service == null) continue;
            if (!string.Equals(placement.KeywordText, location_keyword, StringComparison.Ordinal)) continue;
            if (!ad.IsReady || ad.ad_service.state != AdService.STATE_ENABLED) continue;
            list.Add(placement);
        }
        if (list.Count <= 1) return list;

        // Stable: neighbours swap only when the second is strictly smaller.
        for (int pass = 0; pass < list.Count - 1; pass++)
            for (int i = 0; i < list.Count - 1 - pass; i++)
                if (list[i + 1].priority < list[i].priority) Swap(list, i, i + 1);

        // No-fill placements last, the others in their order. They are only the fallback, so they
        // take no share of the weighted pick: the configured fill rates alone split the shows.
        var noFill = list.FindAll(p => p.ad!.ad_network_id == AdService.SERVICE_NO_FILL);
        if (noFill.Count > 0)
        {
            list.RemoveAll(p => p.ad!.ad_network_id == AdService.SERVICE_NO_FILL);
            list.AddRange(noFill);
        }
        int real = list.Count - noFill.Count;
        if (real == 0) return list;

        double sum = 0;
        for (int i = 0; i < real; i++) sum += list[i].fill_rate;
        int r = Rng.Range(0, FILL_RATE_RANGE);
        double running = 0;
        for (int i = 0; i < real; i++)
        {
            running += list[i].fill_rate;
            if (sum * r / 65536.0 <= running)
            {
                if (i != 0) Swap(list, 0, i);
                break;
            }
        }

        // A campaign preference is used up once honoured (the configuration's own list shrinks).
        if (ad_priorities.TryGetValue(list[0].ad!.type, out var networks) && networks != null)
        {
            bool placed = false;
            for (int n = 0; n < networks.Count && !placed; n++)
            {
                for (int i = 0; i < real; i++)
                {
                    if (list[i].ad!.ad_network_id != networks[n]) continue;
                    networks.RemoveAt(n);
                    if (i != 0) Swap(list, 0, i);
                    placed = true;
                    break;
                }
            }
        }
        return list;
    }

    static void Swap(List<AdLocation> list, int a, int b) => (list[a], list[b]) = (list[b], list[a]);

    /// <summary>
    /// Asks for an ad at a placement keyword: true when an adapter started showing. The callback is
    /// called at most once, only after the answer true for a full-screen show.
    /// </summary>
    public static bool ShowAd(AdLocationKeyword location, OnAdFinished? onAdFinishedCallback = null, AdShowParameters? parameters = null)
    {
        if (location == null || state != STATE_ENABLED || !CanShowAd(location, false)) return false;

        foreach (var placement in SelectLocations(location.keyword))
        {
            var ad = placement.ad!;
            var service = ad.ad_service!;
            ad.UpdateAdLocation(placement);
            try
            {
                if (parameters != null && parameters.in_game_ad_unit != null)
                {
                    if (service.ShowInGameAd(ad, parameters)) return true;
                    continue;
                }
                if (!service.ShowAd(ad)) continue;

                start_show_ad = SystemUtils.now();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "AdServices.ShowAd, service: {0}, no_comp: {1}, data: {2}",
                    service.service_id, Flag(PrivacySettings.age_over_kids_protection_limit), Flag(PrivacySettings.consent_to_collect_data)));
                active_service = service;
                if (location.keyword == AdLocation.KEYWORD_BRANCH_END.keyword) ResetForcedLocationBranchEndTimeout();
                m_onAdFinishedCallback = onAdFinishedCallback;
                state = STATE_SHOWING_AD;
                return true;
            }
            catch (Exception e)
            {
                Log.Error("Failed to show ad from ad service ID: " + service.title + " with error: " + e.Message);
            }
        }
        return false;
    }

    /// <summary>
    /// Once the active adapter has left its showing state: take its completion flag, renew the
    /// forced-ad gap, call the callback (still in the showing state) and return to enabled.
    /// </summary>
    static void EndShowWhenAdapterIsDone()
    {
        var service = active_service;
        // Nothing to wait for (the state was set from outside): the watchdog ends it.
        if (service == null || service.state == AdService.STATE_SHOWING_AD) return;
        ad_completed = service.ad_completed;
        ResetForcedAdTimeout();
        InvokeAdFinishedCallback();
        active_service = null;
        state = STATE_ENABLED;
    }

    public static void ResetForcedAdTimeout() => forced_ads_timeout = Math.Max(forced_ads_timeout, next_ad_delay);

    public static void ResetForcedLocationBranchEndTimeout() =>
        forced_location_branch_end_timeout = Math.Max(forced_location_branch_end_timeout, forced_location_delay);

    /// <summary>Calls a stored completion callback once with the last completion flag and drops it.</summary>
    public static void InvokeAdFinishedCallback()
    {
        var callback = m_onAdFinishedCallback;
        if (callback == null) return;
        try
        {
            callback(ad_completed);
        }
        catch (Exception e)
        {
            Log.Error("AdServices.InvokeAdFinishedCallback: the completion callback failed: " + e.Message);
            Log.Exception(e);
        }
        m_onAdFinishedCallback = null;
    }

    /// <summary>The mediation owns the listener's volume: silent while muted or while a full-screen ad is up.</summary>
    public static void HandleAudio()
    {
        bool showing = active_service != null && active_service.state == AdService.STATE_SHOWING_AD;
        AudioListener.volume = game_sounds_muted || showing ? 0f : 1f;
    }

    // ---- Reading the configuration ----

    /// <summary>
    /// Reads the loaded configuration: rates, priorities, networks in configuration order,
    /// placements and their shared units, then the no-fill placements. Ads off, or no usable
    /// network or unit, ends in the disabled state. A later reading (the console's restart)
    /// rebuilds the placements and units instead of adding them again.
    /// </summary>
    static void ReadAppConfig()
    {
        for (int i = 0; i < initBlockers.Count; i++)
            if (initBlockers[i].ShouldBlock()) return;

        ad_services_initialized = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Initializing AdServices with age over {0}, age {1}, data {2}",
            Flag(PrivacySettings.age_over_kids_protection_limit), PrivacySettings.user_age, Flag(PrivacySettings.consent_to_collect_data)));

        ForgetEarlierReading();

        var settings = AppConfig.settings;
        if (settings == null || !settings.ads_enabled)
        {
            state = STATE_DISABLED;
            return;
        }

        var skipped = new StringBuilder();

        if (settings.ad_priorities != null)
        {
            foreach (var priority in settings.ad_priorities)
                if (priority != null && priority.type != null && priority.ad_networks != null) ad_priorities[priority.type] = priority.ad_networks;
        }

        SetUpNetworks(skipped);
        BuildPlacements(skipped);
        BindUnits();

        next_ad_delay = settings.next_ad_delay;
        forced_ads_timeout = settings.first_ad_delay;
        forced_location_delay = settings.forced_video_ad_interval;
        forced_location_branch_end_timeout = settings.forced_video_ad_interval;

        if (skipped.Length > 0) Log.Warning("AdServices.ReadAppConfig: skipped" + skipped);

        if (ad_services.Count == 0 || unique_ads.Count == 0)
        {
            state = STATE_DISABLED;
            return;
        }
        if (state == STATE_DISABLED) return;
        AddNoFillAds();
        Log.Info("AdServices.ReadAppConfig 3");
        state = STATE_ENABLED;
    }

    /// <summary>Empties what a reading builds, so a second one starts from the configuration alone.</summary>
    static void ForgetEarlierReading()
    {
        foreach (var service in ad_services) service.ads.Clear();
        ad_services.RemoveAll(s => s is NoFillWrapper);
        unique_ads.Clear();
        ad_locations.Clear();
    }

    static void SetUpNetworks(StringBuilder skipped)
    {
        var networks = AppConfig.ad_networks;
        if (networks == null) return;
        var seen = new HashSet<int>();
        string? country = AppConfig.info != null ? AppConfig.info.country : null;
        foreach (var network in networks)
        {
            if (network == null) continue;
            // An entry without its settings counts as enabled, with a default record for the adapter to read.
            if (network.settings == null) network.settings = new AppConfigAdNetworkSettings { enabled = true };
            if (!network.settings.enabled) continue;
            int id = network.ad_network_id;
            if (!seen.Add(id))
            {
                skipped.Append(" network ").Append(id.ToString(CultureInfo.InvariantCulture)).Append(" (listed twice);");
                continue;
            }

            AdService? known = null;
            foreach (var s in ad_services)
                if (s.service_id == id) known = s;
            AdService? adapter = null;
            foreach (var s in unintialized_ad_services)
            {
                if (s.service_id == id)
                {
                    adapter = s;
                    break;
                }
            }
            if (adapter == null) adapter = known;
            if (adapter == null)
            {
                skipped.Append(" network ").Append(id.ToString(CultureInfo.InvariantCulture)).Append(" (no adapter);");
                continue;
            }

            if (PrivacySettings.age_over_kids_protection_limit && !network.settings.allow_no_comp) continue;

            try
            {
                adapter.SetData(network);
                adapter.SetAdImpressionRate(GetAdImpressionRate(country, id));
                if (known != null) continue;
                adapter.Init();
                ad_services.Add(adapter);
            }
            catch (Exception e)
            {
                var text = new StringBuilder("Failed to add ad service ID: " + adapter.title + " with error: " + e.Message);
                for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
                    text.Append('\n').Append("Inner Exception: ").Append(inner.Message);
                Log.Error(text.ToString());
            }
        }
    }

    static void BuildPlacements(StringBuilder skipped)
    {
        var locations = AppConfig.ads;
        if (locations == null) return;
        foreach (var location in locations)
        {
            if (location == null) continue;
            if (string.IsNullOrEmpty(location.keyword) || location.ad == null)
            {
                skipped.Append(" placement ").Append(location.location_id.ToString(CultureInfo.InvariantCulture))
                    .Append(string.IsNullOrEmpty(location.keyword) ? " (no keyword);" : " (no ad list);");
                continue;
            }
            foreach (var entry in location.ad)
            {
                if (entry == null || !entry.enabled) continue;
                if (entry.key == null || !IsKnownType(entry.type))
                {
                    skipped.Append(" \"").Append(location.keyword).Append("\" ad ").Append(entry.ad_id.ToString(CultureInfo.InvariantCulture))
                        .Append(entry.key == null ? " (no key);" : " (unknown type);");
                    continue;
                }
                var placement = NewPlacement(location, entry, entry.priority);
                ad_locations.Add(placement);

                AdData? unit = null;
                foreach (var u in unique_ads)
                {
                    if (u.ad_network_id == entry.ad_network_id
                        && string.Equals(u.key, entry.key, StringComparison.Ordinal)
                        && string.Equals(u.type, entry.type, StringComparison.Ordinal))
                    {
                        unit = u;
                        break;
                    }
                }
                if (unit != null)
                {
                    unit.ad_location = placement;
                }
                else
                {
                    unit = new AdData(entry.ad_network_id, entry.key, entry.key_no_comp ?? "", entry.type!, placement);
                    unique_ads.Add(unit);
                }
                placement.ad = unit;
            }
        }
    }

    static AdLocation NewPlacement(AppConfigLocation location, AppConfigAd entry, int priority) => new()
    {
        keyword = new AdLocationKeyword(location.keyword!),
        location_id = location.location_id,
        campaign_id = entry.campaign_id,
        ad_id = entry.ad_id,
        // A negative weight would break the weighted pick; it counts as 0.
        fill_rate = Math.Max(0, entry.fill_rate),
        priority = priority,
    };

    /// <summary>Each unit to the first adapter of its network; units and placements without one are dropped.</summary>
    static void BindUnits()
    {
        for (int i = 0; i < unique_ads.Count; i++)
        {
            var unit = unique_ads[i];
            AdService? adapter = null;
            foreach (var s in ad_services)
            {
                if (s.service_id == unit.ad_network_id)
                {
                    adapter = s;
                    break;
                }
            }
            if (adapter == null)
            {
                unique_ads.RemoveAt(i--);
                continue;
            }
            unit.SetAdService(adapter);
            adapter.ads.Add(unit);
        }
        for (int i = ad_locations.Count - 1; i >= 0; i--)
        {
            var ad = ad_locations[i].ad;
            if (ad == null || ad.ad_service == null) ad_locations.RemoveAt(i);
        }
    }

    static bool IsKnownType(string? type) => type switch
    {
        AdData.TYPE_INTERSTITIAL or AdData.TYPE_INTERSTITIAL_VIDEO or AdData.TYPE_STATIC or AdData.TYPE_VIDEO
            or AdData.TYPE_BANNER or AdData.TYPE_MORE_APPS or AdData.TYPE_PANEL or AdData.TYPE_PLAYABLE or AdData.TYPE_IN_GAME => true,
        _ => false,
    };

    /// <summary>
    /// One always-loaded placement of the no-fill adapter, sorted last, for every keyword whose first
    /// entry is a video or interstitial: such a keyword always counts as servable.
    /// </summary>
    public static void AddNoFillAds()
    {
        var noFill = new NoFillWrapper { title = "NoFill" };
        noFill.Init();
        var locations = AppConfig.ads;
        if (locations != null)
        {
            foreach (var location in locations)
            {
                if (location == null || string.IsNullOrEmpty(location.keyword) || location.ad == null || location.ad.Count == 0) continue;
                var first = location.ad[0];
                if (first == null) continue;
                string? type = first.type;
                if (type != AdData.TYPE_VIDEO && type != AdData.TYPE_INTERSTITIAL && type != AdData.TYPE_INTERSTITIAL_VIDEO) continue;

                var placement = NewPlacement(location, first, NO_FILL_PRIORITY);
                var unit = new AdData(AdService.SERVICE_NO_FILL, "", "", type, placement);
                unit.SetLoaded();
                unit.SetAdService(noFill);
                placement.ad = unit;
                ad_locations.Add(placement);
                unique_ads.Add(unit);
                noFill.ads.Add(unit);
            }
        }
        ad_services.Add(noFill);
    }

    /// <summary>The impression rates of a network for a country: a record naming it (";"-lists, any case), else "all".</summary>
    public static AppConfigAdImpressionRate? GetAdImpressionRate(string? country, int ad_service_id)
    {
        var settings = AppConfig.settings;
        if (settings == null || settings.ad_rates_by_ad_network == null) return null;
        var rates = new List<AppConfigAdImpressionRate>();
        foreach (var network in settings.ad_rates_by_ad_network)
        {
            if (network == null || network.ad_service_id != ad_service_id || network.rates_by_country == null) continue;
            foreach (var rate in network.rates_by_country)
                if (rate != null && rate.country != null) rates.Add(rate);
        }
        if (country != null)
        {
            foreach (var rate in rates)
                foreach (var code in rate.country!.Split(';'))
                    if (string.Equals(code, country, StringComparison.OrdinalIgnoreCase)) return rate;
        }
        foreach (var rate in rates)
            if (string.Equals(rate.country, "all", StringComparison.OrdinalIgnoreCase)) return rate;
        return null;
    }

    // ---- Status, panels and banners ----

    /// <summary>The status lines of "between_scenes" and "movie_theater".</summary>
    public static string GetAdsLog() =>
        GetLocationStatus(AdLocation.KEYWORD_BETWEEN_SCENES.keyword) + GetLocationStatus(AdLocation.KEYWORD_MOVIE_THEATER.keyword);

    /// <summary>One line per placement of the keyword whose unit has an adapter: network, type and a loaded mark.</summary>
    public static string GetLocationStatus(string keyword)
    {
        var text = new StringBuilder();
        foreach (var placement in ad_locations)
        {
            var ad = placement.ad;
            if (ad == null || ad.ad_service == null || placement.KeywordText != keyword) continue;
            string mark = ad.state == AdData.STATE_LOADING ? "?"
                : ad.state == AdData.STATE_LOADED ? "<color=green>+</color>"
                : "<color=red>-</color>";
            text.Append(keyword).Append(": ").Append(ad.ad_service.title).Append(' ').Append(ad.type)
                .Append(" (<b>").Append(mark).Append("</b>)").Append('\n');
        }
        return text.ToString();
    }

    public static void SetAdLoadPreferences(AdPreferences? preferences) => ad_load_preferences = preferences;

    public static void SetPanelAdOffset(AdOffset offset) => panel_offset = offset;

    public static AdOffset GetPanelAdOffset() => panel_offset;

    public static void HidePanelAd(bool show_animation)
    {
        foreach (var service in ad_services.ToArray())
        {
            try { service.HidePanelAd(show_animation); }
            catch (Exception e) { Log.Error("Failed to hide the panel of ad service ID: " + service.title + " with error: " + e.Message); }
        }
    }

    public static void HideBannerAd()
    {
        foreach (var service in ad_services.ToArray())
        {
            try { service.HideBannerAd(); }
            catch (Exception e) { Log.Error("Failed to hide the banner of ad service ID: " + service.title + " with error: " + e.Message); }
        }
    }

    // ---- In-game surfaces ----

    public static void AddInGameAdUnit(InGameAdUnit unit)
    {
        if (unit == null) return;
        if (in_game_ad_units.Add(unit)) OnAddInGameAdUnit?.Invoke(unit);
    }

    public static void RemoveInGameAdUnit(InGameAdUnit unit)
    {
        if (unit == null) return;
        if (in_game_ad_units.Remove(unit)) OnRemoveInGameAdUnit?.Invoke(unit);
    }

    public static IReadOnlyCollection<InGameAdUnit> GetInGameAdUnits() => in_game_ad_units;

    // ---- The test network ----

    /// <summary>
    /// The testers' switch to the test network, leaving the mediation's state as it is: every
    /// configured placement is built again and served by one test unit per ad type, which
    /// <see cref="TestAdsWrapper"/> loads. Placements of a type already served point at units that
    /// never load; the real networks' loaded units stay showable through their old placements until
    /// shown once, as nothing reloads them. Installing again replaces the earlier installation.
    /// </summary>
    public static void SetupTestAds()
    {
        unique_ads.Clear();

        TestAdsWrapper? test = null;
        foreach (var service in ad_services)
            if (service is TestAdsWrapper installed) test = installed;
        if (test == null)
        {
            test = new TestAdsWrapper { title = TestAdsWrapper.TITLE };
            test.Init();
            ad_services.Add(test);
        }
        else
        {
            // Again: one adapter (a card it has up still closes through it), the earlier placements gone.
            foreach (var placement in test.installed_locations) ad_locations.Remove(placement);
            test.installed_locations.Clear();
            test.ads.Clear();
        }

        int first = ad_locations.Count;
        var skipped = new StringBuilder();
        BuildPlacements(skipped);
        for (int i = first; i < ad_locations.Count; i++) test.installed_locations.Add(ad_locations[i]);

        var types = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < unique_ads.Count; i++)
            if (!types.Add(unique_ads[i].type)) unique_ads.RemoveAt(i--);

        // Only the test adapter's list: a real adapter's "every unit of this type" report must not reach them.
        foreach (var unit in unique_ads)
        {
            unit.SetAdService(test);
            test.ads.Add(unit);
        }

        if (skipped.Length > 0) Log.Warning("AdServices.SetupTestAds: skipped" + skipped);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdServices.SetupTestAds: {0} placements, {1} test units",
            ad_locations.Count - first, unique_ads.Count));
    }

    // ---- Start-up hand-offs ----

    /// <summary>Hands the pause flag to every set-up adapter, in list order.</summary>
    public static void OnApllicationPause(bool paused)
    {
        foreach (var service in ad_services.ToArray())
        {
            try { service.OnApplicationPause(paused); }
            catch (Exception e) { Log.Error("Failed to pause ad service ID: " + service.title + " with error: " + e.Message); }
        }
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

    static string Flag(bool value) => value ? "True" : "False";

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
        OnAddInGameAdUnit = null;
        OnRemoveInGameAdUnit = null;
        unique_ads.Clear();
        unintialized_ad_services.Clear();
        ad_services.Clear();
        ad_locations.Clear();
        in_game_ad_units.Clear();
        ad_priorities.Clear();
        ad_load_preferences = null;
        initBlockers.Clear();
        active_service = null;
        forced_ads_timeout = forced_location_branch_end_timeout = 0;
        next_ad_delay = forced_location_delay = 0;
        ad_completed = game_sounds_muted = false;
        interstitials_shown = interstitial_videos_shown = rewarded_videos_shown = playables_shown = in_game_ads_shown = total_shown = 0;
        adShowingStateTimer = 0f;
        start_show_ad = default;
        panel_offset = AdOffset.GetDefault();
        m_onAdFinishedCallback = null;
        ad_services_initialized = false;
        AudioListener.volume = 1f;
    }
}
