/*
 * Calls the services' own resets in turn, so an exception from one leaves those after it unreset,
 * and static state that no call here covers carries over into the next test.
 */
using Engine;
using Platform.AdQuality;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>Every static service of the SDK back to its state at process start, as a new run finds it (tests, benchmarks).</summary>
internal static class SdkStatics
{
    public static void Reset()
    {
        MainThread.Pump();
        SavedData.ResetStatics();
        AppConfig.Reset();
        ABTesting.Reset();
        PrivacySettings.Reset();
        SoomlaWrapper.Reset();
        IronSourceAdQuality.Reset();
        Platform.AdNetworks.StandInPlugins.Reset();
        AdServices.ResetStatics();
        TestAdsWrapper.ResetStatics();
        TestAdsController.ResetStatics();
        Ads.VexaAds.ResetStatics();
        AdsPerMinuteTracker.ResetStatics();
        AnalyticsHelper.ResetStatics();
        FPSTrackerController.ResetStatics();
        VexaMetricsWrapper.ResetStatics();
        VexaMetricsListener.SetListener(null);
        SceneFPSTracker.instance = null;
        FirebaseWrapper.ResetStatics();
        SingularWrapper.ResetStatics();
        EngineAnalyticsWrapper.ResetStatics();
        Firebase.Analytics.FirebaseAnalytics.Reset();
        Singular.SingularSDK.Reset();
        Platform.Analytics.EngineAnalytics.Reset();
        ContentSDKDebugging.ResetStatics();
        DebugConsole.ResetStatics();
        IntegrationTestController.ResetStatics();
        IntegrationTestRegistry.Reset();
        VexaTools.ResetStatics();
        // Forgets the root without destroying its object: a root still alive then fails the
        // instance check in Update and stops ticking, and the next root to wake initialises the
        // services again.
        VexaWORKS.ResetStatics();
        DeepLinking.DeepLinkingManager.ResetStatics();
        IABrowser.VexaInAppBrowser.ResetStatics();
        // Clears only the open-view flag; the handlers that Show attached go with the browser
        // reset above, so the two calls belong together.
        PrivacyPolicyController.ResetStatics();
        JavaRegistry.Reset();
        Platform.Android.EngineBridge.Reset();
    }
}
