using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// Loopback stand-in for the maker's HTTP services and the publishers' policy pages. Tests start it
/// in-process on a port the system chooses; Program runs it standalone. What it receives is recorded
/// for inspection, the newest 10,000 records per service (the rest counted in /dev/metrics).
/// </summary>
public sealed partial class DevServerHost : IAsyncDisposable
{
    public const string ErrorReportPath = "/v3/insert/temp_event";
    public const string AdTrackerPath = "/adtracker";

    /// <summary>Fault routes of this host: the two configuration bases and the ad tracker.</summary>
    public const string FaultRouteConfig1 = "config1";
    public const string FaultRouteConfig2 = "config2";
    public const string FaultRouteAdTracker = "adtracker";

    /// <summary>Stands in served documents for this host's own address, so a document can point back here.</summary>
    public const string BasePlaceholder = "{base}";

    const string Http500Body = "{\"error\":\"internal\"}";
    const string NotJsonBody = "<!DOCTYPE html><html><head><title>503</title></head><body>Service unavailable</body></html>";

    readonly WebApplication app;
    readonly string? documentsFolder;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();
    // Every service records through a RecordLog: the newest records are kept, the rest counted.
    readonly RecordLog<ErrorReport> errorReports = new();
    readonly RecordLog<ConfigRequest> configRequests = new();
    readonly RecordLog<string> privacyPageRequests = new();
    readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);
    readonly RecordLog<AdTrackerHit> adTrackerHits = new();
    TimeSpan slowDelay = TimeSpan.FromSeconds(40);
    int disposed;

    DevServerHost(WebApplication app, string? documentsFolder)
    {
        this.app = app;
        this.documentsFolder = documentsFolder;
        BaseAddress = "";
        var all = new[] { ConfigFault.Http500, ConfigFault.NotJson, ConfigFault.Truncated, ConfigFault.Slow, ConfigFault.Drop };
        Faults.AddRoute(FaultRouteConfig1, all);
        Faults.AddRoute(FaultRouteConfig2, all);
        Faults.AddRoute(FaultRouteAdTracker, ConfigFault.Http500, ConfigFault.Slow, ConfigFault.Drop);
        AddMetricsRoutes(all);
        AddSnapshotRoutes();
        AddHouseAdsRoutes();
    }

    /// <summary>The fault switch of every route; later routes register here.</summary>
    public FaultRegistry Faults { get; } = new();

    /// <summary>Receives one line per request of the routes that report (the standalone run prints them).</summary>
    public Action<string>? RequestLog { get; set; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseAddress { get; private set; }

    public int Port { get; private set; }

    /// <summary>Base address of configuration host 1 or 2, ending with "/".</summary>
    public string ConfigBaseAddress(int baseNumber) => BaseAddress + "/config" + CheckBase(baseNumber) + "/";

    /// <summary>How long a <see cref="ConfigFault.Slow"/> base waits before it answers.</summary>
    public TimeSpan SlowDelay
    {
        get { lock (gate) return slowDelay; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            lock (gate) slowDelay = value;
        }
    }

    public IReadOnlyList<ErrorReport> ErrorReports => errorReports.Snapshot();

    public IReadOnlyList<ConfigRequest> ConfigRequests => configRequests.Snapshot();

    /// <summary>The file names asked for under /privacy/, oldest first.</summary>
    public IReadOnlyList<string> PrivacyPageRequests => privacyPageRequests.Snapshot();

    /// <summary>How many records each service keeps (the newest); older ones are dropped and counted in /dev/metrics.</summary>
    public int RecordLimit
    {
        get => errorReports.Capacity;
        set
        {
            errorReports.Capacity = value;
            configRequests.Capacity = value;
            privacyPageRequests.Capacity = value;
            adTrackerHits.Capacity = value;
            metricsConfigRequests.Capacity = value;
            metricsPosts.Capacity = value;
            SetHouseAdsRecordLimit(value);
        }
    }

    /// <summary>The records each of this file's services let go, for the "dropped" object of /dev/metrics.</summary>
    IEnumerable<(string name, long count)> DroppedRecords() => new[]
    {
        ("error_reports", errorReports.Dropped),
        ("config_downloads", configRequests.Dropped),
        ("privacy_pages", privacyPageRequests.Dropped),
        ("ad_tracker", adTrackerHits.Dropped),
    }.Concat(HouseAdsDroppedRecords());

    public IReadOnlyList<AdTrackerHit> AdTrackerHits => adTrackerHits.Snapshot();

    public static async Task<DevServerHost> StartAsync(int port = 0, string? documentsFolder = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var folder = documentsFolder == null ? null : Path.GetFullPath(documentsFolder);

        // Content root pinned to our own folder so a caller's working directory (appsettings files,
        // environment) cannot change what the server does.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(DevServerHost).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(options => options.Listen(IPAddress.Loopback, port));

        var app = builder.Build();
        var host = new DevServerHost(app, folder);
        host.MapEndpoints();
        await app.StartAsync().ConfigureAwait(false);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        var bound = addresses?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server started without a bound address.");
        host.Port = new Uri(bound).Port;
        host.BaseAddress = "http://127.0.0.1:" + host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return host;
    }

    /// <summary>Serves <paramref name="json"/> under <paramref name="documentName"/> (e.g.
    /// "com.example.app.android.json") from both bases; takes precedence over the documents folder.</summary>
    public void SetConfigDocument(string documentName, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!IsPlainDocumentName(documentName))
            throw new ArgumentException("Document names are plain file names (letters, digits, '.', '-', '_').", nameof(documentName));
        lock (gate) documents[documentName] = json;
    }

    public void SetConfigFault(int baseNumber, ConfigFault fault)
    {
        CheckBase(baseNumber);
        if (!Enum.IsDefined(fault)) throw new ArgumentOutOfRangeException(nameof(fault));
        Faults.Set(ConfigRoute(baseNumber), fault);
    }

    /// <summary>Sets a route's fault by its command-line names, e.g. ("adtracker", "500").</summary>
    public void SetFault(string route, string mode)
    {
        if (!FaultRegistry.TryParseMode(mode, out var fault))
            throw new ArgumentException("Unknown fault mode \"" + mode + "\"; modes: " + string.Join(", ", FaultRegistry.ModeNames), nameof(mode));
        Faults.Set(route, fault);
    }

    public void SetFault(string route, ConfigFault mode) => Faults.Set(route, mode);

    static string ConfigRoute(int baseNumber) => baseNumber == 1 ? FaultRouteConfig1 : FaultRouteConfig2;

    public void ClearRecords()
    {
        errorReports.Clear();
        configRequests.Clear();
        privacyPageRequests.Clear();
        adTrackerHits.Clear();
        ClearMetricsRecords();
        ClearHouseAdsRecords();
    }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    internal Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        // Release slow answers first so shutdown does not wait for them.
        stopping.Cancel();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await app.StopAsync(timeout.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    void MapEndpoints()
    {
        app.MapGet(ErrorReportPath, (HttpRequest request) =>
        {
            errorReports.Add(new ErrorReport(ReadQuery(request), request.QueryString.Value ?? "", DateTimeOffset.UtcNow));
            return Results.Text("ok");
        });

        app.MapGet(AdTrackerPath, ServeAdTracker);
        MapMetrics();
        MapSnapshots();
        MapHouseAds();

        app.MapGet(PrivacyPages.PathPrefix + "{name}", (string name) =>
        {
            privacyPageRequests.Add(name);
            var page = PrivacyPages.Page(name);
            return page == null ? Results.NotFound() : Results.Text(page, "text/html; charset=utf-8");
        });

        for (var baseNumber = 1; baseNumber <= 2; baseNumber++)
        {
            var number = baseNumber;
            app.MapGet("/config" + number + "/{name}", (HttpContext context, string name) => ServeConfig(context, number, name));
        }
    }

    async Task ServeConfig(HttpContext context, int baseNumber, string name)
    {
        var request = context.Request;
        ConfigFault fault;
        TimeSpan delay;
        configRequests.Add(new ConfigRequest(baseNumber, name, ReadQuery(request), request.QueryString.Value ?? "", DateTimeOffset.UtcNow));
        lock (gate) delay = slowDelay;
        fault = Faults.Get(ConfigRoute(baseNumber));

        var response = context.Response;
        if (!IsPlainDocumentName(name))
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        if (fault == ConfigFault.NotJson)
        {
            await Write(response, StatusCodes.Status200OK, "text/html; charset=utf-8", NotJsonBody).ConfigureAwait(false);
            return;
        }
        if (await PlayFault(context, fault, delay).ConfigureAwait(false)) return;

        var json = FindDocument(name);
        if (json == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (fault == ConfigFault.Truncated) json = json.Substring(0, json.Length / 2);
        await Write(response, StatusCodes.Status200OK, "application/json; charset=utf-8", json).ConfigureAwait(false);
    }

    async Task ServeAdTracker(HttpContext context)
    {
        var request = context.Request;
        var raw = request.QueryString.Value ?? "";
        TimeSpan delay;
        adTrackerHits.Add(new AdTrackerHit(ReadQuery(request), raw, Now));
        lock (gate) delay = slowDelay;
        var fault = Faults.Get(FaultRouteAdTracker);
        RequestLog?.Invoke("adtracker " + raw + (fault == ConfigFault.None ? "" : " (fault " + FaultRegistry.ModeName(fault) + ")"));
        if (await PlayFault(context, fault, delay).ConfigureAwait(false)) return;
        await Write(context.Response, StatusCodes.Status200OK, "text/plain; charset=utf-8", "ok").ConfigureAwait(false);
    }

    /// <summary>
    /// Plays the faults every route shares: a drop or a 500 answers here (true); a slow answer waits
    /// and then lets the route answer normally (false), unless the client or the server goes first.
    /// </summary>
    async Task<bool> PlayFault(HttpContext context, ConfigFault fault, TimeSpan delay)
    {
        switch (fault)
        {
            case ConfigFault.Drop:
                context.Abort();
                return true;
            case ConfigFault.Http500:
                await Write(context.Response, StatusCodes.Status500InternalServerError, "application/json", Http500Body).ConfigureAwait(false);
                return true;
            case ConfigFault.Slow:
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token))
                {
                    try { await Task.Delay(delay, wait.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException)
                    {
                        // Client gone or server stopping: no answer at all, as from a host that went away.
                        context.Abort();
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>A served document, with "{base}" replaced by this server's own address.</summary>
    string? FindDocument(string name) => ReadDocument(name)?.Replace(BasePlaceholder, BaseAddress, StringComparison.Ordinal);

    string? ReadDocument(string name)
    {
        lock (gate)
        {
            if (documents.TryGetValue(name, out var json)) return json;
        }
        if (documentsFolder == null) return null;
        var path = Path.Combine(documentsFolder, name);
        // The name is already a plain file name; this keeps the lookup inside the folder regardless.
        if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.TrimEndingDirectorySeparator(documentsFolder), StringComparison.Ordinal))
            return null;
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static async Task Write(HttpResponse response, int status, string contentType, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes).ConfigureAwait(false);
    }

    static IReadOnlyDictionary<string, string> ReadQuery(HttpRequest request)
    {
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in request.Query) query[pair.Key] = pair.Value.ToString();
        return query;
    }

    /// <summary>Only names like "com.example.app.android.json": no separators, no escapes, no
    /// leading dot, so a request can never reach outside the documents folder.</summary>
    public static bool IsPlainDocumentName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 255 || name[0] == '.') return false;
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '-' || c == '_')) return false;
        }
        return true;
    }

    static int CheckBase(int baseNumber)
    {
        if (baseNumber is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(baseNumber), "Configuration bases are numbered 1 and 2.");
        return baseNumber;
    }
}
