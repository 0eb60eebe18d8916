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
/// Loopback stand-in for the maker's HTTP services. Tests start it in-process on a port the system
/// chooses; Program runs it standalone. Everything it receives is recorded for inspection.
/// </summary>
public sealed partial class DevServerHost : IAsyncDisposable
{
    public const string ErrorReportPath = "/v3/insert/temp_event";

    const string Http500Body = "{\"error\":\"internal\"}";
    const string NotJsonBody = "<!DOCTYPE html><html><head><title>503</title></head><body>Service unavailable</body></html>";

    readonly WebApplication app;
    readonly string? documentsFolder;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();
    readonly List<ErrorReport> errorReports = new();
    readonly List<ConfigRequest> configRequests = new();
    readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);
    readonly FaultRegistry faults = new();
    TimeSpan slowDelay = TimeSpan.FromSeconds(40);
    TimeProvider clock = TimeProvider.System;
    int disposed;

    DevServerHost(WebApplication app, string? documentsFolder)
    {
        this.app = app;
        this.documentsFolder = documentsFolder;
        BaseAddress = "";
    }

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

    public IReadOnlyList<ErrorReport> ErrorReports
    {
        get { lock (gate) return errorReports.ToArray(); }
    }

    public IReadOnlyList<ConfigRequest> ConfigRequests
    {
        get { lock (gate) return configRequests.ToArray(); }
    }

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

    public void SetConfigFault(int baseNumber, ConfigFault fault) => SetFault(ConfigRoute(baseNumber), fault);

    /// <summary>Switches a route's fault ("config1", "config2", "metrics-config", "track", ...); None switches it off.</summary>
    public void SetFault(string route, ConfigFault mode) => faults.Set(route, mode);

    /// <summary>As <see cref="SetFault(string, ConfigFault)"/> with a mode by name ("500", "garbage", "truncated", "slow", "drop", "none").</summary>
    public void SetFault(string route, string mode)
    {
        if (!FaultRegistry.TryParseMode(mode, out var parsed))
            throw new ArgumentException("Unknown fault mode \"" + mode + "\"; use none, 500, garbage, truncated, slow or drop.", nameof(mode));
        faults.Set(route, parsed);
    }

    /// <summary>The routes that take a fault switch.</summary>
    public IReadOnlyList<string> FaultRoutes => faults.Routes;

    /// <summary>The clock of recorded times and of served timestamps; tests fix it.</summary>
    public TimeProvider Clock
    {
        get { lock (gate) return clock; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (gate) clock = value;
        }
    }

    DateTimeOffset Now => Clock.GetUtcNow();

    public void ClearRecords()
    {
        lock (gate)
        {
            errorReports.Clear();
            configRequests.Clear();
        }
        ClearMetricsRecords();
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
            var report = new ErrorReport(ReadQuery(request), request.QueryString.Value ?? "", DateTimeOffset.UtcNow);
            lock (gate) errorReports.Add(report);
            return Results.Text("ok");
        });

        for (var baseNumber = 1; baseNumber <= 2; baseNumber++)
        {
            var number = baseNumber;
            faults.Register(ConfigRoute(number));
            app.MapGet("/config" + number + "/{name}", (HttpContext context, string name) => ServeConfig(context, number, name));
        }

        MapMetrics();
    }

    static string ConfigRoute(int baseNumber) => "config" + CheckBase(baseNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);

    async Task ServeConfig(HttpContext context, int baseNumber, string name)
    {
        var request = context.Request;
        lock (gate) configRequests.Add(new ConfigRequest(baseNumber, name, ReadQuery(request), request.QueryString.Value ?? "", DateTimeOffset.UtcNow));

        if (!IsPlainDocumentName(name))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        await AnswerWithFault(context, ConfigRoute(baseNumber), "application/json; charset=utf-8", () => FindDocument(name)).ConfigureAwait(false);
    }

    /// <summary>
    /// Answers a request as its route's fault switch says: dropped, a 500, an HTML page, or the body
    /// (after a hold when slow, cut in half when truncated); 404 when there is no body to give.
    /// </summary>
    async Task AnswerWithFault(HttpContext context, string route, string contentType, Func<string?> body)
    {
        var fault = faults.Get(route, out var released);
        var response = context.Response;
        switch (fault)
        {
            case ConfigFault.Drop:
                context.Abort();
                return;
            case ConfigFault.Http500:
                await Write(response, StatusCodes.Status500InternalServerError, "application/json", Http500Body).ConfigureAwait(false);
                return;
            case ConfigFault.NotJson:
                await Write(response, StatusCodes.Status200OK, "text/html; charset=utf-8", NotJsonBody).ConfigureAwait(false);
                return;
            case ConfigFault.Slow:
                if (!await HoldSlowAnswer(context, SlowDelay, released).ConfigureAwait(false)) return;
                break;
        }

        var text = body();
        if (text == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (fault == ConfigFault.Truncated) text = text.Substring(0, text.Length / 2);
        await Write(response, StatusCodes.Status200OK, contentType, text).ConfigureAwait(false);
    }

    /// <summary>
    /// Waits <paramref name="delay"/>, or until the route's switch changes; false (connection aborted)
    /// when the client went away or the server is stopping.
    /// </summary>
    async Task<bool> HoldSlowAnswer(HttpContext context, TimeSpan delay, Task released)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        await Task.WhenAny(Task.Delay(delay, wait.Token), released).ConfigureAwait(false);
        bool gone = context.RequestAborted.IsCancellationRequested || stopping.IsCancellationRequested;
        // Stops the delay's timer when the switch released the answer first.
        wait.Cancel();
        if (!gone) return true;
        // No answer at all, as from a host that went away.
        context.Abort();
        return false;
    }

    string? FindDocument(string name)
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

    static Task Write(HttpResponse response, int status, string contentType, string body) =>
        Write(response, status, contentType, Encoding.UTF8.GetBytes(body));

    static async Task Write(HttpResponse response, int status, string contentType, byte[] bytes)
    {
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
