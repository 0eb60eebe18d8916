using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// One switch row of the "SDK Debugging" tab. Its saved switch is both the visibility of the
/// service's lines in the SDK Debugging Logs tab and the service's test-mode flag.
/// </summary>
public class SDKDebuggingEntry : Behaviour
{
    public const string ENABLED_TEXT = "Enabled";
    public const string DISABLED_TEXT = "Disabled";

    /// <summary>Every row ever created, in creation order (destroyed rows are skipped by readers).</summary>
    public static readonly List<SDKDebuggingEntry> instances = new();

    public Label? textTitle;
    public Label? textButton;
    public Button? btn;
    public Image? img;
    public SDKDebug.ServiceName filter;
    public bool isEnabled;

    public void Init(SDKDebug.ServiceName service)
    {
        instances.Add(this);
        filter = service;
        if (textTitle != null) textTitle.text = service.ToString();
        isEnabled = SDKDebug.IsServiceInTestMode(service);
        ShowState();
        if (btn != null) btn.onClick.AddListener(Toggle);
    }

    /// <summary>
    /// The row's one action: flips and saves the switch, and shows or hides the service's log rows
    /// already in the logs tab. Services see the new test mode the next time they ask.
    /// </summary>
    void Toggle()
    {
        isEnabled = !isEnabled;
        SavedData.SetInt(SDKDebug.GetSavedDataKey(filter), isEnabled ? 1 : 0);
        ShowState();
        foreach (var marker in SDKDebuggingLogEntry.instances.ToArray())
        {
            if (!marker || marker.filter != filter) continue;
            marker.sceneObject.SetActive(isEnabled);
        }
    }

    void ShowState()
    {
        if (textButton != null) textButton.text = isEnabled ? ENABLED_TEXT : DISABLED_TEXT;
        if (img != null) img.color = isEnabled ? Color.green : Color.red;
    }

    internal static void ResetStatics() => instances.Clear();
}
