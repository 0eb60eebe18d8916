using Engine;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>The console window: its tabs and their navigation buttons.</summary>
public class Console : Behaviour
{
    public ContentAds? content_ads;

    /// <summary>The container the tabs are placed in; set with the scene.</summary>
    public Transform? tabContainer;

    /// <summary>Every tab object, in order of addition.</summary>
    public readonly List<SceneObject> custom_tabs = new();

    /// <summary>Places a hidden copy of the template, named "Tab-" + name, under the tab container.</summary>
    public SceneObject AddTab(string name, SceneObject template)
    {
        var tab = tabContainer != null ? Instantiate(template, tabContainer) : Instantiate(template);
        tab.name = "Tab-" + name;
        tab.SetActive(false);
        custom_tabs.Add(tab);
        return tab;
    }

    /// <summary>Destroys the first tab of that name; unknown names are ignored.</summary>
    public void RemoveTab(string name)
    {
        int i = custom_tabs.FindIndex(t => t != null && t.name == "Tab-" + name);
        if (i < 0) return;
        var tab = custom_tabs[i];
        custom_tabs.RemoveAt(i);
        Destroy(tab);
    }
}
