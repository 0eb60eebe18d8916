using Engine;

namespace VexaWORKS.IABrowser;

/// <summary>How the in-app browser shows a page.</summary>
public struct DisplayOptions
{
    public const string JAVA_CLASS = "com.vexaworks.inappbrowser.data.DisplayOptions";

    /// <summary>The user may follow links away from the page.</summary>
    public bool navigation_enabled;
    /// <summary>The page's HTML input elements are usable.</summary>
    public bool input_html_tags_enabled;

    public DisplayOptions(bool navigation_enabled, bool input_html_tags_enabled)
    {
        this.navigation_enabled = navigation_enabled;
        this.input_html_tags_enabled = input_html_tags_enabled;
    }

    public static DisplayOptions GetDefaultOptions() => new(false, false);

    /// <summary>A new Java options object carrying these values.</summary>
    public readonly JavaObject ToAndroidJavaObject()
    {
        var options = new JavaObject(JAVA_CLASS);
        options.Set("navigation_enabled", navigation_enabled);
        options.Set("input_html_tags_enabled", input_html_tags_enabled);
        return options;
    }
}
