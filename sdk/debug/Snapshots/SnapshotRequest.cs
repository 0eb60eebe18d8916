using System.Globalization;
using System.Net.Http;

namespace VexaWORKS.SavedDataManager;

/// <summary>
/// One request to the snapshot service. It runs on the thread pool; its routine looks at
/// <see cref="isDone"/> once a frame and reads the result on the main thread.
/// </summary>
internal sealed class SnapshotRequest
{
    /// <summary>A request not answered in full within this time has failed.</summary>
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(30);

    /// <summary>The one client of the snapshot tool.</summary>
    static readonly HttpClient client = new() { Timeout = TIMEOUT };

    volatile bool done;

    /// <summary>True once the request has ended, with or without an answer.</summary>
    public bool isDone => done;
    /// <summary>No answer came, or the answer's status is an error; <see cref="error"/> says which.</summary>
    public bool failed { get; private set; }
    /// <summary>The body was longer than the request allows; it was not read.</summary>
    public bool too_large { get; private set; }
    public string error { get; private set; } = "";
    public int response_code { get; private set; }
    /// <summary>The "Content-Type" header as the server wrote it; null when it sent none.</summary>
    public string? content_type { get; private set; }
    public byte[] body { get; private set; } = Array.Empty<byte>();
    /// <summary>Completes when the request has ended (tests wait on it instead of sleeping).</summary>
    public Task completion { get; }

    readonly long max_body;

    public SnapshotRequest(HttpRequestMessage message, long max_body)
    {
        this.max_body = max_body;
        completion = Task.Run(() => Run(message));
    }

    async Task Run(HttpRequestMessage message)
    {
        // The client's time-out ends at the headers; this one also covers the body.
        using var deadline = new CancellationTokenSource(TIMEOUT);
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false))
            {
                response_code = (int)response.StatusCode;
                if (response.Content.Headers.NonValidated.TryGetValues("Content-Type", out var values)) content_type = values.ToString();
                if (!response.IsSuccessStatusCode)
                {
                    failed = true;
                    error = "HTTP/1.1 " + response_code.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
                }
                long? length = response.Content.Headers.ContentLength;
                if (length > max_body)
                {
                    too_large = true;
                    return;
                }
                await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream(length is long known ? (int)known : 0);
                var chunk = new byte[81920];
                int read;
                while ((read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
                {
                    if (buffer.Length + read > max_body)
                    {
                        too_large = true;
                        return;
                    }
                    buffer.Write(chunk, 0, read);
                }
                body = buffer.ToArray();
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            failed = true;
            body = Array.Empty<byte>();
            error = e is OperationCanceledException ? "Request timeout" : e.Message;
        }
        finally
        {
            done = true;
        }
    }
}
