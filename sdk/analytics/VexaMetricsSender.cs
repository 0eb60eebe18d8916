using System.Buffers;
using System.Net.Http.Headers;
using System.Text;
using System.Threading.Channels;
using Engine;

namespace VexaWORKS;

/// <summary>Where the event-service client hands its batch texts.</summary>
internal interface IVexaMetricsSender
{
    /// <summary>
    /// Takes one body to post and returns at once; <paramref name="answer"/> later receives the
    /// answer's text (or why there was none) on the main thread.
    /// </summary>
    void Post(string url, string body, Action<string> answer);
}

/// <summary>
/// Posts batches off the main thread: a queue drained by at most <see cref="MAX_CONNECTIONS"/>
/// workers, one connection each, every request bounded by <see cref="TIMEOUT"/>. Each body is
/// posted once; nothing is retried or kept. The quit path waits (bounded) for the queue to empty.
/// </summary>
internal sealed class VexaMetricsHttpSender : IVexaMetricsSender, IDisposable
{
    public const int MAX_CONNECTIONS = 4;
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(30);
    /// <summary>Longest answer read; the rest is left unread (answers are only logged).</summary>
    const int ANSWER_LIMIT = 16 * 1024;

    readonly record struct Item(string url, string body, Action<string> answer);

    static readonly MediaTypeHeaderValue json = new("application/json");

    readonly Channel<Item> queue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleWriter = true });
    readonly CancellationTokenSource stop = new();
    readonly object gate = new();
    readonly HttpClient client;
    int pending;
    bool started;

    public VexaMetricsHttpSender()
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = MAX_CONNECTIONS };
        client = new HttpClient(handler) { Timeout = TIMEOUT };
    }

    /// <summary>Bodies handed over and not yet answered (or given up).</summary>
    public int Pending
    {
        get { lock (gate) return pending; }
    }

    public void Post(string url, string body, Action<string> answer)
    {
        lock (gate)
        {
            if (stop.IsCancellationRequested) return;
            pending++;
            if (!started)
            {
                started = true;
                for (int i = 0; i < MAX_CONNECTIONS; i++) Task.Run(Work);
            }
        }
        queue.Writer.TryWrite(new Item(url, body, answer));
    }

    /// <summary>Waits until every body handed over has been answered or given up, at most <paramref name="timeout"/>.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (pending > 0)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    async Task Work()
    {
        var reader = queue.Reader;
        // One answer buffer per worker: a burst of posts should not make a burst of garbage (its
        // collections would stop the main thread too).
        var answerBuffer = new byte[ANSWER_LIMIT];
        try
        {
            while (await reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
            {
                while (reader.TryRead(out var item))
                {
                    string answer = await Send(item.url, item.body, answerBuffer).ConfigureAwait(false);
                    if (!stop.IsCancellationRequested)
                    {
                        var handler = item.answer;
                        MainThread.Post(() => handler(answer));
                    }
                    lock (gate)
                    {
                        // After Dispose the count is already 0.
                        if (pending > 0 && --pending == 0) Monitor.PulseAll(gate);
                    }
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task<string> Send(string url, string body, byte[] answerBuffer)
    {
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(body.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(body, bytes);
            using var content = new ByteArrayContent(bytes, 0, length);
            content.Headers.ContentType = json;
            var outcome = Application.BeginRequest();
            HttpResponseMessage response;
            try { response = await client.PostAsync(url, content, stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException || (e is TaskCanceledException && !stop.IsCancellationRequested))
            {
                // No answer at all: the internet counts as unreachable.
                outcome.NoAnswer();
                throw;
            }
            outcome.Answered();
            using var answer = response;
            string text = await ReadLimited(response.Content, answerBuffer).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? text : "HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + text;
        }
        catch (TaskCanceledException) when (!stop.IsCancellationRequested)
        {
            return "no answer within " + TIMEOUT.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the worker stays alive for the next body.
            return "no answer: " + e.Message;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    async Task<string> ReadLimited(HttpContent content, byte[] buffer)
    {
        await using var stream = await content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), stop.Token).ConfigureAwait(false);
            if (n == 0) break;
            read += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, read);
    }

    /// <summary>Gives up everything in flight; no answer is delivered afterwards.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stop.IsCancellationRequested) return;
            stop.Cancel();
            pending = 0;
            Monitor.PulseAll(gate);
        }
        queue.Writer.TryComplete();
        client.Dispose();
    }
}
