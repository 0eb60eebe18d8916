namespace VexaWORKS;

/// <summary>
/// The service hooks the SDK root calls, in one place: bound to the real services, replaced by
/// recording doubles in tests that check the root's order.
/// </summary>
internal sealed class VexaWORKSServices
{
    /// <summary>
    /// Loads the store once per run: a getter that ran before the root woke (the debug console reads
    /// its switches when it wakes) has already initialised it, and a second initialisation would
    /// count a second session and make a new player's first run look like a returning player's.
    /// </summary>
    public Action SavedDataInit = () =>
    {
        if (!SavedData.initialized) SavedData.Init();
    };
    public Action AppConfigInit = AppConfig.Init;
    public Action ABTestingInit = ABTesting.Init;
    public Action AdServicesInit = AdServices.Init;
    public Action AdsPerMinuteTrackerInit = AdsPerMinuteTracker.Init;
    public Action FPSTrackerControllerInit = FPSTrackerController.Init;
    public Action<SDKDebug.ServiceName> InitDebugService = SDKDebug.InitDebugService;

    public Action SavedDataUpdate = SavedData.Update;
    public Action AppConfigUpdate = AppConfig.Update;
    public Action AdServicesUpdate = AdServices.Update;
    public Action AdsPerMinuteTrackerUpdate = AdsPerMinuteTracker.Update;
    public Action FPSTrackerControllerUpdate = FPSTrackerController.Update;
    public Func<int> AdServicesState = () => AdServices.state;

    public Action AdsPerMinuteTrackerQuit = AdsPerMinuteTracker.OnApplicationQuit;
    public Action SavedDataSave = () => SavedData.Save();
    public Action<bool> AdServicesPause = AdServices.OnApllicationPause;
}
