namespace Platform.Android.Browser;

/// <summary>What shows the browser's pages in the game window; called on the main thread only.</summary>
public interface IBrowserView
{
    void ShowLoading(string url);
    void ShowPage(BrowserPage page, bool navigation_enabled);
    void SetNavigationEnabled(bool navigation_enabled);
    void Close();
}
