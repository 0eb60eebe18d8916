using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The persistent SDK root: brings the SDK services up in a fixed order, ticks them once per frame
/// in a fixed order, flushes state on quit and pause, and shows its "AdOverlay" child exactly while
/// an ad is on screen. The first root survives every scene load; any later one destroys itself.
/// </summary>
public class VexaWORKS : Behaviour
{
    public const string AD_OVERLAY_NAME = "AdOverlay";
    public const string PACKAGE_VERSION = "2021-02-25";

    public static VexaWORKS? instance;
    public static Transform? adOverlay;

    internal static VexaWORKSServices services = new();

    protected override void Awake()
    {
        if (instance == null)
        {
            adOverlay = transform.Find(AD_OVERLAY_NAME);
            SetOverlay(false);
            instance = this;
            KeepAcrossLoads(sceneObject);
            Init();
        }
        else
        {
            // At once, so that none of this root's other callbacks run.
            DestroyImmediate(sceneObject);
        }
    }

    void Init()
    {
        Log.Info("Bundle ID: " + SystemUtils.GetBundleID() + ", platform: " + Application.platform.ToString() + ", package version: " + PACKAGE_VERSION);
        var s = services;
        s.SavedDataInit();
        s.AppConfigInit();
        s.ABTestingInit();
        s.AdServicesInit();
        s.AdsPerMinuteTrackerInit();
        s.FPSTrackerControllerInit();
        s.InitDebugService(SDKDebug.ServiceName.StatsTracker);
    }

    /// <summary>Shows or hides the overlay child; nothing without one or when it already is so.</summary>
    public static void SetOverlay(bool active)
    {
        if (adOverlay == null) return;
        var overlay = adOverlay.sceneObject;
        if (overlay.activeSelf != active) overlay.SetActive(active);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(instance, this)) return;
        var s = services;
        s.SavedDataUpdate();
        s.AppConfigUpdate();
        s.AdServicesUpdate();
        s.AdsPerMinuteTrackerUpdate();
        s.FPSTrackerControllerUpdate();
        SetOverlay(s.AdServicesState() == AdServices.STATE_SHOWING_AD);
    }

    protected override void OnApplicationQuit()
    {
        services.AdsPerMinuteTrackerQuit();
        services.SavedDataSave();
    }

    /// <summary>Pause and resume alike: store the milestone state and tell every ad adapter. The file is left to the autosave.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        services.AdsPerMinuteTrackerQuit();
        services.AdServicesPause(paused);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            adOverlay = null;
        }
    }

    /// <summary>Forgets the root and restores the real service hooks (tests).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        adOverlay = null;
        services = new VexaWORKSServices();
    }
}
