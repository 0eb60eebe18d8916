using System.Net.Http;

namespace VexaWORKS;

/// <summary>
/// One GET of a configuration address. It runs on the thread pool; the per-frame step of
/// <see cref="AppConfig"/> polls <see cref="isDone"/> and reads the result on the main thread.
/// </summary>
public sealed class AppConfigRequest
{
    /// <summary>A body longer than this many bytes is refused: no configuration document is that big.</summary>
    public const int MAX_BODY_BYTES = 2 * 1024 * 1024;

    static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    readonly Engine.RequestOutcome outcome = Engine.Application.BeginRequest();
    volatile bool done;

    public string url { get; }
    /// <summary>True once the request has ended, with or without an error.</summary>
    public bool isDone => done;
    /// <summary>The response body; empty for a request that got no answer or whose body was refused.</summary>
    public string text { get; private set; } = "";
    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int responseCode { get; private set; }
    /// <summary>No answer arrived (refused, dropped or aborted).</summary>
    public bool isConnectionError { get; private set; }
    /// <summary>An answer arrived with a status outside 2xx, or with a body over <see cref="MAX_BODY_BYTES"/>.</summary>
    public bool isProtocolError { get; private set; }
    /// <summary>A 2xx answer whose whole body was read: the only kind that counts as a download.</summary>
    public bool isSuccess => done && !isConnectionError && !isProtocolError;
    public string? error { get; private set; }
    /// <summary>Completes when the request has ended (tests wait on it instead of sleeping).</summary>
    public Task completion { get; }

    internal bool handled;

    public AppConfigRequest(string url)
    {
        this.url = url;
        completion = Task.Run(Run);
    }

    async Task Run()
    {
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            outcome.Answered();
            responseCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                isProtocolError = true;
                error = "HTTP/1.1 " + responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
            string? body = await ReadBody(response.Content).ConfigureAwait(false);
            if (body == null)
            {
                isProtocolError = true;
                error = "the body is longer than " + MAX_BODY_BYTES.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";
                return;
            }
            text = body;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // A body cut off mid-way is as good as no answer.
            text = "";
            isConnectionError = true;
            error = e is OperationCanceledException ? "Request aborted" : e.Message;
            if (!cancel.IsCancellationRequested) outcome.NoAnswer();
        }
        finally
        {
            done = true;
            cancel.Dispose();
        }
    }

    /// <summary>The body as text, or null when it is longer than the limit (read no further than that).</summary>
    async Task<string?> ReadBody(HttpContent content)
    {
        if (content.Headers.ContentLength is long declared && declared > MAX_BODY_BYTES) return null;
        using var stream = await content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MAX_BODY_BYTES) return null;
            buffer.Write(chunk, 0, read);
        }
        var charset = content.Headers.ContentType?.CharSet;
        System.Text.Encoding encoding;
        try { encoding = string.IsNullOrEmpty(charset) ? System.Text.Encoding.UTF8 : System.Text.Encoding.GetEncoding(charset.Trim('"')); }
        catch (ArgumentException) { encoding = System.Text.Encoding.UTF8; }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>How long a request given up with <see cref="GiveUp"/> may still run.</summary>
    public static readonly TimeSpan GIVE_UP_LIMIT = TimeSpan.FromSeconds(AppConfig.CONFIG_LOAD_TIMEOUT);

    bool givenUp;

    /// <summary>Abandons the request; it ends as a connection error and its answer is never read.</summary>
    public void Abort()
    {
        handled = true;
        // A request given up for an unreachable internet keeps running to tell when it is reachable again.
        if (givenUp) return;
        Stop();
    }

    /// <summary>
    /// Gives the request up without stopping it: its answer is never read, but its outcome still
    /// tells <see cref="Engine.Application.internetReachability"/>, so a download given up because
    /// the internet was reported unreachable can show that it is reachable again. It is stopped
    /// after <see cref="GIVE_UP_LIMIT"/>.
    /// </summary>
    public void GiveUp()
    {
        handled = true;
        givenUp = true;
        try { cancel.CancelAfter(GIVE_UP_LIMIT); } catch (ObjectDisposedException) { }
    }

    /// <summary>Ends the request at once, given up or not.</summary>
    internal void Stop()
    {
        handled = true;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
