using System.Collections.Concurrent;
using Engine;

namespace Platform.Tests.Browser;

/// <summary>The Java listener as the SDK hands it over: records each event with the thread it came on.</summary>
public sealed class BrowserEventRecorder : JavaProxy
{
    public sealed record Event(string name, string[] args, int thread)
    {
        public override string ToString() => name + "(" + string.Join(", ", args) + ")";
    }

    readonly BlockingCollection<Event> events = new();
    public readonly List<Event> seen = new();

    public BrowserEventRecorder() : base("com.vexaworks.inappbrowser.engine.IVexaBrowserEventListener") { }

    void Add(string name, params string[] args) => events.Add(new Event(name, args, Environment.CurrentManagedThreadId));

    void onBrowserJSCallback(string callback) => Add(nameof(onBrowserJSCallback), callback);
    void onBrowserFinishedLoading(string url) => Add(nameof(onBrowserFinishedLoading), url);
    void onBrowserStartedLoading(string url) => Add(nameof(onBrowserStartedLoading), url);
    void onBrowserHttpResponse(string url, string status) => Add(nameof(onBrowserHttpResponse), url, status);
    void onBrowserFinishedLoadingWithError(string url, string error) => Add(nameof(onBrowserFinishedLoadingWithError), url, error);
    void onBrowserClosed() => Add(nameof(onBrowserClosed));

    /// <summary>Events up to and including the first one named <paramref name="name"/> (waits on the browser's thread).</summary>
    public List<Event> Until(string name)
    {
        var got = new List<Event>();
        while (true)
        {
            Assert.True(events.TryTake(out var e, TimeSpan.FromSeconds(20)), "no " + name + " after " + string.Join("; ", got));
            got.Add(e);
            seen.Add(e);
            if (e.name == name) return got;
        }
    }

    public int pending => events.Count;
}
