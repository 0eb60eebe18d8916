/*
 * Serves HTTP to tests over raw TCP sockets. The constructor starts the listener and a background
 * accept loop, and each connection runs in its own Serve task, which reads the request head, notes
 * the path in requests and looks it up in routes. Page, Hold and Drop fill that table and return
 * the server for chaining, also while it is running. Dispose ends the loop and closes the
 * connections kept in held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Shared;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 with a port the system picks. Each path answers with a page, or
/// holds the connection without answering, or drops it.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    public enum Mode { Page, Hold, Drop }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keyed by the request target as sent, so a query string is part of the key: "/a?x=1" does not
    /// match "/a". Locked on itself, as tests write while Serve reads.
    /// </summary>
    readonly Dictionary<string, (Mode mode, int status, string body)> routes = new();
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Serve tasks append under a lock on this list, so code that reads it while requests may
    /// arrive needs the same lock.
    /// </summary>
    public readonly List<string> requests = new();

    public TestHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Url(string path) => BaseAddress + path;

    /// <summary>An address on 127.0.0.1 where nothing listens: a connection to it is refused.</summary>
    public static string ClosedPortUrl(string path = "/x")
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + path;
    }

    public TestHttpServer Page(string path, string html, int status = 200)
    {
        lock (routes) routes[path] = (Mode.Page, status, html);
        return this;
    }

    public TestHttpServer Hold(string path) { lock (routes) routes[path] = (Mode.Hold, 0, ""); return this; }
    public TestHttpServer Drop(string path) { lock (routes) routes[path] = (Mode.Drop, 0, ""); return this; }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling stop or stopping the listener makes the accept throw, and that is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[8192];
            var head = new StringBuilder();
            // The head may arrive in several reads, so it is collected up to the blank line that
            // ends it.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var line = head.ToString().Split("\r\n")[0].Split(' ');
            // A client that closes without sending anything leaves an empty line and is recorded
            // as "/".
            string path = line.Length > 1 ? line[1] : "/";
            lock (requests) requests.Add(path);
            (Mode mode, int status, string body) route;
            lock (routes) route = routes.TryGetValue(path, out var r) ? r : (Mode.Page, 404, "<html><head><title>Not found</title></head><body><p>Nothing here</p></body></html>");
            // The client is left open on purpose; held keeps it until Dispose.
            if (route.mode == Mode.Hold) { lock (held) held.Add(client); return; }
            if (route.mode == Mode.Drop) { client.Close(); return; }
            var body = Encoding.UTF8.GetBytes(route.body);
            // Content-Length counts UTF-8 bytes, not characters: "é" is one character but two
            // bytes.
            var header = "HTTP/1.1 " + route.status + " X\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(body, stop.Token);
            client.Close();
        }
        catch (Exception) { client.Close(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Close();
    }
}
