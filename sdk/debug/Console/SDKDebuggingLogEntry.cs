using Engine;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// Marks one row of the SDK Debugging Logs tab with its service, so that the service's switch row
/// can show or hide it.
/// </summary>
public class SDKDebuggingLogEntry : Behaviour
{
    /// <summary>The live markers; a marker leaves the list when its row is destroyed.</summary>
    public static readonly List<SDKDebuggingLogEntry> instances = new();

    public SDKDebug.ServiceName filter;

    /// <summary>
    /// Shows the row when the service's switch row is enabled (the last matching row decides) and
    /// hides it otherwise, also when the service has no switch row at all.
    /// </summary>
    public void Init(SDKDebug.ServiceName service)
    {
        filter = service;
        bool visible = false;
        foreach (var entry in SDKDebuggingEntry.instances)
        {
            if (!entry || entry.filter != service) continue;
            visible = entry.isEnabled;
        }
        sceneObject.SetActive(visible);
        instances.Add(this);
    }

    protected override void OnDestroy() => instances.Remove(this);

    internal static void ResetStatics() => instances.Clear();
}
