using System.Net.Http;
using Engine;

namespace VexaWORKS;

/// <summary>
/// The ad-tracker ping: completes an ad-event link with the application's identity and sends it
/// without waiting for the answer (the request runs off the main thread). Only a failure that is
/// known when the send returns is logged; a link that is no http address is never requested.
/// </summary>
public static class StatsTracker
{
    const string PLATFORM = "&platform=";
    const string BUNDLE_ID = "&bundle_id=";
    const string APP_VERSION = "&app_version=";

    static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(15) };
    static readonly List<Task> in_flight = new();

    public static void CallUrl(string url)
    {
        var settings = AppConfig.settings;
        if (settings == null || !settings.ad_tracker_enabled) return;
        url ??= "";

        // Escaped, so that an odd bundle id or version can never add or replace a parameter; plain values read the same.
        if (!HasParameter(url, PLATFORM)) url += PLATFORM + Escape(AppConfig.platform_name);
        if (!HasParameter(url, BUNDLE_ID)) url += BUNDLE_ID + Escape(SystemUtils.GetBundleID());
        if (!HasParameter(url, APP_VERSION)) url += APP_VERSION + Escape(Application.version);

        string? error = IsHttpAddress(url) ? Send(url) : "the link is not an absolute http or https address";

        // The link comes from the configuration: outside text.
        SDKDebug.Log(SDKDebug.ServiceName.StatsTracker, "StatsTracker CallUrl (url: " + OutsideText.ForLog(url) + ")");
        if (error != null) Log.Error("Error while requesting url: " + OutsideText.ForLog(url) + " with error: " + OutsideText.ForLog(error));
    }

    /// <summary>Starts the GET on the thread pool; the failure text when it could not even start.</summary>
    static string? Send(string url)
    {
        try
        {
            // Its outcome tells the engine whether the internet can be reached.
            var send = Application.BeginRequest().Follow(Task.Run(() => client.GetAsync(url)));
            lock (in_flight)
            {
                in_flight.RemoveAll(r => r.IsCompleted);
                in_flight.Add(send);
            }
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or HttpRequestException)
        {
            return e.Message;
        }
    }

    /// <summary>The parameter already stands in the link (anywhere after its first character).</summary>
    static bool HasParameter(string url, string parameter) => url.Length > 1 && url.IndexOf(parameter, 1, StringComparison.Ordinal) > 0;

    static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);

    static bool IsHttpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Completes when the pings sent so far have been answered or have failed (tests).</summary>
    internal static Task WhenSent()
    {
        lock (in_flight) return Task.WhenAll(in_flight.ToArray());
    }
}
