/*
 * Wires the tab's toggles at wake, then loads its texts and toggle values once the facade exists:
 * OnEnable tries first and Update retries each frame until set-up has started. Update also watches
 * for the ad services becoming initialized, gathers the house-ads units at that moment, and
 * recolours the show buttons from their cache state while the services stay initialized. The
 * filter and campaign buttons start tasks that nobody awaits, so each task catches and logs its
 * own exceptions. After a change the shown list or target is read back from the facade rather than
 * edited locally.
 */
using System.Text;
using Engine;
using Engine.UI;
using VexaWORKS.Ads;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The "VexaAds" tab: the house-ads engine's three capping switches, which formats have a cached
/// creative (shown on demand), and its campaign filters and target campaign. Every operation goes
/// through the house-ads facade.
/// </summary>
public class ContentVexaAds : Behaviour
{
    public static readonly Color successful_message_color = Color.green;
    public static readonly Color error_message_color = Color.red;
    public static readonly Color cached_color = Color.green;
    public static readonly Color not_cached_color = Color.white;

    public const string FILTER_EMPTY = "Ad Filter cannot be empty.";
    public const string FILTER_ADDED = "Successfully added filter.";
    public const string FILTER_REMOVED = "Successfully removed filter.";
    public const string CAMPAIGN_EMPTY = "Ad Campaign cannot be empty.";
    public const string CAMPAIGN_SET = "Successfully set the target campaign.";
    public const string CAMPAIGN_CLEARED = "Cleared target ad campaign.";

    // Set with the scene.
    public Toggle? campaign_capping_toggle;
    public Toggle? creative_capping_toggle;
    public Toggle? game_capping_toggle;
    public InputField? input_ad_filter;
    public Label? ad_filters_list_text;
    public InputField? input_target_campaign;
    public Label? target_campaign_text;
    public Image? cached_interstitial_button_image;
    public Image? cached_interstitial_video_button_image;
    public Image? cached_rewarded_video_button_image;
    public Image? cached_playable_button_image;
    public Label? action_message;

    /// <summary>
    /// The value of AdServices.ad_services_initialized last seen by Update. A difference between
    /// the two marks a change, so the unit list is rebuilt once per initialization and not every
    /// frame.
    /// </summary>
    public bool ad_services_initialized;
    /// <summary>
    /// House-ads units in the order of AdServices.unique_ads. The order matters, because a later
    /// unit overrides an earlier one that colours the same button.
    /// </summary>
    public List<AdData> ads = new();

    /// <summary>
    /// Set once set-up has started, not when it has finished; it stays set even if SetUp ends in an
    /// exception, so set-up runs at most once per tab.
    /// </summary>
    bool set_up;

    /// <summary>The facade every operation goes through; none before the SDK root has woken.</summary>
    static VexaAds? Facade => VexaAds.instance != null ? VexaAds.instance : null;

    /// <summary>
    /// Each listener looks the facade up when its toggle changes instead of capturing it here,
    /// since the facade may not exist yet at wake. A change made before then reaches nothing.
    /// </summary>
    protected override void Awake()
    {
        // The switches are connected here; their values at wake come without change events (the
        // adapter gave the engine the configuration's values at set-up).
        Connect(campaign_capping_toggle, on => { var f = Facade; if (f != null) f.SetCampaignCappingState(on); });
        Connect(creative_capping_toggle, on => { var f = Facade; if (f != null) f.SetCreativeCappingState(on); });
        Connect(game_capping_toggle, on => { var f = Facade; if (f != null) f.SetGameCappingState(on); });
    }

    static void Connect(Toggle? toggle, Action<bool> action)
    {
        if (toggle != null) toggle.onValueChanged.AddListener(v => action(v));
    }

    protected override void OnEnable() => TrySetUp();

    /// <summary>The wake routine, once the facade is there: target, filters, then the switches.</summary>
    void TrySetUp()
    {
        if (set_up || Facade == null) return;
        // Marked before the task starts: SetUp may still be awaiting the facade when the next
        // Update calls in, and a flag set at its end would let a second run begin.
        set_up = true;
        _ = SetUp();
    }

    async Task SetUp()
    {
        ads = new List<AdData>();
        try
        {
            await ShowTargetCampaign();
            await ShowFilters();
            // The tab can be destroyed while the two awaits above are pending, so this is checked
            // again before its toggles are touched.
            if (this == null) return;
            var settings = AppConfig.settings;
            SetWithoutNotify(campaign_capping_toggle, settings != null && settings.vexa_ads_capping_campaign_capping_enabled);
            SetWithoutNotify(creative_capping_toggle, settings != null && settings.vexa_ads_capping_creative_capping_enabled);
            SetWithoutNotify(game_capping_toggle, settings != null && settings.vexa_ads_capping_game_capping_enabled);
        }
        catch (Exception e)
        {
            Log.Warning("ContentVexaAds: setting up the tab ended: " + e.Message);
        }
    }

    /// <summary>
    /// Used by set-up so that showing a configured value doesn't run the listener from Awake, which
    /// would send that value back to the facade as if a tester had switched it.
    /// </summary>
    static void SetWithoutNotify(Toggle? toggle, bool on)
    {
        if (toggle != null) toggle.SetIsOnWithoutNotify(on);
    }

    protected override void Update()
    {
        TrySetUp();
        // Only the change to initialized refills the list. On the change back, the old units stay
        // in the list and the buttons keep their last colours, because colouring stops as well.
        if (AdServices.ad_services_initialized != ad_services_initialized)
        {
            ad_services_initialized = AdServices.ad_services_initialized;
            if (ad_services_initialized)
            {
                ads.Clear();
                foreach (var unit in AdServices.unique_ads)
                    if (unit != null && unit.ad_network_id == AdService.SERVICE_VEXAADS) ads.Add(unit);
            }
        }
        // Repeated each frame because a unit's cached state can change without the list changing.
        if (ad_services_initialized) ColourShowButtons();
    }

    /// <summary>Green for a format with a cached creative; the last unit of a button decides.</summary>
    void ColourShowButtons()
    {
        // Starting from the not-cached colour means that a format with no unit is painted white.
        Color interstitial = not_cached_color, video = not_cached_color, rewarded = not_cached_color, playable = not_cached_color;
        foreach (var unit in ads)
        {
            if (unit == null || unit.type == null) continue;
            var colour = unit.is_ad_cached ? cached_color : not_cached_color;
            switch (unit.type)
            {
                // Both video types drive two buttons at once. For example, a cached TYPE_VIDEO
                // unit followed by an uncached TYPE_INTERSTITIAL_VIDEO unit leaves both the video
                // and the rewarded button white.
                case AdData.TYPE_INTERSTITIAL_VIDEO:
                case AdData.TYPE_VIDEO:
                    video = rewarded = colour;
                    break;
                case AdData.TYPE_INTERSTITIAL:
                    interstitial = colour;
                    break;
                case AdData.TYPE_PLAYABLE:
                    playable = colour;
                    break;
            }
        }
        Paint(cached_interstitial_button_image, interstitial);
        Paint(cached_interstitial_video_button_image, video);
        Paint(cached_rewarded_video_button_image, rewarded);
        Paint(cached_playable_button_image, playable);
    }

    static void Paint(Image? image, Color colour)
    {
        // Called for four images per frame, so the colour is assigned only when it differs.
        if (image != null && image.color != colour) image.color = colour;
    }

    // ---- Show buttons ----

    public void ShowCachedInterstitial() { var f = Facade; if (f != null) f.ShowCachedInterstitial(); }
    public void ShowCachedInterstitialVideo() { var f = Facade; if (f != null) f.ShowCachedInterstitialVideo(); }
    public void ShowCachedRewardedVideo() { var f = Facade; if (f != null) f.ShowCachedRewardedVideo(); }
    public void ShowCachedPlayable() { var f = Facade; if (f != null) f.ShowCachedPlayable(); }

    // ---- Filters and target ----

    public void OnAddFilter() => _ = ChangeFilters(true);

    public void OnRemoveFilter() => _ = ChangeFilters(false);

    async Task ChangeFilters(bool add)
    {
        try
        {
            var text = input_ad_filter != null ? input_ad_filter.text : "";
            var facade = Facade;
            if (Checked(text, FILTER_EMPTY, add ? FILTER_ADDED : FILTER_REMOVED) && facade != null)
            {
                if (add) facade.AddFilter(text);
                else facade.RemoveFilter(text);
            }
            // Runs after a rejected blank entry too, so either button also refreshes the shown
            // list.
            await ShowFilters();
        }
        catch (Exception e) { Log.Warning("ContentVexaAds: the filter action ended: " + e.Message); }
    }

    public void OnSetTargetCampaign() => _ = SetTargetCampaign();

    async Task SetTargetCampaign()
    {
        try
        {
            var text = input_target_campaign != null ? input_target_campaign.text : "";
            // A blank entry ends the action here: the current target is kept and its label isn't
            // read again.
            if (!Checked(text, CAMPAIGN_EMPTY, CAMPAIGN_SET)) return;
            var facade = Facade;
            if (facade != null) facade.SetTargetAdCampaign(text);
            await ShowTargetCampaign();
        }
        catch (Exception e) { Log.Warning("ContentVexaAds: setting the target campaign ended: " + e.Message); }
    }

    public void OnClearTargetCampaign() => _ = ClearTargetCampaign();

    /// <summary>
    /// Needs no input, so it bypasses Checked, which would reject the blank text passed to the
    /// facade here.
    /// </summary>
    async Task ClearTargetCampaign()
    {
        try
        {
            var facade = Facade;
            if (facade != null) facade.SetTargetAdCampaign("");
            Message(CAMPAIGN_CLEARED, successful_message_color);
            await ShowTargetCampaign();
        }
        catch (Exception e) { Log.Warning("ContentVexaAds: clearing the target campaign ended: " + e.Message); }
    }

    /// <summary>A blank field shows the failure in red and stops the action; otherwise the success text in green.</summary>
    bool Checked(string? text, string failure, string success)
    {
        // Null, empty and whitespace-only text all fail. Text that passes is handed on by the
        // callers as typed, with any surrounding spaces.
        if (string.IsNullOrWhiteSpace(text))
        {
            Message(failure, error_message_color);
            return false;
        }
        Message(success, successful_message_color);
        return true;
    }

    void Message(string text, Color colour)
    {
        if (action_message == null) return;
        action_message.text = text;
        action_message.color = colour;
    }

    async Task ShowFilters()
    {
        var facade = Facade;
        if (facade == null) return;
        var filters = await facade.GetFilters();
        // Checked after the await, since the tab or its label may be gone by the time the filters
        // arrive.
        if (this == null || ad_filters_list_text == null) return;
        var text = new StringBuilder();
        // A null list leaves the label empty; filters "a" and "b" give "a" and "b" on separate
        // lines, each ending in a newline.
        if (filters != null)
            foreach (var filter in filters) text.Append(filter).Append('\n');
        ad_filters_list_text.text = text.ToString();
    }

    async Task ShowTargetCampaign()
    {
        var facade = Facade;
        if (facade == null) return;
        var target = await facade.GetTargetAdCampaign();
        if (this == null || target_campaign_text == null) return;
        target_campaign_text.text = target ?? "";
    }
}
