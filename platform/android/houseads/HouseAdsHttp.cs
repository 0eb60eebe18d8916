/*
 * Fetches a URL into memory over one shared client and returns failures as values instead of
 * throwing for time-outs, cancellation or network faults. Get links its own time limit with the
 * caller's stop token, checks the status, then reads the body in chunks under a byte bound. The
 * same linked token covers headers and body, so the limit spans the whole exchange.
 */
using System.Globalization;
using System.Net.Http;
using Engine;

namespace Platform.Android.HouseAds;

/// <summary>
/// The engine's GET requests, each bounded in time and size. A failure comes back as the engine's
/// error text: "TIMEOUT_ERROR: …" when no whole answer came in time, "HTTP_ERROR {code}" for an
/// answer outside 2xx, "NETWORK_ERROR" when the connection failed or dropped, "SIZE_ERROR: …" for a
/// body past its bound.
/// </summary>
internal static class HouseAdsHttp
{
    public const string TIMEOUT_ERROR = "TIMEOUT_ERROR";
    public const string HTTP_ERROR = "HTTP_ERROR";
    public const string NETWORK_ERROR = "NETWORK_ERROR";
    public const string SIZE_ERROR = "SIZE_ERROR";

    /// <summary>
    /// With redirects off, a 302 reaches the status check and comes back as "HTTP_ERROR 302".
    /// </summary>
    static readonly HttpClient client = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false })
    {
        // The client's default time-out would cancel without limit firing, and so be reported as
        // NETWORK_ERROR.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The clock of the time-outs (tests give it a scripted one).</summary>
    internal static TimeProvider time = TimeProvider.System;

    public readonly record struct Answer(byte[]? body, string error, string detail)
    {
        /// <summary>
        /// An empty 2xx body is a zero-length array, not null, so it still counts as ok.
        /// </summary>
        public bool ok => body != null;
    }

    public static async Task<Answer> Get(string url, int timeoutSeconds, int maxBytes, CancellationToken stop)
    {
        var outcome = Application.BeginRequest();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds), time);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, stop);
        try
        {
            // Returning at the headers lets the size checks run before the body is buffered.
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            outcome.Answered();
            int code = (int)response.StatusCode;
            if (code < 200 || code > 299) return Fail(HTTP_ERROR + " " + code.ToString(CultureInfo.InvariantCulture), "");
            var content = response.Content;
            // The declared length is null when the server sends none; the loop below then enforces
            // the bound alone.
            if (content.Headers.ContentLength is long declared && declared > maxBytes)
                return Fail(SIZE_ERROR + ": the body is over " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", "");
            using var stream = await content.ReadAsStreamAsync(both.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, both.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before writing: with maxBytes 100, 90 held and 20 read, 110 fails and
                // the buffer stays at 90.
                if (buffer.Length + read > maxBytes) return Fail(SIZE_ERROR + ": the body is over " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", "");
                buffer.Write(chunk, 0, read);
            }
            return new Answer(buffer.ToArray(), "", "");
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !stop.IsCancellationRequested)
        {
            outcome.NoAnswer();
            return Fail(TIMEOUT_ERROR + ": no answer within " + timeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s", "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            // A caller's stop also ends here as NETWORK_ERROR, but without reporting NoAnswer. A
            // drop during the body reports it after Answered.
            if (!stop.IsCancellationRequested) outcome.NoAnswer();
            return Fail(NETWORK_ERROR, e.Message);
        }
    }

    static Answer Fail(string error, string detail) => new(null, error, detail);
}
