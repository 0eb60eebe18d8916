/*
 * Checks the facade and its Android bridge by the Java calls they make, with the engine in manual
 * mode so that nothing is downloaded. A facade starts unconnected, is connected by
 * InitNativeBridge and started by Init, and the tests make the same calls in different states to
 * see which are dropped, held or sent. In the other direction HouseRun.Raise plays an engine
 * message, which arrives on the next frame. Tests that need another player, engine or platform
 * swap it in before connecting.
 */
using Engine;
using Platform.Android.HouseAds;
using VexaWORKS;
using VexaWORKS.Ads;
using HouseUtils = VexaWORKS.Ads.Utils;
using Id = VexaWORKS.Ads.VexaAdsEvent.eventId;

namespace Sdk.Tests.Ads.House;

/// <summary>The facade's three states, its lists and its wire to the engine's Android classes (the engine recording only).</summary>
public sealed class VexaAdsFacadeTests : IDisposable
{
    readonly HouseRun run = new();

    public void Dispose() => run.Dispose();

    VexaAds facade => run.facade;

    /// <summary>
    /// The recorded calls to one bridge method, oldest first. It is a copy, so it must be taken
    /// again after further calls.
    /// </summary>
    static JavaCall[] Bridge(string method) => JavaRegistry.CallsTo(HouseUtils.ANDROID_NATIVE_BRIDGE_CLASS, method).ToArray();

    /// <summary>
    /// Dropped calls are not queued: of the timeouts 5 and 7 only the 7 arrives, and after Init
    /// there is one loadInterstitial, not two, although it was asked for twice. A second Init sends
    /// nothing more.
    /// </summary>
    [Fact]
    public void Settings_before_connecting_are_lost_after_it_they_arrive_and_ads_wait_for_the_start()
    {
        facade.SetCacheIdleTimeout(5);
        facade.ShowInterstitial();
        facade.InitNativeBridge();
        facade.SetCacheIdleTimeout(7);
        facade.LoadInterstitial();

        Assert.Equal(new object?[] { 7 }, Assert.Single(Bridge("setCacheIdleTimeout")).args);
        Assert.Empty(Bridge("loadInterstitial"));
        Assert.Empty(Bridge("showInterstitial"));

        facade.Init();
        facade.Init();
        facade.LoadInterstitial();

        Assert.Single(Bridge("init"));
        Assert.True(VexaAds.is_initialized);
        Assert.Single(Bridge("loadInterstitial"));
    }

    /// <summary>
    /// Targeting differs from settings and loads: before the start it is kept, not dropped. A
    /// question asked then returns a task that stays open until the answer can be fetched.
    /// </summary>
    [Fact]
    public async Task Targeting_before_the_start_is_held_and_arrives_after_init_on_the_main_thread()
    {
        facade.InitNativeBridge();
        facade.AddFilter("a");
        var target = facade.GetTargetAdCampaign();
        Assert.Empty(Bridge("addFilter"));
        Assert.False(target.IsCompleted);

        facade.Init();
        // The held calls are checked after a frame has run, as they are carried out on the main
        // thread.
        run.Frames(1);

        var methods = HouseRun.EngineCalls;
        Assert.True(Array.IndexOf(methods, "init") < Array.IndexOf(methods, "addFilter"));
        Assert.Equal(new[] { "a" }, HouseAdsEngine.settings.filters);
        Assert.True(target.IsCompletedSuccessfully);
        Assert.Equal("", await target);

        // Once started, at once within the call.
        facade.SetTargetAdCampaign("cmp-7");
        // No frame is run here, so the task must already be complete when the call returns.
        var filters = facade.GetFilters();
        Assert.True(filters.IsCompletedSuccessfully);
        Assert.Equal(new[] { "a" }, await filters);
        Assert.Equal("cmp-7", HouseAdsEngine.settings.targetCampaign);
    }

    /// <summary>
    /// The arguments of showPanel are, in order, the activity, the context, the flag and the
    /// offset. Two equal shows must still carry two distinct offset objects.
    /// </summary>
    [Fact]
    public void The_panel_goes_with_activity_context_flag_and_a_new_offset_object_from_the_mediations_offset()
    {
        facade.InitNativeBridge();
        facade.Init();
        AdServices.SetPanelAdOffset(new VexaWORKS.AdOffset(0, 120));

        facade.ShowPanel(true);
        facade.ShowPanel(true);

        var shows = Bridge("showPanel");
        Assert.Equal(2, shows.Length);
        var first = (JavaObject)shows[0].args[3]!;
        Assert.Equal(HouseUtils.ANDROID_AD_OFFSET_CLASS, first.className);
        Assert.NotSame(first, shows[1].args[3]);
        // Two types are called AdOffset: the mediation's, set above, and the engine's, which is
        // what crosses the bridge. The full name is needed to read the second.
        Assert.Equal((0, 120), (((Platform.Android.HouseAds.AdOffset)first.implementation!).x, ((Platform.Android.HouseAds.AdOffset)first.implementation!).y));
        Assert.Equal(new object?[] { true }, shows[0].args.Skip(2).Take(1));
        Assert.Equal(JavaPlayer.ActivityClassName, ((JavaObject)shows[0].args[0]!).className);
        Assert.Equal(JavaPlayer.ContextClassName, ((JavaObject)shows[0].args[1]!).className);
    }

    [Fact]
    public void A_message_raises_only_its_own_list_with_its_text_as_it_came()
    {
        var shown = new List<VexaAdsEvent>();
        var other = new List<VexaAdsEvent>();
        VexaAds.OnPanelShow += shown.Add;
        // The same handler is added twice on purpose: one PANEL_SHOW message must then give two
        // entries. The later PANEL_CLICK must add none, and the empty text must arrive as an empty
        // string, not as null.
        VexaAds.OnPanelShow += shown.Add;
        VexaAds.OnInterstitialLoaded += other.Add;

        run.Raise(Id.PANEL_SHOW, "");
        run.Raise(Id.PANEL_CLICK, "x");

        Assert.Equal(2, shown.Count);
        Assert.All(shown, e => Assert.Equal((Id.PANEL_SHOW, (object?)""), (e.id, e.data)));
        Assert.Empty(other);
    }

    /// <summary>
    /// The request fails with a logged error that names the method and the object. The second
    /// message proves that delivery goes on after it.
    /// </summary>
    [Fact]
    public void The_production_app_id_request_reaches_no_receiver_and_breaks_nothing()
    {
        var any = new List<VexaAdsEvent>();
        VexaAds.OnLoggedNativeMessage += any.Add;

        run.Raise(Id.PODUCTION_APP_ID_REQUEST, "please");
        run.Raise(Id.LOGGED_MESSAGE, "still here");

        Assert.Contains("SendMessage RequestProductionAppId has no receiver on \"VexaWORKS\"", run.net.ads.sdk.Errors);
        Assert.Equal("still here", Assert.Single(any).data);
    }

    [Fact]
    public void A_second_facade_on_another_object_goes_with_its_object()
    {
        var second = new SceneObject("Another").AddComponent<VexaAds>();
        run.Frames(1);

        // Compared with == because the variable still holds a reference: the engine's own equality
        // treats a destroyed component as null, which a plain reference check would not. The
        // facade made by HouseRun stays the instance.
        Assert.True(second == null);
        Assert.Same(facade, VexaAds.instance);
    }

    [Fact]
    public void Without_a_context_the_loads_are_not_sent_while_the_settings_are()
    {
        // Replaces the player class before connecting, so the bridge meets an activity without a
        // context. Settings need only the connection and still go out, while init and the loads
        // also need the context and are not sent.
        JavaRegistry.Register(JavaPlayer.ClassName, null, typeof(NoContextPlayer));
        JavaRegistry.Register("test.Activity", null, null);

        facade.InitNativeBridge();
        facade.Init();
        facade.SetCacheIdleTimeout(3);
        facade.LoadInterstitial();

        Assert.Single(Bridge("setCacheIdleTimeout"));
        Assert.Empty(Bridge("init"));
        Assert.Empty(Bridge("loadInterstitial"));
    }

    [Fact]
    public void Empty_answers_of_the_engine_read_as_an_empty_list_and_the_empty_text()
    {
        // Uses the bridge class directly, without the facade. The engine answers null to both
        // questions, and the bridge has to turn that into an empty list and an empty text.
        JavaRegistry.Register(HouseUtils.ANDROID_NATIVE_BRIDGE_CLASS, null, typeof(SilentEngine));
        var bridge = new VexaAdsAndroid();

        bridge.InitNativeBridge(HouseUtils.VEXA_ADS_OBJECT_NAME);

        Assert.Empty(bridge.GetFilters());
        Assert.NotNull(bridge.GetFilters());
        Assert.Equal("", bridge.GetTargetAdCampaign());
    }

    [Fact]
    public void Inside_the_editor_nothing_connects_and_every_answer_is_its_default()
    {
        // Must be set before the bridge is made and connected, so that no Java call is recorded at
        // all. The default answers are an empty list, an empty text and, less obviously, true for
        // capping.
        Application.platform = RuntimePlatform.LinuxEditor;
        var bridge = new VexaAdsAndroid();

        bridge.InitNativeBridge(HouseUtils.VEXA_ADS_OBJECT_NAME);
        bridge.SetCacheIdleTimeout(1);
        bridge.LoadInterstitial();

        Assert.Empty(JavaRegistry.CallsTo(HouseUtils.ANDROID_NATIVE_BRIDGE_CLASS));
        Assert.Equal((0, "", true), (bridge.GetFilters().Count, bridge.GetTargetAdCampaign(), bridge.GetIsCappingEnabled()));
    }

    /// <summary>A player whose activity gives no application context.</summary>
    sealed class NoContextPlayer
    {
        /// <summary>
        /// The class name must be the one the test registers, and the lower-case member names
        /// follow the Java ones the bridge asks for.
        /// </summary>
        public static JavaObject currentActivity = JavaObject.Wrap("test.Activity", new Activity());

        public sealed class Activity
        {
            public JavaObject? getApplicationContext() => null;
        }
    }

    /// <summary>An engine that answers nothing to its questions.</summary>
    sealed class SilentEngine
    {
        static readonly SilentEngine one = new();
        public static SilentEngine getInstance(JavaObject? activity) => one;
        /// <summary>
        /// These accept the calls made while connecting and do nothing. After the first parameter
        /// the five ad types take 7, 8, 8, 8 and 5 strings, 36 in all, which fits the event ids 0
        /// to 35 that HouseRun.Receiver looks up in its joined lists.
        /// </summary>
        public static void setStaticEvents(string o, string a, string b, string c, string d, string e, string f, string g) { }
        public static void setVideoInterstitialEvents(string o, string a, string b, string c, string d, string e, string f, string g, string h) { }
        public static void setVideoEvents(string o, string a, string b, string c, string d, string e, string f, string g, string h) { }
        public static void setPlayableEvents(string o, string a, string b, string c, string d, string e, string f, string g, string h) { }
        public static void setPanelEvents(string o, string a, string b, string c, string d, string e) { }
        public static void setProductionAppIdRequest(string o, string a) { }
        public static void setLoggedMessageEvent(string o, string a) { }
        public static string[]? getFilters() => null;
        public static string? getTargetAdCampaign() => null;
    }
}
