/*
 * Lets the VexaTools facade reach the platform through one replaceable object, whose Init comes
 * first and takes the name of the facade's scene object.
 */
namespace VexaWORKS;

/// <summary>What the native-bridge facade asks of the platform side.</summary>
public interface IVexaToolsNativeBridge
{
    void Init(string event_object_name);
    void SetDebugMode(bool enabled);
    bool ContainsDataInPackage(string data);
    void RequestInstallReferer();
    void SetProductionAppId(string production_app_id);
    void SetPlatformName(string platform_name);
    int GetCurrentlyUsedMemory();
    int GetTotalAvailableMemory();
    string? GetSharedPrefsValue(string key);
}
