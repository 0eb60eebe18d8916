using System.Net.Http;

namespace VexaWORKS;

/// <summary>
/// One GET of a configuration address. It runs on the thread pool; the per-frame step of
/// <see cref="AppConfig"/> polls <see cref="isDone"/> and reads the result on the main thread.
/// </summary>
public sealed class AppConfigRequest
{
    static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    volatile bool done;

    public string url { get; }
    /// <summary>True once the request has ended, with or without an error.</summary>
    public bool isDone => done;
    /// <summary>The response body; empty for a request that got no answer.</summary>
    public string text { get; private set; } = "";
    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int responseCode { get; private set; }
    /// <summary>No answer arrived (refused, dropped, timed out or aborted).</summary>
    public bool isConnectionError { get; private set; }
    /// <summary>An answer arrived with a status outside 2xx.</summary>
    public bool isProtocolError { get; private set; }
    public string? error { get; private set; }
    /// <summary>Completes when the request has ended (tests wait on it instead of sleeping).</summary>
    public Task completion { get; }

    internal bool handled;

    public AppConfigRequest(string url, TimeSpan timeout)
    {
        this.url = url;
        cancel.CancelAfter(timeout);
        completion = Task.Run(Run);
    }

    async Task Run()
    {
        try
        {
            using var response = await client.GetAsync(url, cancel.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                isProtocolError = true;
                error = "HTTP/1.1 " + responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // A body cut off mid-way is as good as no answer.
            text = "";
            isConnectionError = true;
            error = e is OperationCanceledException ? "Request aborted or timed out" : e.Message;
        }
        finally
        {
            done = true;
            cancel.Dispose();
        }
    }

    /// <summary>Abandons the request; it ends as a connection error and its answer is never read.</summary>
    public void Abort()
    {
        handled = true;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
