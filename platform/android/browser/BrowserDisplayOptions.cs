namespace Platform.Android.Browser;

/// <summary>The Java options object "com.vexaworks.inappbrowser.data.DisplayOptions" (fields set by name).</summary>
public sealed class BrowserDisplayOptions
{
    public const string ClassName = "com.vexaworks.inappbrowser.data.DisplayOptions";

    public bool navigation_enabled;
    public bool input_html_tags_enabled;
}
