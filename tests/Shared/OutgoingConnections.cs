using System.Diagnostics.Tracing;
using System.Globalization;
using System.Net;

namespace Tests.Shared;

/// <summary>
/// Every host name the process looks up or sends an HTTP request to, and every address it opens a
/// socket to, while this listener lives (the runtime's own network telemetry, so no client of the
/// program can slip past it).
/// </summary>
public sealed class OutgoingConnections : EventListener
{
    readonly List<string> hosts = new();
    readonly List<IPAddress> addresses = new();
    readonly List<string> requests = new();

    public IReadOnlyList<string> Hosts { get { lock (hosts) return hosts.ToArray(); } }
    public IReadOnlyList<IPAddress> Addresses { get { lock (hosts) return addresses.ToArray(); } }
    /// <summary>"scheme://host:port/path?query" of every HTTP request.</summary>
    public IReadOnlyList<string> Requests { get { lock (hosts) return requests.ToArray(); } }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name is "System.Net.Http" or "System.Net.Sockets" or "System.Net.NameResolution")
            EnableEvents(source, EventLevel.Informational, EventKeywords.All);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null || e.PayloadNames == null) return;
        object? Value(string name) => e.PayloadNames.IndexOf(name) is int i and >= 0 ? e.Payload[i] : null;
        lock (hosts)
        {
            switch (e.EventName)
            {
                case "RequestStart":
                    hosts.Add(Value("host") as string ?? "");
                    requests.Add(Value("scheme") + "://" + Value("host") + ":" + Convert.ToString(Value("port"), CultureInfo.InvariantCulture) + Value("pathAndQuery"));
                    break;
                case "ResolutionStart":
                    hosts.Add(Value("hostNameOrAddress") as string ?? "");
                    break;
                case "ConnectStart":
                    if (Value("address") is string text && Parse(text) is IPAddress address) addresses.Add(address);
                    break;
            }
        }
    }

    /// <summary>The address of a socket address's text ("InterNetwork:16:{0,80,127,0,0,1,...}": the bytes after the family).</summary>
    static IPAddress? Parse(string text)
    {
        int open = text.IndexOf('{'), close = text.LastIndexOf('}');
        if (open < 0 || close < open) return null;
        var bytes = text[(open + 1)..close].Split(',').Select(b => byte.Parse(b, CultureInfo.InvariantCulture)).ToArray();
        // Port (2 bytes), then for IPv6 the flow label (4) and the address (16); for IPv4 the address (4).
        if (text.StartsWith("InterNetworkV6", StringComparison.Ordinal) && bytes.Length >= 22) return new IPAddress(bytes[6..22]);
        if (text.StartsWith("InterNetwork", StringComparison.Ordinal) && bytes.Length >= 6) return new IPAddress(bytes[2..6]);
        return null;
    }

    public static bool IsLoopbackHost(string host) =>
        host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsLoopback(ip));

    public static bool IsLoopback(IPAddress address) =>
        IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
