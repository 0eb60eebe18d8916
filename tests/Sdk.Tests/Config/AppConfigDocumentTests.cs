/*
 * Checks how AppConfig.MapDocument turns JSON text into the configuration records, without a host
 * or a network. Small inline documents show the defaults, the tolerance for unknown keys and the
 * refusal of malformed input. The document packed with the game is then checked against both the
 * mapped records and its raw JSON. Comparing setting names with the fields of AppConfigSettings by
 * reflection catches a key that would otherwise be ignored without a sound.
 */
using VexaWORKS;

namespace Sdk.Tests.Config;

public class AppConfigDocumentTests
{
    [Fact]
    public void Missing_keys_keep_record_defaults_and_unknown_keys_are_ignored()
    {
        // The document leaves out most keys and adds unknown ones at the top level and inside
        // info. It also nests partly filled records in lists, so defaults are tested at depth as
        // well.
        var data = AppConfig.MapDocument("""
            {"info":{"bundle_id":"b","no_such_key":1},
             "settings":{"ads_enabled":true,"ad_rates_by_ad_network":[{"rates_by_country":[{"country":"all","video":0.5}]}]},
             "ad_networks":[{"ad_network_id":7,"settings":{"enabled":true,"key1":"k"}}],
             "something_else":{"deep":[1,2,3]}}
            """);

        var s = data.settings!;
        Assert.True(s.ads_enabled);
        // A missing key keeps the value its record starts with, here 5, 10 and 1, and not the
        // type's zero.
        Assert.Equal(5f, s.unscaled_delta_time_cap);
        Assert.Equal(10f, s.ad_reward_time);
        Assert.Equal(1.0, s.ga_track_amount);
        Assert.False(s.rewarded_ads_enabled);
        Assert.Null(s.soomla_app_key);
        Assert.Null(s.ab_tests);
        Assert.Null(data.ads);

        var rate = s.ad_rates_by_ad_network![0];
        // -1 is the default for a missing id here and for the six attempt limits below, which
        // keeps a missing value apart from an explicit 0.
        Assert.Equal(-1, rate.ad_service_id);
        Assert.Equal(0.5, rate.rates_by_country![0].video);

        var net = data.ad_networks![0].settings!;
        Assert.Equal(new[] { -1, -1, -1, -1, -1, -1 }, new[]
        {
            net.max_interstitial_attempts, net.max_interstitial_video_attempts, net.max_rewarded_video_attempts,
            net.max_panel_attempts, net.max_banner_attempts, net.max_in_game_attempts,
        });
        Assert.Equal("k", net.key1);
        Assert.Equal("b", data.info!.bundle_id);
    }

    /// <summary>
    /// Three ways to fail: text where a boolean belongs, a fraction for a setting that does not
    /// accept one, and a document cut off before its closing braces. The exception type is left
    /// open, so callers should not rely on a particular one.
    /// </summary>
    [Theory]
    [InlineData("""{"info":{},"settings":{"ads_enabled":"yes"}}""")]
    [InlineData("""{"info":{},"settings":{"first_ad_delay":1.5}}""")]
    [InlineData("""{"info":{},"settings":{"ads_enabled":true""")]
    public void Wrongly_typed_or_cut_documents_do_not_map(string text)
    {
        Assert.ThrowsAny<Exception>(() => AppConfig.MapDocument(text));
    }

    [Fact]
    public void Packed_document_is_complete_for_this_game()
    {
        // Reads the copy in the test's output folder, so the asset has to be copied there by the
        // build.
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", AppConfig.CONFIG_FILE_NAME_ANDROID));
        var data = AppConfig.MapDocument(text);

        Assert.Equal("com.vexaworks.vexatown", data.info!.bundle_id);
        Assert.Equal("1591", data.info.production_app_id);
        // The order is checked along with the ids, so moving a network within the document fails
        // the test.
        Assert.Equal(new[] { 7, 4, 3, 17 }, data.ad_networks!.Select(n => n.ad_network_id));
        Assert.False(string.IsNullOrEmpty(data.settings!.privacy_policy_link));
        Assert.NotNull(data.settings.ab_tests);

        // The raw JSON is parsed again because a mapped record cannot show whether a value was
        // written out or filled in by default.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var keys = doc.RootElement.GetProperty("settings").EnumerateObject().Select(p => p.Name).ToHashSet();
        // Every setting this build reads is written out explicitly.
        foreach (var key in new[]
                 {
                     "ad_priorities", "ab_tests", "ad_rates_by_ad_network", "ads_enabled", "rewarded_ads_enabled",
                     "interstitial_ads_enabled", "first_ad_delay", "next_ad_delay", "forced_video_ad_interval",
                     "ad_reward_time", "ad_tracker_enabled", "ad_tracker_link", "ad_requests_tracker_enabled",
                     "super_awesome_skipable_ads", "soomla_app_key", "singular_api_key", "singular_api_secret",
                     "ga_disabled", "ga_disabled_countries", "override_privacy_comp", "override_data_settings",
                     "override_age_settings", "privacy_policy_link", "allow_webview_navigation", "unscaled_delta_time_cap",
                 })
            Assert.Contains(key, keys);
        // The count is exact: adding or removing a vexa_ads_ key in the packed document means
        // changing this number too.
        Assert.Equal(39, keys.Count(k => k.StartsWith("vexa_ads_", StringComparison.Ordinal)));

        // Every key of the packed document has a field of its own.
        var fields = typeof(AppConfigSettings).GetFields().Select(f => f.Name).ToHashSet();
        // Unknown keys are skipped by the mapping, so a misspelt one would go unnoticed; here it
        // shows up by name in the failure message.
        Assert.Equal(Array.Empty<string>(), keys.Where(k => !fields.Contains(k)).ToArray());
    }

    [Fact]
    public void Keys_that_nothing_reads_still_map_onto_their_fields()
    {
        // Each value differs from what a missing key would leave, for example 0.25 where
        // ga_track_amount defaults to 1, so a field that is not mapped cannot pass by accident.
        var data = AppConfig.MapDocument("{\"info\":{},\"settings\":{\"kidoz_publisher_id\":5,\"ga_track_amount\":0.25,\"target_age\":\"3-5\","
            + "\"players_tracker_enabled\":true,\"sk_ad_network_controller_type\":2,\"vexa_ads_queue_limit\":7,\"vexa_ads_vast_url\":\"v\"}}");
        var settings = data.settings!;
        Assert.Equal((5, 0.25, "3-5", true, 2, 7, "v"), (settings.kidoz_publisher_id, settings.ga_track_amount, settings.target_age,
            settings.players_tracker_enabled, settings.sk_ad_network_controller_type, settings.vexa_ads_queue_limit, settings.vexa_ads_vast_url));
    }
}
