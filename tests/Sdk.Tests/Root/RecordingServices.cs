/*
 * Replaces the SDK's service hooks with lambdas that write a line to one shared list, so a test
 * can compare the order of calls across services. Create builds the hooks, the code under test
 * runs them, and the test compares calls with InitOrder or FrameOrder. The texts in Create and in
 * the two arrays must match letter for letter, odd spellings included.
 */
using VexaWORKS;

namespace Sdk.Tests.RootTests;

/// <summary>Test doubles of every service hook of the SDK root, recording the calls in order.</summary>
internal sealed class RecordingServices
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Read each time the state hook runs, so a test can change it after Create. That hook adds
    /// nothing to calls.
    /// </summary>
    public int adState = AdServices.STATE_LOADING_CONFIG;

    public VexaWORKSServices Create() => new()
    {
        SavedDataInit = () => calls.Add("VexaWORKS.SavedData.Init"),
        AppConfigInit = () => calls.Add("AppConfig.Init"),
        ABTestingInit = () => calls.Add("ABTesting.Init"),
        AdServicesInit = () => calls.Add("AdServices.Init"),
        AdsPerMinuteTrackerInit = () => calls.Add("AdsPerMinuteTracker.Init"),
        FPSTrackerControllerInit = () => calls.Add("FPSTrackerController.Init"),
        InitDebugService = s => calls.Add("SDKDebug.InitDebugService(" + s + ")"),
        SavedDataUpdate = () => calls.Add("VexaWORKS.SavedData.Update"),
        AppConfigUpdate = () => calls.Add("AppConfig.Update"),
        AdServicesUpdate = () => calls.Add("AdServices.Update"),
        AdsPerMinuteTrackerUpdate = () => calls.Add("AdsPerMinuteTracker.Update"),
        FPSTrackerControllerUpdate = () => calls.Add("FPSTrackerController.Update"),
        AdServicesState = () => adState,
        AdsPerMinuteTrackerQuit = () => calls.Add("AdsPerMinuteTracker.OnApplicationQuit"),
        SavedDataSave = () => calls.Add("VexaWORKS.SavedData.Save"),
        AdServicesPause = p => calls.Add("AdServices.OnApllicationPause(" + p + ")"),
    };

    /// <summary>
    /// The debug service comes last and carries its argument in the text, so a different service
    /// name would fail the comparison too.
    /// </summary>
    public static readonly string[] InitOrder =
    {
        "VexaWORKS.SavedData.Init", "AppConfig.Init", "ABTesting.Init", "AdServices.Init",
        "AdsPerMinuteTracker.Init", "FPSTrackerController.Init", "SDKDebug.InitDebugService(StatsTracker)",
    };

    /// <summary>
    /// The order expected within one frame; a test of several frames has to expect it once per
    /// frame.
    /// </summary>
    public static readonly string[] FrameOrder =
    {
        "VexaWORKS.SavedData.Update", "AppConfig.Update", "AdServices.Update", "AdsPerMinuteTracker.Update", "FPSTrackerController.Update",
    };
}
