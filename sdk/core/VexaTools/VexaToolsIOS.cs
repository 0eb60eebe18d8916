/*
 * Satisfies the native bridge interface with empty methods and fixed answers: false, null, and -1
 * for both memory figures.
 */
namespace VexaWORKS;

/// <summary>Inert stubs for the iPhone player.</summary>
public class VexaToolsIOS : IVexaToolsNativeBridge
{
    public void Init(string event_object_name) { }
    public void SetDebugMode(bool enabled) { }
    public bool ContainsDataInPackage(string data) => false;
    /// <summary>
    /// No event is raised, so a listener waiting for the referrer gets no answer from this bridge.
    /// </summary>
    public void RequestInstallReferer() { }
    public void SetProductionAppId(string production_app_id) { }
    public void SetPlatformName(string platform_name) { }
    public int GetCurrentlyUsedMemory() => -1;
    public int GetTotalAvailableMemory() => -1;
    public string? GetSharedPrefsValue(string key) => null;
}
