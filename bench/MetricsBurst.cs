/*
 * Measures what a large burst of metrics events costs the frame that sends it, using a real server
 * process on the loopback address. Run writes the metrics document, starts the server, then plays
 * two rounds of the cases; each case builds its own engine host, steps frames by hand and tears
 * the host down. The client under test lives in static state of VexaMetricsWrapper, so cases must
 * run one after another, and each must reach Stop before the next Start. Post counts are
 * differences between two readings of the server's running total, which carries over from case to
 * case.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using DevServer;
using Engine;
using VexaWORKS;

namespace Bench;

/// <summary>
/// `Bench metrics-burst`: the event-service client against the dev server running as its own
/// process, as in a local run. (1) 10,000 custom events tracked in one frame after initialisation:
/// that frame's time, its GC pause, main-thread bytes, the time until the server has them all, and
/// the server's own count (kept posts plus the ones its record cap let go). (2) 9,990 events cached
/// before initialisation, beside the start events, flushed as one batch: the flushing frame and the
/// batch's arrival. Each case runs twice; the first warms up.
/// </summary>
public static class MetricsBurst
{
    const int Burst = 10_000;
    const int Cached = 9_990;

    /// <summary>
    /// These are plain literals, not interpolated strings, so {base} goes into the file as written.
    /// The one entry in customEvents has to carry the name "burst", which both cases pass to
    /// TrackCustomEvent.
    /// </summary>
    const string Document =
        "{\"country\":\"DE\",\"trackingEndpoint\":\"{base}/track\",\"defaultEventsEnabled\":true,\"customEventsEnabled\":true,"
        + "\"maxSessionLength\":86400,\"value_schema\":\"bench_schema\",\"platformId\":1,\"timestamp\":0,\"eventThrottlingEnabled\":false,"
        + "\"defaultEvents\":[],\"customEvents\":[{\"ev\":\"burst\",\"en\":true,\"mts\":-1,\"mp\":-1,\"p\":1.0}]}";

    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public static void Run()
    {
        Log.writeToStandardError = false;
        string documents = Path.Combine(Path.GetTempPath(), "vexa-bench-docs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(documents);
        File.WriteAllText(Path.Combine(documents, DevServerHost.MetricsConfigDocumentName), Document);
        // The document must be on disk before this call. Disposing a Process only releases its
        // handle and leaves the program running, hence the explicit kill in the finally block.
        using var server = StartServer(documents, out string address);
        try
        {
            for (int round = 0; round < 2; round++)
            {
                string label = round == 0 ? "warm-up" : "measured";
                double posting = AfterInitialisation(address, label);
                // The second run does the same work with posting removed, so the quotient isolates
                // the cost of the sender: 30 ms with posting against 20 ms without prints 1.50.
                double alone = AfterInitialisation(address, label, sink: true);
                Console.WriteLine($"[{label}] frame with posting / frame without: {posting / alone:F2}");
                CachedThenFlushed(address, label);
            }
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            // Killing does not wait for the process to end; this gives it up to ten seconds to let
            // go of the documents folder before the delete.
            server.WaitForExit(10_000);
            try { Directory.Delete(documents, true); } catch (IOException) { }
        }
    }

    /// <summary>Keeps nothing: the same burst with no socket work, to show the client's own share of the frame.</summary>
    sealed class NullSender : IVexaMetricsSender
    {
        /// <summary>
        /// The answer callback is dropped too, so nothing that depends on a reply runs during the
        /// sink case.
        /// </summary>
        public void Post(string url, string body, Action<string> answer) { }
    }

    static double AfterInitialisation(string address, string label, bool sink = false)
    {
        var (host, folder) = Start(address, cacheBeforeScene: 0);
        WaitForDownload();
        host.Step(1);
        AnswerReferrer();
        host.Step(10); // the initialisation looks again every 0.1 s
        if (!VexaMetricsWrapper.initialized) throw new InvalidOperationException("the client did not initialise");
        // Posts made during initialisation must be finished before the baseline is read, or they
        // would be counted as part of the burst.
        Drain();
        var (postsBefore, _) = ServerCounts(address);
        // The swap comes after the drain because Drain waits only for a VexaMetricsHttpSender;
        // from here on it returns at once.
        if (sink) VexaMetricsWrapper.sender = new NullSender();

        // This counter covers the calling thread alone, so allocations made on other threads are
        // left out. The event names built in the loop are inside the measured span and add to the
        // bytes per event.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var pause = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Burst; i++)
            VexaMetricsWrapper.TrackCustomEvent("burst", "bench", "tap", "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null);
        host.Step(1);
        double frameMs = clock.Elapsed.TotalMilliseconds;
        double pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Drain();
        // The clock was never stopped, so arrival includes the frame itself: a 40 ms frame
        // followed by 260 ms of draining reads as 300 ms.
        double arrivalMs = clock.Elapsed.TotalMilliseconds;
        var (postsAfter, _) = ServerCounts(address);

        if (sink)
        {
            Console.WriteLine($"[{label}] the same {Burst} events with a sender that posts nothing: frame {frameMs:F1} ms (GC pause {pauseMs:F1} ms), {bytes / (double)Burst:F0} B/event");
            Stop(host, folder);
            return frameMs;
        }
        Console.WriteLine($"[{label}] {Burst} events in one frame: frame {frameMs:F1} ms ({frameMs / 50:F2} of the 50 ms target; GC pause {pauseMs:F1} ms), "
                          + $"{bytes / (double)Burst:F0} B/event on the main thread; all answered after {arrivalMs:F0} ms; "
                          + $"server counted {postsAfter - postsBefore} posts");
        Stop(host, folder);
        return frameMs;
    }

    static void CachedThenFlushed(string address, string label)
    {
        // Read before the host exists, so the difference at the end covers every post this client
        // makes, not just the flush.
        var (postsBefore, _) = ServerCounts(address);
        var (host, folder) = Start(address, Cached);
        host.Step(1);
        // Taken while the referrer is still unanswered, so it shows what is waiting to be flushed,
        // including anything the client cached beyond the early events.
        int inCache = VexaMetricsWrapper.cachedEvents.Count;
        WaitForDownload();
        AnswerReferrer();

        double frameMs = 0;
        long bytes = 0;
        var total = Stopwatch.StartNew();
        // Both figures are overwritten on each pass, so after the loop they describe only the
        // frame in which initialized turned true. If that is the seventh frame, the first six are
        // discarded. After 60 frames without success the check below throws.
        for (int frame = 0; frame < 60 && !VexaMetricsWrapper.initialized; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            host.Step(1);
            frameMs = clock.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (!VexaMetricsWrapper.initialized) throw new InvalidOperationException("the client did not initialise");
        Drain();
        double arrivalMs = total.Elapsed.TotalMilliseconds;
        var (postsAfter, newest) = ServerCounts(address);

        Console.WriteLine($"[{label}] {inCache} cached records flushed: frame {frameMs:F1} ms, {bytes / 1024.0 / 1024.0:F1} MB on the main thread; "
                          + $"answered within {arrivalMs:F0} ms of the referrer; server counted {postsAfter - postsBefore} post of {newest} records");
        Stop(host, folder);
    }

    /// <summary>A host with the native bridge and the client; <paramref name="cacheBeforeScene"/> events are tracked before the scene wakes.</summary>
    static (EngineHost host, string folder) Start(string address, int cacheBeforeScene)
    {
        // Hosts follow one another in one process, so leftovers of the previous case are cleared
        // first. The address has to be set after Settings.Reset, which would otherwise wipe it.
        EngineHost.ResetStatics();
        Settings.Reset();
        Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, address);
        string folder = Path.Combine(Path.GetTempPath(), "vexa-bench-burst-" + Guid.NewGuid().ToString("N")[..8]);
        var options = new EngineHostOptions { DataPath = folder, StartScene = 0 };
        options.Startup.Add(("saved data", () => SavedData.Init()));
        options.Startup.Add(("early events", () =>
        {
            for (int i = 0; i < cacheBeforeScene; i++)
                VexaMetricsWrapper.TrackCustomEvent("burst", "bench", "early", "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null);
        }));
        options.Startup.Add(("scene", () => SceneTable.Register(0, "MetricsBurst", _ =>
        {
            new SceneObject("VexaTools").AddComponent<VexaTools>();
            new SceneObject("VexaMetrics").AddComponent<VexaMetricsWrapper>();
        })));
        // The caller owns both the host and the folder and hands them to Stop.
        return (new EngineHost(options), folder);
    }

    /// <summary>The bench runs without an Android side, so it answers the referrer request itself.</summary>
    static void AnswerReferrer() => VexaTools.TryInvokeEvent(VexaTools.EVENT_ON_RECEIVED_INSTALL_REFERER, "utm_source=bench");

    static void WaitForDownload()
    {
        // The client must already have begun its download when this is called. The wait blocks the
        // thread without stepping any frames.
        var download = VexaMetricsWrapper.configDownload ?? throw new InvalidOperationException("no download started");
        if (!download.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the download did not end");
    }

    static void Drain()
    {
        if (VexaMetricsWrapper.sender is VexaMetricsHttpSender sender && !sender.Drain(TimeSpan.FromSeconds(120)))
            throw new InvalidOperationException("posts still in flight after 120 s");
    }

    static void Stop(EngineHost host, string folder)
    {
        host.Quit();
        // Pending saves are given time to finish before the folder they write to is deleted. If
        // the delete fails with an IOException, the folder simply stays behind.
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Every post the server received (kept ones plus those its record cap let go), and the records of the newest.</summary>
    static (long posts, int newestRecords) ServerCounts(string address)
    {
        var text = http.GetStringAsync(address + DevServerHost.DevMetricsPath).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(text);
        var posts = doc.RootElement.GetProperty("posts");
        int newest = 0;
        if (posts.GetArrayLength() > 0)
        {
            // A post's body is itself JSON stored as a string, so it needs a second parse. With no
            // kept posts the record count stays 0.
            using var body = JsonDocument.Parse(posts[posts.GetArrayLength() - 1].GetProperty("body").GetString()!);
            newest = body.RootElement.GetProperty("records").GetArrayLength();
        }
        // Adding the dropped posts keeps the total rising once the cap is reached: 4,000 kept and
        // 6,000 dropped give 10,000.
        return (posts.GetArrayLength() + doc.RootElement.GetProperty("dropped").GetProperty("posts").GetInt64(), newest);
    }

    static Process StartServer(string documents, out string address)
    {
        // Port 0 lets the system choose a free port. The listener is stopped before the server
        // starts, since the server has to bind that same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string dll = Path.Combine(AppContext.BaseDirectory, "DevServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--documents", documents }) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the dev server did not start");
        // Output is redirected, so something must keep reading it; otherwise the server would
        // block once a pipe's buffer filled. The empty handlers discard the text.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        address = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // Refused connections are expected while the server starts, so they are retried every
            // 100 ms. After 30 seconds the filter no longer matches and the last
            // HttpRequestException reaches the caller.
            try
            {
                http.GetStringAsync(address + DevServerHost.DevMetricsPath).GetAwaiter().GetResult();
                return process;
            }
            catch (HttpRequestException) when (deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(100);
            }
        }
    }
}
