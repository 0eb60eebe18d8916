/*
 * Checks the Android side of VexaTools against a simulated Java registry that records calls. Start
 * runs a host whose scene 0 holds the component, and waking it sets up the Java bridge. The tests
 * then call VexaTools.instance and compare the recorded bridge calls, the answers and the referrer
 * events. The host must step for an answer from Java to arrive.
 */
using Engine;
using Platform.Android;
using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class VexaToolsAndroidTests : IDisposable
{
    readonly SdkRun run = new();
    readonly List<InstallRefererData?> referrers = new();
    EngineHost host = null!;

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The hooks prepare the platform, the scenes and the saved data before the component wakes;
    /// the before action can already write saved data. The referrer handler is attached before the
    /// first step, so an early event would be caught too.
    /// </summary>
    void Start(bool withAndroid = true, Action? before = null)
    {
        host = run.Start(0,
            ("android", () => { if (withAndroid) AndroidPlatform.Register(); }),
            ("scenes", () =>
            {
                SceneTable.Register(0, "Tools", _ => new SceneObject("NativeEvents", typeof(VexaTools)));
                // A second component under another object name, used to show that a later scene
                // does not start the Java side again.
                SceneTable.Register(1, "Later", _ => new SceneObject("OtherEvents", typeof(VexaTools)));
            }),
            ("before", () => { VexaWORKS.SavedData.Init(); before?.Invoke(); }));
        VexaTools.onReceivedInstallReferer += referrers.Add;
        host.Step(1);
    }

    /// <summary>
    /// Writes each bridge call as member(arguments), with Java objects shown by class name and a
    /// true flag as "True". Release calls are left out, so the lists hold just the real requests.
    /// </summary>
    static string[] BridgeCalls() => JavaRegistry.CallsTo(EngineBridge.CLASS_NAME).Where(c => c.kind != JavaCallKind.Release).Select(c => c.member + "(" + string.Join(",", c.args.Select(a => a is JavaObject j ? j.className : Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))) + ")").ToArray();

    [Fact]
    public void Waking_starts_the_java_side_once_in_order()
    {
        Start();
        Assert.Equal(new[]
        {
            "getInstance(" + JavaPlayer.ActivityClassName + ")",
            "setEventObjectName(NativeEvents)",
            "init(" + JavaPlayer.ActivityClassName + "," + JavaPlayer.ContextClassName + ")",
            "initAnrWatchdog(3000)",
            "setPlatformName(android)",
            "setProductionAppId(1591)",
        }, BridgeCalls());
        Assert.Equal(3000, EngineBridge.anrWatchdog!.interval);
        // The player class is used to reach the activity and has to be released afterwards.
        Assert.Contains(JavaRegistry.Calls, c => c.kind == JavaCallKind.Release && c.className == JavaPlayer.ClassName);

        SceneManager.LoadScene(1);
        host.Step(2);
        // Still the six calls from the first scene, and events still go to the first object.
        Assert.Equal(6, BridgeCalls().Length);
        Assert.Equal("NativeEvents", EngineBridge.eventObjectName);
    }

    [Fact]
    public void A_referrer_request_without_a_saved_record_asks_java_once_and_the_answer_arrives_as_an_event()
    {
        Start();
        // Drops the start-up calls, so the next comparison sees the request alone.
        JavaRegistry.ClearCalls();

        VexaTools.instance!.RequestInstallReferer();
        Assert.Equal(new[] { "requestInstallReferer()" }, BridgeCalls());
        // The answer is not delivered inside the request; it comes with the next step.
        Assert.Empty(referrers);

        host.Step(1);
        var record = Assert.Single(referrers)!;
        Assert.Equal(("desktop", "organic"), (record.source, record.medium));
        Assert.Contains("desktop", VexaWORKS.SavedData.GetJSON(InstallRefererData.SAVED_DATA_KEY, null));

        JavaRegistry.ClearCalls();
        VexaTools.instance!.RequestInstallReferer();
        Assert.Empty(BridgeCalls());
        // The saved record answers at once, without a Java call or another step.
        Assert.Equal(2, referrers.Count);
    }

    [Fact]
    public void The_referrer_text_is_a_setting()
    {
        Start();
        // Set after the start and still used, so the text is read when the request is made.
        Settings.Set(EngineBridge.INSTALL_REFERRER_SETTING, "utm_source=newsletter&utm_campaign=spring");
        VexaTools.instance!.RequestInstallReferer();
        host.Step(1);
        var record = Assert.Single(referrers)!;
        Assert.Equal(("newsletter", "spring"), (record.source, record.name));
    }

    [Fact]
    public void Test_mode_turns_the_java_debug_mode_on_when_the_facade_starts()
    {
        // The facade's service is number 9 of the console's list.
        Start(before: () => VexaWORKS.SavedData.SetInt(SDKDebug.GetSavedDataKey((SDKDebug.ServiceName)9), 1));
        // The switch was saved before the component woke, which is when it is read.
        Assert.Contains("setDebugMode(True)", BridgeCalls());
        Assert.True(EngineBridge.debugMode);
    }

    [Fact]
    public void Questions_are_answered_by_the_java_side()
    {
        Start();
        EngineBridge.SetSharedPrefsValue("IABTCF_gdprApplies", "0");
        var tools = VexaTools.instance!;
        Assert.InRange(tools.GetCurrentlyUsedMemory(), 1, int.MaxValue);
        // The lower bound is a fresh reading of the used memory, so the total may not be below it.
        Assert.InRange(tools.GetTotalAvailableMemory(), tools.GetCurrentlyUsedMemory(), int.MaxValue);
        Assert.Equal("0", tools.GetSharedPrefValue("IABTCF_gdprApplies"));
        Assert.Null(tools.GetSharedPrefValue("missing"));
        Assert.True(tools.ContainsDataInPackage("android.permission.INTERNET"));
        Assert.False(tools.ContainsDataInPackage("com.google.android.gms.permission.AD_ID"));
    }

    [Fact]
    public void Without_an_android_side_every_question_answers_its_empty_value()
    {
        // The android hook still runs but registers nothing, so the component finds no Java side.
        Start(withAndroid: false);
        var tools = VexaTools.instance!;
        Assert.Equal(-1, tools.GetCurrentlyUsedMemory());
        Assert.Equal(-1, tools.GetTotalAvailableMemory());
        Assert.False(tools.ContainsDataInPackage("android.permission.INTERNET"));
        Assert.Null(tools.GetSharedPrefValue("k"));
        tools.RequestInstallReferer();
        // Two steps give a late answer time to arrive; none may come, not even an empty record.
        host.Step(2);
        Assert.Empty(referrers);
        // Start-up counts as finished even without Java, so callers waiting for it are not held
        // up.
        Assert.True(VexaTools.isInitialized);
    }
}
