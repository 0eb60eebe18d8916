using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The console's Ads tab: the configuration and mediation status until the mediation is enabled,
/// then one row per ad unit (but the no-fill ones) with its load state and a show button; the
/// privacy flags and the last completed ad.
/// </summary>
public class ContentAds : Behaviour
{
    public const string TEXT_LOADING_CONFIG = "Loading AppConfig...";
    public const string TEXT_ADS_DISABLED = "Ad services are disabled.";
    public const string TEXT_LOADING_ADS = "Loading ad services";
    public const string TEXT_CONFIG_FAILED = "Failed to load AppConfig.";
    public const string TEXT_CONFIG_DISABLED = "AppConfig is disabled.";

    // Set with the scene.
    public AdServiceData? ad_service_data_template;
    public SceneObject? loading_app_config_template;
    public Transform? scroll_panel;
    public ScrollRect? scroll_rect;
    /// <summary>Label of the last completed ad.</summary>
    public Label? last_ad_info;
    /// <summary>Label of the privacy flags.</summary>
    public Label? consent_age_info;

    public readonly List<AdServiceData> ad_service_data = new();
    /// <summary>The status row while it exists.</summary>
    public SceneObject? loading_app_config;
    public bool waiting_for_app_config = true;

    Label? status_label;

    protected override void Start()
    {
        if (loading_app_config_template == null) return;
        loading_app_config = scroll_panel != null ? Instantiate(loading_app_config_template, scroll_panel) : Instantiate(loading_app_config_template);
        if (!loading_app_config.activeSelf) loading_app_config.SetActive(true);
        status_label = loading_app_config.GetComponentInChildren<Label>(true);
    }

    protected override void Update()
    {
        if (waiting_for_app_config)
        {
            WaitForAppConfig();
            return;
        }
        // The mediation empties its units on every reading: rows follow the units of the new reading.
        if (AdServices.state == AdServices.STATE_ENABLED && !RowsMatchUnits()) CreateRows();
    }

    void WaitForAppConfig()
    {
        switch (AppConfig.state)
        {
            case AppConfig.STATE_LOADING:
                SetStatus(TEXT_LOADING_CONFIG);
                break;
            case AppConfig.STATE_LOADED:
                if (AdServices.state == AdServices.STATE_ENABLED)
                {
                    if (loading_app_config != null) Destroy(loading_app_config);
                    loading_app_config = null;
                    status_label = null;
                    UpdateInfo();
                    CreateRows();
                    waiting_for_app_config = false;
                }
                else SetStatus(AdServices.state == AdServices.STATE_DISABLED ? TEXT_ADS_DISABLED : TEXT_LOADING_ADS);
                break;
            case AppConfig.STATE_FAILED:
                SetStatus(TEXT_CONFIG_FAILED);
                break;
            case AppConfig.STATE_DISABLED:
                SetStatus(TEXT_CONFIG_DISABLED);
                break;
        }
    }

    void SetStatus(string text)
    {
        if (status_label != null && !ReferenceEquals(status_label.text, text)) status_label.text = text;
    }

    static bool Listed(AdData unit) => unit != null && unit.ad_network_id != AdService.SERVICE_NO_FILL;

    /// <summary>The rows show exactly the listed units, in order (no allocation).</summary>
    bool RowsMatchUnits()
    {
        if (ad_service_data_template == null) return true;
        int row = 0;
        var units = AdServices.unique_ads;
        for (int i = 0; i < units.Count; i++)
        {
            if (!Listed(units[i])) continue;
            if (row >= ad_service_data.Count || !ReferenceEquals(ad_service_data[row].ad_data, units[i])) return false;
            row++;
        }
        return row == ad_service_data.Count;
    }

    /// <summary>One row per listed unit of the mediation, in list order; earlier rows gone.</summary>
    void CreateRows()
    {
        foreach (var old in ad_service_data)
            if (old != null) Destroy(old.sceneObject);
        ad_service_data.Clear();
        if (ad_service_data_template == null) return;
        foreach (var unit in AdServices.unique_ads)
        {
            if (!Listed(unit)) continue;
            var row = scroll_panel != null ? Instantiate(ad_service_data_template, scroll_panel) : Instantiate(ad_service_data_template);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            row.Init(unit);
            ad_service_data.Add(row);
        }
    }

    /// <summary>Rewrites the privacy label from the current privacy state.</summary>
    public void UpdateInfo()
    {
        if (consent_age_info == null) return;
        consent_age_info.text = "Age over kids protection limit: " + (PrivacySettings.age_over_kids_protection_limit ? "True" : "False") + "\n" +
            "Consent to collect data: " + (PrivacySettings.consent_to_collect_data ? "True" : "False");
    }

    public void UpdateLastAdInfo(string text)
    {
        if (last_ad_info != null) last_ad_info.text = text;
    }

    /// <summary>Restarts the ad services: the configuration is read again and the networks set up again.</summary>
    public void EnableAds() => AdServices.state = AdServices.STATE_LOADING_CONFIG;
}
