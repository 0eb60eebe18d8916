using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The SDK's persistent facade to the maker's Android bridge library: starts the Java side once,
/// answers the questions only Android can answer, asks for the install referrer and turns the
/// Java side's native events into static callbacks.
/// </summary>
public class VexaTools : Behaviour
{
    public const string EVENT_ON_RECEIVED_INSTALL_REFERER = "receivedInstallReferer";
    public const string EVENT_ON_RECEIVED_ANR = "receivedANR";

    public static IVexaToolsNativeBridge? vexaTools;
    public static bool isInitialized;
    public static VexaTools? instance;

    /// <summary>Raised with the install-source record; with none when the referrer text was malformed.</summary>
    public static event Action<InstallRefererData?>? onReceivedInstallReferer;
    public static event Action<string?>? onReceivedANR;

    protected override void Awake()
    {
        if (instance == null)
        {
            vexaTools = new VexaToolsAndroid();
            instance = this;
            Init();
            KeepAcrossLoads(sceneObject);
        }
        else if (instance.sceneObject != sceneObject)
        {
            // At once, so that the later facade never registers or starts anything.
            DestroyImmediate(sceneObject);
        }
    }

    protected override void Start()
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.VexaTools);
        if (SDKDebug.IsServiceInTestMode(SDKDebug.ServiceName.VexaTools)) SetDebugMode(true);
    }

    public void Init()
    {
        if (isInitialized) return;
        vexaTools!.Init(sceneObject.name);
        SetPlatformName(PlatformUtils.GetCurrentPlatformName());
        // The value known now: a production app id that a later document brings is not passed on.
        vexaTools.SetProductionAppId(AppConfig.production_app_id ?? "");
        isInitialized = true;
    }

    public void SetDebugMode(bool enabled) => vexaTools?.SetDebugMode(enabled);

    public void SetPlatformName(string platform_name) => vexaTools?.SetPlatformName(platform_name);

    public void SetProductionAppId(string production_app_id) => vexaTools?.SetProductionAppId(production_app_id);

    public bool ContainsDataInPackage(string data) => vexaTools != null && vexaTools.ContainsDataInPackage(data);

    public int GetCurrentlyUsedMemory() => vexaTools != null ? vexaTools.GetCurrentlyUsedMemory() : -1;

    public int GetTotalAvailableMemory() => vexaTools != null ? vexaTools.GetTotalAvailableMemory() : -1;

    public string? GetSharedPrefValue(string key) => vexaTools?.GetSharedPrefsValue(key);

    /// <summary>
    /// Answers at once from the saved record when there is one; otherwise asks the Java side, whose
    /// answer arrives later as the native event "receivedInstallReferer".
    /// </summary>
    public void RequestInstallReferer()
    {
        if (InstallRefererData.TryGetFromSavedData(out var saved))
        {
            Raise(onReceivedInstallReferer, saved!, EVENT_ON_RECEIVED_INSTALL_REFERER);
            return;
        }
        vexaTools?.RequestInstallReferer();
    }

    /// <summary>Invoked by name by the Java side through the engine's native messages, on the main thread.</summary>
    void OnReceiveNativeEvent(string key_value_pair)
    {
        if (string.IsNullOrEmpty(key_value_pair)) return;
        Tools.Utils.VexaToolsEventData data;
        try
        {
            data = Tools.Utils.ParseEventJson(key_value_pair);
        }
        catch (Exception e)
        {
            Log.Error("VexaTools::OnReceiveNativeEvent: dropped a native event that is not a JSON object: " + OutsideText.ForLog(e.Message));
            return;
        }
        if (data.key == null) return;
        TryInvokeEvent(data.key, data.value);
    }

    /// <summary>
    /// Dispatches one native event by its exact key. A failing handler is logged and absorbed, so
    /// the other handlers and every later event are still delivered.
    /// </summary>
    public static void TryInvokeEvent(string? event_key, string? event_value)
    {
        try
        {
            switch (event_key)
            {
                case EVENT_ON_RECEIVED_INSTALL_REFERER:
                    Raise(onReceivedInstallReferer, BuildReferrer(event_value), event_key);
                    break;
                case EVENT_ON_RECEIVED_ANR:
                    Raise(onReceivedANR, event_value, event_key);
                    break;
                default:
                    Log.Warning("Event not registered. Received Key = " + OutsideText.ForLog(event_key) + ", Values = " + OutsideText.ForLog(event_value) + ".");
                    break;
            }
        }
        catch (Exception e)
        {
            LogHandlerFailure(event_key, e);
        }
    }

    /// <summary>
    /// The record of a referrer text; none when the text is malformed. Nothing is saved then, so a
    /// waiting listener goes on without an install source and the next run asks again.
    /// </summary>
    static InstallRefererData? BuildReferrer(string? text)
    {
        try
        {
            return new InstallRefererData(text);
        }
        catch (FormatException e)
        {
            Log.Error("VexaTools: the install referrer could not be read; nothing saved: " + e.Message);
            return null;
        }
    }

    static void Raise<T>(Action<T>? handlers, T argument, string event_key)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                LogHandlerFailure(event_key, e);
            }
        }
    }

    static void LogHandlerFailure(string? event_key, Exception e)
    {
        if (e is ArgumentOutOfRangeException)
            Log.Error("Failed invoking '" + OutsideText.ForLog(event_key) + "' event. Too few event arguments provided.");
        else
        {
            Log.Error("Failed invoking '" + OutsideText.ForLog(event_key) + "' event: " + OutsideText.ForLog(e.Message));
            Log.Exception(e);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the facade and every listener (tests).</summary>
    internal static void ResetStatics()
    {
        vexaTools = null;
        isInitialized = false;
        instance = null;
        onReceivedInstallReferer = null;
        onReceivedANR = null;
    }
}
