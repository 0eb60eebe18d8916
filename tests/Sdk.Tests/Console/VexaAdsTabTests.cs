/*
 * Tests the console's house-ads tab against a VexaAds facade with no engine, so its filter list
 * and target come back empty. The run is created unstarted because the scene builder that adds the
 * facade must be set before Start; Init and Unlock follow. Show then sets the configuration, adds
 * the tab and opens it, filling the tab field the tests work on. From there a test calls the tab's
 * handlers and compares messages, texts and colours, stepping the host where a refresh needs
 * frames.
 */
using Engine;
using Engine.UI;
using Sdk.Tests.Ads;
using VexaWORKS;
using VexaWORKS.Ads;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The house-ads tab over the facade with no engine behind it (its queries answer empty).</summary>
public sealed class VexaAdsTabTests : IDisposable
{
    readonly ConsoleRun run = new(start: false);
    ContentVexaAds tab = null!;
    int switchEvents;

    public VexaAdsTabTests()
    {
        run.BuildScene = _ => new SceneObject("HouseAdsFacade").AddComponent<VexaAds>();
        run.Start();
        VexaAds.instance!.Init();
        run.Unlock();
    }

    public void Dispose() => run.Dispose();

    /// <summary>The adapter's way in: the tab added from its template, then shown.</summary>
    void Show(AppConfigSettings settings)
    {
        // Has to be in place before the tab wakes, since that is when the switches read it.
        AppConfig.settings = settings;
        var added = DebugConsole.AddTab(VexaAdsWrapper.DEBUG_TAB_NAME, Resources.Load(VexaAdsWrapper.DEBUG_TAB_TEMPLATE)!)!;
        tab = added.GetComponent<ContentVexaAds>()!;
        // AddTab hands the tab back hidden, so these listeners are attached before ShowTab wakes
        // it and would count an event raised while the switches are being set.
        foreach (var toggle in new[] { tab.campaign_capping_toggle!, tab.creative_capping_toggle!, tab.game_capping_toggle! })
            toggle.onValueChanged.AddListener(_ => switchEvents++);
        run.ShowTab(VexaAdsWrapper.DEBUG_TAB_NAME);
        run.host.Step(3);
    }

    bool[] Switches => new[] { tab.campaign_capping_toggle!.isOn, tab.creative_capping_toggle!.isOn, tab.game_capping_toggle!.isOn };

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void At_wake_the_switches_take_the_configuration_without_change_events(bool campaign, bool creative, bool game)
    {
        Show(new AppConfigSettings
        {
            vexa_ads_capping_campaign_capping_enabled = campaign,
            vexa_ads_capping_creative_capping_enabled = creative,
            vexa_ads_capping_game_capping_enabled = game,
        });
        Assert.Equal(new[] { campaign, creative, game }, Switches);
        Assert.Equal(0, switchEvents);
        // One click giving one event proves that the listeners are attached, so the 0 above is a
        // real result.
        run.Click(tab.creative_capping_toggle!);
        Assert.Equal(1, switchEvents);
    }

    [Fact]
    public void Blank_input_shows_red_text_and_still_refreshes_the_filters()
    {
        Show(new AppConfigSettings());
        // Planted by hand: the facade has no filters, so the text can only become empty through a
        // refresh. Three spaces count as blank input.
        tab.ad_filters_list_text!.text = "stale\n";
        tab.input_ad_filter!.text = "   ";
        tab.OnAddFilter();
        Assert.Equal((ContentVexaAds.FILTER_EMPTY, Color.red), (tab.action_message!.text, tab.action_message.color));
        run.host.Step(2);
        Assert.Equal("", tab.ad_filters_list_text.text);

        tab.input_ad_filter.text = "bakery";
        // Removing a filter that was never added still reports success, and the input keeps its
        // text.
        tab.OnRemoveFilter();
        Assert.Equal((ContentVexaAds.FILTER_REMOVED, Color.green), (tab.action_message.text, tab.action_message.color));
        Assert.Equal("bakery", tab.input_ad_filter.text);

        tab.input_target_campaign!.text = "";
        tab.OnSetTargetCampaign();
        Assert.Equal((ContentVexaAds.CAMPAIGN_EMPTY, Color.red), (tab.action_message.text, tab.action_message.color));
    }

    [Fact]
    public void Clearing_the_target_shows_the_empty_answer()
    {
        Show(new AppConfigSettings());
        tab.target_campaign_text!.text = "summer";
        tab.OnClearTargetCampaign();
        Assert.Equal((ContentVexaAds.CAMPAIGN_CLEARED, Color.green), (tab.action_message!.text, tab.action_message.color));
        run.host.Step(2);
        Assert.Equal("", tab.target_campaign_text.text);
    }

    [Fact]
    public void Show_buttons_turn_green_for_the_cached_formats_of_house_ads()
    {
        Show(new AppConfigSettings());
        var adapter = new FakeAdapter(AdService.SERVICE_VEXAADS) { state = AdService.STATE_ENABLED };
        AdData Unit(int network, string type, bool cached)
        {
            var unit = new AdData(network, type, "", type, null);
            // The unit of the other network gets the house adapter too, so the tab must leave it
            // out by its network number and not by its adapter.
            unit.SetAdService(adapter);
            if (cached) unit.SetCached();
            AdServices.unique_ads.Add(unit);
            return unit;
        }
        Unit(AdService.SERVICE_VEXAADS, AdData.TYPE_VIDEO, true);
        Unit(AdService.SERVICE_VEXAADS, AdData.TYPE_INTERSTITIAL, false);
        Unit(AdService.SERVICE_IRONSOURCE, AdData.TYPE_PLAYABLE, true);
        Unit(AdService.SERVICE_VEXAADS, null!, true);
        run.host.Step(1);
        Color[] Colours() => new[] { tab.cached_interstitial_button_image!.color, tab.cached_interstitial_video_button_image!.color,
            tab.cached_rewarded_video_button_image!.color, tab.cached_playable_button_image!.color };
        // Not before the ad services have initialised.
        Assert.All(Colours(), c => Assert.Equal(Color.white, c));

        AdServices.ad_services_initialized = true;
        run.host.Step(1);
        // Three of the four units belong to house ads, cached or not. The cached video lights both
        // video buttons; interstitial stays white because its unit is not cached, playable because
        // its cached unit is another network's, and the unit without a type lights nothing.
        Assert.Equal(3, tab.ads.Count);
        Assert.Equal(new[] { Color.white, Color.green, Color.green, Color.white }, Colours());
    }
}
