/*
 * Answers the tools' native bridge calls with empty bodies or fixed results, apart from the two
 * memory figures, which it reads from the .NET garbage collector.
 */
using Engine;

namespace VexaWORKS;

/// <summary>The inert bridge of the engine's editor; it answers the referrer request at once.</summary>
public class VexaToolsDummy : IVexaToolsNativeBridge
{
    public const string DUMMY_INSTALL_REFERER = "utm_source=google-play&utm_medium=organic";

    public void Init(string event_object_name) { }
    public void SetDebugMode(bool enabled) { }
    public bool ContainsDataInPackage(string data) => false;
    public void RequestInstallReferer() => VexaTools.TryInvokeEvent(VexaTools.EVENT_ON_RECEIVED_INSTALL_REFERER, DUMMY_INSTALL_REFERER);
    public void SetProductionAppId(string production_app_id) { }
    public void SetPlatformName(string platform_name) { }
    /// <summary>
    /// Bytes become whole mebibytes, rounded down: 52,000,000 bytes gives 49. Passing false reads
    /// the figure without waiting for a collection.
    /// </summary>
    public int GetCurrentlyUsedMemory() => (int)(GC.GetTotalMemory(false) / 1048576);
    public int GetTotalAvailableMemory() => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576);
    public string? GetSharedPrefsValue(string key) => null;
}
