/*
 * Drives VexaTools as the native side does, sending JSON texts to a scene object by name and
 * checking which callbacks, log lines and saved keys result. The constructor starts a headless
 * host, initialises the saved store, subscribes one recording list per event and steps a frame, so
 * a test starts with a live facade. Send delivers a message and steps one more frame before the
 * asserts look at the lists. Tests of the referrer request first replace VexaTools.vexaTools with
 * a bridge double, then call the facade directly.
 */
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.RootTests;

public sealed class VexaToolsEventTests : IDisposable
{
    readonly SdkRun run = new();
    readonly EngineHost host;
    readonly List<string?> anrs = new();
    readonly List<InstallRefererData?> referrers = new();

    public VexaToolsEventTests()
    {
        // Only scene 0 is started. Scene 1 holds a second facade and stays unused until a test
        // loads it. The name VexaToolsObject must match the one in Send, which addresses its
        // target by name.
        host = run.Start(0, ("scenes", () =>
        {
            SceneTable.Register(0, "Tools", _ => new SceneObject("VexaToolsObject", typeof(VexaTools)));
            SceneTable.Register(1, "Later", _ => new SceneObject("SecondTools", typeof(VexaTools)));
        }));
        // These scenes hold no SDK root that would initialise the store, and the referrer tests
        // read and write its keys.
        VexaWORKS.SavedData.Init();
        VexaTools.onReceivedANR += anrs.Add;
        VexaTools.onReceivedInstallReferer += referrers.Add;
        host.Step(1);
    }

    public void Dispose() => run.Dispose();

    void Send(string text)
    {
        NativeMessages.Send("VexaToolsObject", "OnReceiveNativeEvent", text);
        host.Step(1);
    }

    /// <summary>
    /// A missing value reaches the handler as null, and an extra member is ignored. Comparing the
    /// whole list also proves that the handler ran exactly once.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"receivedANR\",\"value\":\"main thread blocked\"}", "main thread blocked")]
    [InlineData("{\"key\":\"receivedANR\"}", null)]
    [InlineData("{\"key\":\"receivedANR\",\"value\":\"x\",\"extra\":1}", "x")]
    public void An_ANR_message_raises_the_callback_with_its_value(string message, string? expected)
    {
        Send(message);
        Assert.Equal(new[] { expected }, anrs);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"value\":\"no key\"}")]
    public void Empty_and_keyless_messages_do_nothing_and_log_nothing(string message)
    {
        // Start-up has already written log lines, so the count is compared before and after
        // instead of with zero.
        int before = run.LogLines.Length;
        Send(message);
        Assert.Empty(anrs);
        Assert.Equal(before, run.LogLines.Length);
    }

    [Fact]
    public void An_unknown_key_logs_the_not_registered_warning()
    {
        // The key differs from receivedANR only in letter case, so this also pins that keys are
        // matched case-sensitively.
        Send("{\"key\":\"receivedanr\",\"value\":\"v\"}");
        Assert.Empty(anrs);
        Assert.Contains("Event not registered. Received Key = receivedanr, Values = v.", run.Warnings);

        // Outside text cannot start a line of its own in the log.
        Send("{\"key\":\"k\\n[Error] forged\",\"value\":\"a\\r\\nb\\u0000\"}");
        // The expected text holds a backslash followed by a letter, not real control characters:
        // line breaks are logged as visible escapes, and the trailing null character is dropped.
        Assert.Contains("Event not registered. Received Key = k\\n[Error] forged, Values = a\\r\\nb\\u0000.", run.Warnings);
    }

    [Fact]
    public void Bad_json_is_dropped_and_logged_and_the_next_message_still_arrives()
    {
        Send("not json");
        Send("[1,2]");
        Send("{\"key\":\"receivedANR\",\"value\":\"after\"}");
        Assert.Equal(new[] { "after" }, anrs);
        // The first text is not JSON and the second is an array instead of an object; each adds
        // one error with this prefix.
        Assert.Equal(2, run.Errors.Count(e => e.StartsWith("VexaTools::OnReceiveNativeEvent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_absorbed_and_other_handlers_and_later_events_still_run()
    {
        Action<string?> thrower = _ => throw new InvalidOperationException("listener broke");
        Action<string?> shortArgs = _ => throw new ArgumentOutOfRangeException("index");
        // The recording handler is moved behind both throwers. A plain multicast call would stop
        // at the first exception and never reach it.
        VexaTools.onReceivedANR -= anrs.Add;
        VexaTools.onReceivedANR += thrower;
        VexaTools.onReceivedANR += shortArgs;
        VexaTools.onReceivedANR += anrs.Add;

        Send("{\"key\":\"receivedANR\",\"value\":\"one\"}");
        Send("{\"key\":\"receivedANR\",\"value\":\"two\"}");

        Assert.Equal(new[] { "one", "two" }, anrs);
        // The ArgumentOutOfRangeException is reported as too few arguments, while the other
        // exception is logged with its own message.
        Assert.Contains("Failed invoking 'receivedANR' event. Too few event arguments provided.", run.Errors);
        Assert.Contains(run.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
        VexaTools.onReceivedANR -= thrower;
        VexaTools.onReceivedANR -= shortArgs;
    }

    [Fact]
    public void A_referrer_event_builds_saves_and_raises_the_record()
    {
        Send("{\"key\":\"receivedInstallReferer\",\"value\":\"utm_source=store&utm_medium=organic\"}");

        var record = Assert.Single(referrers);
        Assert.Equal(("store", "organic"), (record!.source, record.medium));
        Assert.True(VexaWORKS.SavedData.HasKey(InstallRefererData.SAVED_DATA_KEY));
    }

    [Fact]
    public void A_malformed_referrer_is_raised_without_a_record_saves_nothing_and_is_asked_again()
    {
        // Between the two good pairs lie an empty piece and a piece that has no equals sign and
        // carries a real line break once the JSON is decoded.
        Send("{\"key\":\"receivedInstallReferer\",\"value\":\"utm_source=store&&junk\\nforged line&utm_medium=organic\"}");
        Send("{\"key\":\"receivedANR\",\"value\":\"after\"}");

        // The handler is still called once, with null, so a listener learns that the answer came
        // but was unusable.
        Assert.Equal(new InstallRefererData?[] { null }, referrers);
        Assert.Equal(new[] { "after" }, anrs);
        Assert.False(VexaWORKS.SavedData.HasKey(InstallRefererData.SAVED_DATA_KEY));
        var error = Assert.Single(run.Errors, e => e.StartsWith("VexaTools: the install referrer", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', error);

        // Nothing was saved, so the next request asks the Java side again.
        var bridge = new RecordingBridge();
        // The double goes in only now, so its list counts just the request made below.
        VexaTools.vexaTools = bridge;
        VexaTools.instance!.RequestInstallReferer();
        Assert.Single(bridge.referrerRequests);
    }

    [Fact]
    public void A_saved_referrer_answers_inside_the_request()
    {
        // The new object is dropped on purpose: constructing it stores the record that the request
        // then finds.
        new InstallRefererData("utm_source=saved&utm_medium=organic");
        VexaTools.vexaTools = new RecordingBridge();

        VexaTools.instance!.RequestInstallReferer();

        // No frame is stepped after the request, so the callback must have run before
        // RequestInstallReferer returned.
        Assert.Equal("saved", Assert.Single(referrers)!.source);
        Assert.Empty(((RecordingBridge)VexaTools.vexaTools).referrerRequests);
    }

    [Fact]
    public void The_editor_bridge_answers_a_referrer_request_at_once()
    {
        VexaTools.vexaTools = new VexaToolsDummy();
        VexaTools.instance!.RequestInstallReferer();
        var record = Assert.Single(referrers);
        Assert.Equal(("google-play", "organic"), (record!.source, record.medium));
    }

    [Fact]
    public void A_second_facade_destroys_itself_and_the_first_keeps_its_registration()
    {
        var first = VexaTools.instance!;
        SceneManager.LoadScene(1);
        host.Step(2);

        // The bare operand at the end goes through the object's conversion to bool, so more than
        // equality of the two references is checked.
        Assert.True(VexaTools.instance == first && first);
        Assert.Null(SceneObject.Find("SecondTools"));
        Assert.Equal(new[] { SDKDebug.ServiceName.VexaTools }, ContentSDKDebugging.activated_debug_services);
        Assert.True(VexaTools.isInitialized);
    }

    /// <summary>
    /// Naming the interface again makes the explicit method below take calls made through
    /// IVexaToolsNativeBridge, while the other members still come from the base class.
    /// </summary>
    sealed class RecordingBridge : VexaToolsIOS, IVexaToolsNativeBridge
    {
        public readonly List<int> referrerRequests = new();
        void IVexaToolsNativeBridge.RequestInstallReferer() => referrerRequests.Add(1);
    }
}
