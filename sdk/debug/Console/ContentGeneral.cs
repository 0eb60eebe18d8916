using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The console's General tab: the saved switch of the performance pop-up, the "performance"
/// command, and outlines over the click area of every button of the game.
/// </summary>
public class ContentGeneral : Behaviour
{
    public const string SAVED_DATA_KEY = "vexa_perfomance_monitor_enabled";
    public const string TEXT_ENABLED = "Disable Pop Up";
    public const string TEXT_DISABLED = "Enable Pop Up";

    // Set with the scene.
    public Button? performanceMonitorEnableButton;
    public Label? performanceMonitorEnableButtonText;
    public SceneObject? popUpTemplate;
    public SceneObject? hitboxTemplate;

    public SceneObject? popUp;
    public readonly List<SceneObject> hitboxes = new();

    public bool PopUpEnabled
    {
        get => SavedData.GetInt(SAVED_DATA_KEY, 0) == 1;
        set => SavedData.SetInt(SAVED_DATA_KEY, value ? 1 : 0);
    }

    /// <summary>Called once by the console as it wakes: shows a switched-on pop-up and adds "performance".</summary>
    public void Init()
    {
        if (PopUpEnabled)
        {
            EnablePopUp("");
            SetLabel(TEXT_ENABLED);
        }
        else SetLabel(TEXT_DISABLED);
        DebugConsole.AddCommand("performance", "Enables performance graph", EnablePopUp, true);
    }

    /// <summary>Shows the pop-up, creating it beside the command field the first time; the saved switch stays.</summary>
    public void EnablePopUp(string line)
    {
        if (popUp == null && popUpTemplate != null)
        {
            var console = DebugConsole.instance;
            var parent = console != null && console.input != null ? console.input.transform.parent : null;
            popUp = parent != null ? Instantiate(popUpTemplate, parent) : Instantiate(popUpTemplate);
        }
        if (popUp != null && !popUp.activeSelf) popUp.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (performanceMonitorEnableButton != null) performanceMonitorEnableButton.onClick.AddListener(OnClick);
        SetLabel(PopUpEnabled ? TEXT_ENABLED : TEXT_DISABLED);
    }

    protected override void OnDisable()
    {
        if (performanceMonitorEnableButton != null) performanceMonitorEnableButton.onClick.RemoveAllListeners();
    }

    public void OnClick()
    {
        if (PopUpEnabled)
        {
            DisablePopUp();
            PopUpEnabled = false;
            SetLabel(TEXT_DISABLED);
        }
        else
        {
            EnablePopUp("");
            PopUpEnabled = true;
            SetLabel(TEXT_ENABLED);
        }
    }

    public void DisablePopUp()
    {
        if (popUp != null && popUp.activeSelf) popUp.SetActive(false);
    }

    void SetLabel(string text)
    {
        if (performanceMonitorEnableButtonText != null) performanceMonitorEnableButtonText.text = text;
    }

    /// <summary>Outlines every active button of the game (none of the SDK's own) with a copy of the hit-box template.</summary>
    public void TryShowAllButtonsClickArea()
    {
        RemoveAllHitboxes();
        if (hitboxTemplate == null) return;
        var root = SdkRoot();
        foreach (var button in FindObjectsOfType<Button>())
        {
            if (!button.isActiveAndEnabled) continue;
            if (root != null && button.transform.IsChildOf(root)) continue;
            var outline = Instantiate(hitboxTemplate, button.transform);
            if (!outline.activeSelf) outline.SetActive(true);
            hitboxes.Add(outline);
        }
    }

    /// <summary>The SDK root: the running one, else the root the console hangs under.</summary>
    static Transform? SdkRoot()
    {
        if (VexaWORKS.instance != null) return VexaWORKS.instance.transform;
        return DebugConsole.instance != null ? DebugConsole.instance.transform.root : null;
    }

    public void RemoveAllHitboxes()
    {
        for (int i = hitboxes.Count - 1; i >= 0; i--)
            if (hitboxes[i] != null) Destroy(hitboxes[i]);
        hitboxes.Clear();
    }
}
