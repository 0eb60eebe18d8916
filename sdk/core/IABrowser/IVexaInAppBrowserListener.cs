namespace VexaWORKS.IABrowser;

/// <summary>The browser's events; they arrive on the browser's own thread, not the main thread.</summary>
public interface IVexaInAppBrowserListener
{
    void OnBrowserJSCallback(string callback);
    void OnBrowserFinishedLoading(string url);
    void OnBrowserStartedLoading(string url);
    void OnBrowserHttpResponse(string url, string status_code);
    void OnBrowserFinishedLoadingWithError(string url, string error);
    void OnBrowserClosed();
}
