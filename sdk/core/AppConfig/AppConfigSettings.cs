/*
 * Holds the tuning part of the configuration document, reached through AppConfigData.settings, as
 * one flat set of public fields with no logic. A field without an initializer starts as false, 0
 * or null, so a reader can't tell an omitted key from one sent with that same value. Only three
 * fields start elsewhere: ad_reward_time, unscaled_delta_time_cap and ga_track_amount. Field names
 * stand for document keys, so renaming one leaves it at its default. Nothing here checks ranges or
 * combinations; that falls to the code that reads a value.
 */
namespace VexaWORKS;

/// <summary>
/// Switches and tuning values of the configuration document. Every key is optional; a key the
/// document leaves out keeps the default below. Some fields are outside services' keys and
/// secrets: they are never logged or shown.
/// </summary>
public class AppConfigSettings
{
    // Ad mediation.
    public List<AppConfigAdPriorities>? ad_priorities;
    /// <summary>
    /// Null when the key is absent, and the tests list and each test's variants can be null as
    /// well, so every level needs its own check.
    /// </summary>
    public AppConfigABTests? ab_tests;
    /// <summary>
    /// An entry that omits its network id keeps ad_service_id at -1, and its rates_by_country can
    /// be null.
    /// </summary>
    public AppConfigSettingsAdImpressionRateByNetwork[]? ad_rates_by_ad_network;
    /// <summary>
    /// The three ad switches are independent fields: ads_enabled can be false while
    /// rewarded_ads_enabled is true, so a reader has to combine them itself.
    /// </summary>
    public bool ads_enabled;
    public bool rewarded_ads_enabled;
    public bool interstitial_ads_enabled;
    public int first_ad_delay;
    public int next_ad_delay;
    public int forced_video_ad_interval;
    /// <summary>
    /// An omitted key gives 10, but an explicit 0 in the document replaces that default.
    /// </summary>
    public float ad_reward_time = 10f;
    public bool ad_tracker_enabled;
    public string? ad_tracker_link;
    public bool ad_requests_tracker_enabled;

    // Ad adapters.
    public bool super_awesome_skipable_ads;
    public string? soomla_app_key;

    // Analytics.
    public string? singular_api_key;
    public string? singular_api_secret;
    public bool ga_disabled;
    public string? ga_disabled_countries;

    // Privacy.
    public bool override_privacy_comp;
    /// <summary>
    /// The override switches stay false unless the document sends true.
    /// </summary>
    public bool override_data_settings;
    public bool override_age_settings;
    public string? privacy_policy_link;
    public bool allow_webview_navigation;

    // Frame time.
    public float unscaled_delta_time_cap = 5f;

    // House ads.
    public bool vexa_ads_debug_enabled;
    /// <summary>
    /// These timeouts have no fallback like that of ad_reward_time: leaving the key out hands the
    /// reader 0.
    /// </summary>
    public int vexa_ads_cache_idle_timeout;
    public int vexa_ads_cache_failed_timeout;
    public int vexa_ads_cache_handle_timeout;
    public int vexa_ads_connection_speed_limit;
    public int vexa_ads_connection_timeout;
    public string? vexa_ads_speed_test_packet_url;
    public int vexa_ads_speed_test_packet_size;
    public string? vexa_ads_vast_url;
    public int vexa_ads_cache_static_limit;
    public int vexa_ads_cache_video_limit;
    public int vexa_ads_cache_panel_limit;
    public bool vexa_ads_auto_cache_static_enabled;
    public bool vexa_ads_auto_cache_video_enabled;
    public bool vexa_ads_auto_cache_panel_enabled;
    public string? vexa_ads_install_tracking_url;
    public bool vexa_ads_closable_video_enabled;
    public int vexa_ads_video_interstitial_duration;
    /// <summary>
    /// Switches and limits arrive as separate keys, so a document that sends true here but omits
    /// vexa_ads_capping_by_campaign_limit yields true with a limit of 0.
    /// </summary>
    public bool vexa_ads_capping_campaign_capping_enabled;
    public bool vexa_ads_capping_creative_capping_enabled;
    public bool vexa_ads_capping_game_capping_enabled;
    public bool vexa_ads_campaigns_in_a_row_capping_enabled;
    public bool vexa_ads_capping_creative_in_a_row_capping_enabled;
    public bool vexa_ads_capping_game_in_a_row_capping_enabled;
    public bool vexa_ads_capping_max_campaigns_per_session_capping_enabled;
    public bool vexa_ads_capping_max_creatives_per_session_capping_enabled;
    public bool vexa_ads_capping_max_game_per_session_capping_enabled;
    public bool vexa_ads_capping_campaigns_capped_by_ad_type;
    public bool vexa_ads_capping_creatives_capped_by_ad_type;
    public bool vexa_ads_capping_games_by_ad_type;
    /// <summary>
    /// An omitted limit is 0 here, not the -1 that means no limit in AppConfigAdNetworkSettings, so
    /// the two conventions must not be mixed.
    /// </summary>
    public int vexa_ads_capping_limit_campaigns_in_a_row;
    public int vexa_ads_capping_limit_creatives_in_a_row;
    public int vexa_ads_capping_limit_games_in_row;
    public int vexa_ads_capping_by_campaign_limit;
    public int vexa_ads_capping_by_creative_limit;
    public int vexa_ads_capping_by_game_limit;
    public bool vexa_ads_singular_enabled;
    public bool vexa_ads_queue_enabled;
    public int vexa_ads_queue_limit;

    // Carried by documents, read by nothing in this game; kept so that documents keep mapping.
    public string? adjust_app_token;
    public string? vexa_ads_shared_data_suite_name;
    public int branch_lock_with_video_ad_timeout;
    public bool branch_tracker_enabled;
    public int branch_video_ad_count;
    public bool disable_external_ads;
    public int first_banner_delay;
    public string? gift_box_item_frequent;
    public string? gift_box_item_infrequent;
    public string? gift_box_item_special;
    public string? gift_box_item_very_rare;
    public string? kidoz_app_token;
    /// <summary>
    /// Separate from the enabled flag in AppConfigAdNetworkSettings; changing this one switches
    /// nothing in the game.
    /// </summary>
    public bool kidoz_enabled;
    public int kidoz_publisher_id;
    public bool more_apps_enabled;
    public int next_banner_delay;
    public int ownership;
    public bool players_tracker_enabled;
    public bool promo_tracker_enabled;
    public int rate_dialog_interval;
    public int rewarded_video_reward;
    public bool show_privacy_policy;
    public int show_rate_us;
    public bool stats_tracker_enabled;
    public string? target_age;
    public string? target_gender;
    public bool tracker_enabled;
    public string? tracker_link;
    public int unlock_all_video_ad_count;
    public string? app_key;
    public string? flurry_app_key;
    public string? flurry_id;
    public string? ga_id;
    /// <summary>
    /// Starts at 1.0, so an omitted key differs from an explicit 0.
    /// </summary>
    public double ga_track_amount = 1.0;
    public string? global_ga_id;
    public string? push_notifications;
    public string? fb_app_id;
    public string? fb_client_token;
    public string? app_version_live;
    public string? update_image_live;
    public int sk_ad_network_controller_type;
    public int sk_ad_network_controller_measurement_period;
    public string? iron_source_analytics_app_key;
    public string? mintegral_api_key;
    public string? mintegral_interstitial_placement_id;
    public string? mintegral_rewarded_placement_id;
    public string? vexa_metrics_config_endpoint;
    /// <summary>
    /// Kept as the document's raw text, neither split nor checked here.
    /// </summary>
    public string? ump_enabled_countries;
    public string? sfbx_app_key;
}
