namespace VexaWORKS.IABrowser;

/// <summary>A web view shown over the game.</summary>
public interface IVexaInAppBrowser
{
    void OpenURL(string url, DisplayOptions options);
    /// <summary>Opens a page packed with the application (a path inside its packed assets).</summary>
    void OpenLocalFile(string file_name, DisplayOptions options);
    void LoadHTML(string html, DisplayOptions options);
    void CloseBrowser();
    void ExecuteJS(string js_command);
    void ClearCache();
    void SetDisplayOptions(DisplayOptions options);
    bool IsInAppBrowserOpened();
}
