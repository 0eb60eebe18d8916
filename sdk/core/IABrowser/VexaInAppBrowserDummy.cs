/*
 * Accepts every browser operation without effect and holds no listener, so no loading or closing
 * event ever follows a call, and the browser always reports itself as not opened.
 */
namespace VexaWORKS.IABrowser;

/// <summary>A browser that does nothing, for platforms without one.</summary>
public sealed class VexaInAppBrowserDummy : IVexaInAppBrowser
{
    public void OpenURL(string url, DisplayOptions options) { }
    public void OpenLocalFile(string file_name, DisplayOptions options) { }
    public void LoadHTML(string html, DisplayOptions options) { }
    public void CloseBrowser() { }
    public void ExecuteJS(string js_command) { }
    public void ClearCache() { }
    public void SetDisplayOptions(DisplayOptions options) { }
    public bool IsInAppBrowserOpened() => false;
}
