/*
 * Forwards browser operations to static methods of a Java bridge class and carries the page events
 * back. The constructor looks the class up and registers a listener proxy with it; from then on
 * each operation is one static call, and the proxy hands each Java callback to the listener it was
 * given. Whether the bridge class is null decides if operations do anything.
 */
using Engine;

namespace VexaWORKS.IABrowser;

/// <summary>The browser of the maker's Android library, reached through the Java bridge class.</summary>
public sealed class VexaInAppBrowserAndroid : IVexaInAppBrowser
{
    public const string ANDROID_BRIDGE_CLASS = "com.vexaworks.inappbrowser.engine.EngineBridge";
    public const string LOCAL_FILE_PREFIX = "file:///android_asset/";

    readonly JavaClass? bridge_class;

    public VexaInAppBrowserAndroid(IVexaInAppBrowserListener listener)
    {
        try
        {
            bridge_class = new JavaClass(ANDROID_BRIDGE_CLASS);
            bridge_class.CallStatic("setDelegate", new VexaInAppBrowserListenerProxy(listener));
        }
        catch (JavaException e)
        {
            // Without the library there is no view to show; the operations then do nothing.
            Log.Error("VexaInAppBrowserAndroid: the in-app browser is not available: " + e.Message);
            // The class may have been found before setDelegate failed, so the field is cleared to
            // make the operations skip a bridge that has no listener.
            bridge_class = null;
        }
    }

    /// <summary>
    /// With a null bridge the arguments are not evaluated either, so no Java options object is
    /// created.
    /// </summary>
    public void OpenURL(string url, DisplayOptions options) => bridge_class?.CallStatic("openURL", url, options.ToAndroidJavaObject());

    public void OpenLocalFile(string file_name, DisplayOptions options) =>
        bridge_class?.CallStatic("openURL", LOCAL_FILE_PREFIX + file_name, options.ToAndroidJavaObject());

    public void LoadHTML(string html, DisplayOptions options) => bridge_class?.CallStatic("loadHTML", html, options.ToAndroidJavaObject());

    public void CloseBrowser() => bridge_class?.CallStatic("closeBrowser");

    public void ExecuteJS(string js_command) => bridge_class?.CallStatic("executeJS", js_command);

    public void ClearCache() => bridge_class?.CallStatic("clearCache");

    public void SetDisplayOptions(DisplayOptions options) => bridge_class?.CallStatic("setDisplayOptions", options.ToAndroidJavaObject());

    /// <summary>
    /// Without a bridge the answer is false.
    /// </summary>
    public bool IsInAppBrowserOpened() => bridge_class != null && bridge_class.CallStatic<bool>("isInAppBrowserOpened");

    /// <summary>The Java listener interface; the Java side calls it by name on its own thread.</summary>
    public sealed class VexaInAppBrowserListenerProxy : JavaProxy
    {
        public const string JAVA_INTERFACE = "com.vexaworks.inappbrowser.engine.IVexaBrowserEventListener";

        readonly IVexaInAppBrowserListener? listener;

        public VexaInAppBrowserListenerProxy(IVexaInAppBrowserListener? listener) : base(JAVA_INTERFACE)
        {
            this.listener = listener;
        }

        /// <summary>
        /// These names are matched from Java, not referenced in C#: renaming one still compiles but
        /// breaks its event.
        /// </summary>
        void onBrowserJSCallback(string callback) => listener?.OnBrowserJSCallback(callback);
        void onBrowserFinishedLoading(string url) => listener?.OnBrowserFinishedLoading(url);
        void onBrowserStartedLoading(string url) => listener?.OnBrowserStartedLoading(url);
        void onBrowserHttpResponse(string url, string status_code) => listener?.OnBrowserHttpResponse(url, status_code);
        void onBrowserFinishedLoadingWithError(string url, string error) => listener?.OnBrowserFinishedLoadingWithError(url, error);
        void onBrowserClosed() => listener?.OnBrowserClosed();
    }
}
