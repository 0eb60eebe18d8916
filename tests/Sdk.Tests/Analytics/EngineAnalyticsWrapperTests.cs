/*
 * Checks how EngineAnalyticsWrapper treats events around its asynchronous start. An event sent
 * early is held until initialisation ends; it is then passed on, or dropped with a debug line if
 * the service did not start. The tests switch failures and required consents through Settings,
 * step frames until Finished is true, and then read what EngineAnalytics recorded.
 */
using Engine;
using Platform.Analytics;
using Sdk.Tests.RootTests;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.Analytics;

public sealed class EngineAnalyticsWrapperTests : IDisposable
{
    readonly SdkRun sdk = new();
    readonly EngineHost host;

    public EngineAnalyticsWrapperTests() => host = sdk.Start(null);

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Reverses the queue's order; the tests only ask whether a line is contained, so they do not
    /// depend on it.
    /// </summary>
    static string[] DebugLines() =>
        ContentSDKDebugging.logQueue.Where(l => l.service_name == SDKDebug.ServiceName.EngineAnalytics).Reverse().Select(l => l.message).ToArray();

    /// <summary>
    /// A task also counts as completed when it has failed, so this tells that initialisation is
    /// over, not that it succeeded.
    /// </summary>
    bool Finished() => EngineAnalyticsWrapper.initialized_source!.Task.IsCompleted;

    [Fact]
    public void An_event_sent_before_initialisation_passes_after_it_and_pipl_is_declined()
    {
        EngineAnalyticsWrapper.TrackCustomEvent("scene_start", new Dictionary<string, object> { ["scene"] = "Bakery" });
        Assert.Empty(EngineAnalytics.SentEvents);

        Assert.True(host.RunUntil(Finished, 1f));
        // Gives the held event frames to go out before the next one is sent, which the order
        // asserted below relies on.
        host.Step(2);
        EngineAnalyticsWrapper.TrackCustomEvent("enter_car", null);
        // An event without a name is discarded, so only two are expected below.
        EngineAnalyticsWrapper.TrackCustomEvent("", null);

        Assert.Equal(["scene_start", "enter_car"], EngineAnalytics.SentEvents.Select(e => e.Name));
        Assert.Equal("Bakery", EngineAnalytics.SentEvents[0].Parameters["scene"]);
        // Null parameters arrive as an empty set, not as null.
        Assert.Empty(EngineAnalytics.SentEvents[1].Parameters);
        Assert.False(EngineAnalytics.Consent("PIPL"));
        Assert.Equal(ServicesInitializationState.Initialized, EngineServices.State);
        Assert.Equal(["InitializeServices", "CheckForRequiredConsents", "ProvideOptInConsent"], EngineAnalytics.Calls.Select(c => c.Name));
        var lines = DebugLines();
        Assert.Contains("EngineAnalyticsWrapper: Required consents:\nPIPL", lines);
        Assert.Contains("EngineAnalyticsWrapper: scene_start\n{\n  \"scene\": \"Bakery\"\n}", lines);
    }

    /// <summary>
    /// Only a failed service start loses the waiting event; a failed consent check does not.
    /// </summary>
    [Theory]
    [InlineData("", true)]                        // nothing to declare
    [InlineData("GDPR;PIPL", true)]
    [InlineData("consent check fails", true)]     // the service's consent error: logged, and the adapter goes on
    [InlineData("services fail", false)]
    public void Initialisation_ends_usable_or_drops_what_waited(string consents, bool passes)
    {
        // The first argument is either the name of a failure to switch on or the list of required
        // consents. It is applied before the first event and before frames are stepped, so that
        // initialisation sees it.
        if (consents == "consent check fails") Settings.Set(EngineAnalytics.SETTING_CONSENT_CHECK_FAILS, "true");
        else if (consents == "services fail") Settings.Set(EngineServices.SETTING_INITIALIZE_FAILS, "true");
        else Settings.Set(EngineAnalytics.SETTING_REQUIRED_CONSENTS, consents);

        EngineAnalyticsWrapper.TrackCustomEvent("game_start", null);
        Assert.True(host.RunUntil(Finished, 1f));
        host.Step(2);

        Assert.Equal(passes ? 1 : 0, EngineAnalytics.SentEvents.Count);
        // False means declined and null means not declared at all, so the two must not be mixed
        // up.
        Assert.Equal(consents.Contains("PIPL") ? false : null, EngineAnalytics.Consent("PIPL"));
        Assert.Null(EngineAnalytics.Consent("GDPR"));   // only "PIPL" is declared
        if (!passes) Assert.Contains("EngineAnalyticsWrapper: dropped \"game_start\": the service did not start", DebugLines());
        if (consents == "consent check fails") Assert.Contains("EngineAnalyticsWrapper: the consent check is switched to fail", DebugLines());
    }
}
