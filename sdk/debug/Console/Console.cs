using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The console window: its tabs and their navigation buttons, the error indicator and the
/// engine messages it shows in the Logs tab.
/// </summary>
public class Console : Behaviour
{
    /// <summary>Room above the tabs for the status line and the navigation bar, and below them for the command field.</summary>
    public const float TOP_ROOM = 96, BOTTOM_ROOM = 50;

    public static readonly Color ERROR_COLOR = Color.red;
    public static readonly Color WARNING_COLOR = Color.yellow;

    // Set with the scene.
    public Image? warningImage;
    public RectTransform? debug_console_contents;
    public Transform? navigation_menu;
    public Transform? tabContainer;
    public SceneObject? tabButtonTemplate;
    /// <summary>Colours of the tab buttons: the shown tab's and the others'.</summary>
    public Color selectedButtonColor = Color.white, buttonColor = Color.white;

    public ContentAds? content_ads;
    public ContentText? content_versions;
    public ContentText? content_logs;
    public ContentSDKDebugging? content_sdk_debugging;
    public ContentText? content_sdk_debugging_logs;
    public ContentGeneral? content_general;
    public ContentStats? content_stats;
    public ContentIntegrationTest? content_integration_test;
    public ContentAB? content_ab;

    /// <summary>Every tab object and every tab button, in order of addition.</summary>
    public readonly List<SceneObject> custom_tabs = new();
    public readonly List<SceneObject> custom_tabs_buttons = new();

    /// <summary>Engine messages reach the Logs tab (the tab's pause switch).</summary>
    public bool logsActive = true;
    /// <summary>The tab buttons are shown.</summary>
    public bool buttons_enabled;
    /// <summary>An error or exception was shown since the indicator was last cleared.</summary>
    public bool has_errors;

    protected override void Awake()
    {
        UpdateSizes();
        HideAllTabs();
    }

    // ---- messages ----

    public void HandleLog(DebugLog log)
    {
        if (!logsActive) return;
        if (log.type == LogType.Error || log.type == LogType.Exception)
        {
            has_errors = true;
            ShowIndicator(ERROR_COLOR);
        }
        else if (log.type == LogType.Warning && !has_errors) ShowIndicator(WARNING_COLOR);
        if (content_logs != null) content_logs.AddLog(log);
    }

    /// <summary>An error fell out of the closed console's full queue: the indicator still tells of it.</summary>
    internal void MarkDroppedError()
    {
        if (!logsActive) return;
        has_errors = true;
        ShowIndicator(ERROR_COLOR);
    }

    public void LogVersion(string text)
    {
        if (content_versions != null) content_versions.AddLog(text, 0, -1);
    }

    public void ClearIndicator()
    {
        has_errors = false;
        if (warningImage != null) warningImage.sceneObject.SetActive(false);
    }

    void ShowIndicator(Color colour)
    {
        if (warningImage == null) return;
        warningImage.color = colour;
        if (!warningImage.sceneObject.activeSelf) warningImage.sceneObject.SetActive(true);
    }

    // ---- tabs ----

    /// <summary>
    /// Places a copy of the template, named "Tab-" + name, under the tab container, with a button
    /// "Button-" + name in the navigation bar that shows it. The tab starts hidden.
    /// </summary>
    public SceneObject AddTab(string name, SceneObject template)
    {
        var tab = tabContainer != null ? Instantiate(template, tabContainer) : Instantiate(template);
        tab.name = "Tab-" + name;
        if (tab.activeSelf) tab.SetActive(false);
        custom_tabs.Add(tab);

        if (tabButtonTemplate != null)
        {
            var button = navigation_menu != null ? Instantiate(tabButtonTemplate, navigation_menu) : Instantiate(tabButtonTemplate);
            button.name = "Button-" + name;
            var label = button.GetComponentInChildren<Label>(true);
            if (label != null)
            {
                label.text = name;
                // Pills as wide as their name; a portrait screen resizes them (ButtonResize).
                if (button.transform is RectTransform rt) rt.sizeDelta = new Vector2(label.preferredWidth + 32, rt.sizeDelta.Y);
            }
            var click = button.GetComponent<Button>();
            if (click != null) click.onClick.AddListener(() => ShowCustomTab(tab));
            custom_tabs_buttons.Add(button);
            if (button.activeSelf != buttons_enabled) button.SetActive(buttons_enabled);
        }
        UpdateSizes();
        return tab;
    }

    /// <summary>Destroys the first tab and the first button of that name; unknown names are ignored.</summary>
    public void RemoveTab(string name)
    {
        int t = custom_tabs.FindIndex(o => o != null && o.name == "Tab-" + name);
        if (t >= 0)
        {
            var tab = custom_tabs[t];
            custom_tabs.RemoveAt(t);
            Destroy(tab);
        }
        int b = custom_tabs_buttons.FindIndex(o => o != null && o.name == "Button-" + name);
        if (b < 0) return;
        var button = custom_tabs_buttons[b];
        custom_tabs_buttons.RemoveAt(b);
        Destroy(button);
        UpdateSizes();
    }

    public void ShowCustomTab(SceneObject tab)
    {
        HideAllTabs();
        if (tab != null) tab.SetActive(true);
        for (int i = 0; i < custom_tabs.Count && i < custom_tabs_buttons.Count; i++)
        {
            var face = custom_tabs_buttons[i] != null ? custom_tabs_buttons[i].GetComponent<Image>() : null;
            if (face != null) face.color = custom_tabs[i] == tab ? selectedButtonColor : buttonColor;
        }
    }

    public void HideAllTabs()
    {
        foreach (var tab in custom_tabs)
            if (tab != null && tab.activeSelf) tab.SetActive(false);
    }

    /// <summary>Shows or hides the tab buttons; hiding them hides every tab too.</summary>
    public void ShowHideButtons()
    {
        buttons_enabled = !buttons_enabled;
        foreach (var button in custom_tabs_buttons)
            if (button != null && button.activeSelf != buttons_enabled) button.SetActive(buttons_enabled);
        if (!buttons_enabled) HideAllTabs();
    }

    /// <summary>Every tab fills the window between the navigation bar and the command field.</summary>
    public void UpdateSizes()
    {
        foreach (var tab in custom_tabs)
        {
            if (tab == null || tab.transform is not RectTransform rt) continue;
            rt.offsetMax = new Vector2(rt.offsetMax.X, -TOP_ROOM);
            rt.offsetMin = new Vector2(0, BOTTOM_ROOM);
        }
    }
}
