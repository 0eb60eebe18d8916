using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class SDKDebugTests : IDisposable
{
    readonly SdkRun run = new();

    public SDKDebugTests()
    {
        run.Start(null);
        VexaWORKS.SavedData.Init();
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(SDKDebug.ServiceName.IronSourceMediation, "SDKDebugging_IronSourceMediation_enabled")]
    [InlineData(SDKDebug.ServiceName.VexaAds, "SDKDebugging_VexaAds_enabled")]
    [InlineData(SDKDebug.ServiceName.VexaTools, "SDKDebugging_VexaTools_enabled")]
    public void Test_mode_is_the_saved_switch_equal_to_1(SDKDebug.ServiceName service, string key)
    {
        Assert.Equal(key, SDKDebug.GetSavedDataKey(service));
        Assert.False(SDKDebug.IsServiceInTestMode(service)); // a fresh install
        VexaWORKS.SavedData.SetInt(key, 2);
        Assert.False(SDKDebug.IsServiceInTestMode(service));
        VexaWORKS.SavedData.SetInt(key, 1);
        Assert.True(SDKDebug.IsServiceInTestMode(service));
    }

    [Fact]
    public void The_service_list_keeps_its_numbers()
    {
        Assert.Equal(6, (int)SDKDebug.ServiceName.StatsTracker);
        Assert.Equal(9, (int)SDKDebug.ServiceName.VexaTools);
        Assert.Equal(13, (int)SDKDebug.ServiceName.DeepLinking);
        Assert.Equal(20, (int)SDKDebug.ServiceName.Adverty);
        Assert.False(Enum.IsDefined(typeof(SDKDebug.ServiceName), 8));
        Assert.False(Enum.IsDefined(typeof(SDKDebug.ServiceName), 10));
    }

    [Fact]
    public void Lines_logged_before_the_console_come_out_oldest_first_with_their_own_time()
    {
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "first");
        SDKDebug.Log(SDKDebug.ServiceName.StatsTracker, "second");
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "third");
        var stamped = ContentSDKDebugging.logQueue[^1].date;

        var rows = new List<(string text, SDKDebug.ServiceName service)>();
        ContentSDKDebugging.DrainLogQueue((t, s) => rows.Add((t, s)));

        Assert.Equal(new[] { "first", "second", "third" }, rows.Select(r => r.text.Split('\n')[0]));
        Assert.Equal(new[] { SDKDebug.ServiceName.VexaTools, SDKDebug.ServiceName.StatsTracker, SDKDebug.ServiceName.VexaTools }, rows.Select(r => r.service));
        Assert.Equal("first\n" + stamped.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + "\n", rows[0].text);
        Assert.Empty(ContentSDKDebugging.logQueue);
    }

    [Fact]
    public void The_queue_keeps_only_its_newest_lines()
    {
        for (int i = 0; i < ContentSDKDebugging.LOG_QUEUE_LIMIT + 5; i++) SDKDebug.Log(SDKDebug.ServiceName.VexaAds, "line " + i);
        Assert.Equal(ContentSDKDebugging.LOG_QUEUE_LIMIT, ContentSDKDebugging.logQueue.Count);
        Assert.Equal("line 5", ContentSDKDebugging.logQueue[^1].message);
    }

    [Fact]
    public void Registrations_wait_for_the_tab_and_later_ones_reach_it_at_once()
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.StatsTracker);
        SDKDebug.InitDebugService(SDKDebug.ServiceName.VexaTools);

        var tab = new Engine.SceneObject("SDK Debugging").AddComponent<ContentSDKDebugging>();
        var rows = new List<SDKDebug.ServiceName>();
        tab.debugEntryAdded += rows.Add;
        tab.Init();
        SDKDebug.InitDebugService(SDKDebug.ServiceName.DeepLinking);

        Assert.Equal(new[] { SDKDebug.ServiceName.StatsTracker, SDKDebug.ServiceName.VexaTools, SDKDebug.ServiceName.DeepLinking }, rows);
        Assert.Equal(rows, ContentSDKDebugging.activated_debug_services);
    }
}
