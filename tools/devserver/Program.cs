/*
 * Runs the dev server from the command line and returns the process exit code. Arguments are first
 * gathered into locals, so a malformed command line ends with 2 before anything listens. The host
 * is then started, and only afterwards given the collected faults and snapshot accounts, because
 * both are set on the running instance. After printing its addresses the program waits for
 * shutdown and returns 0; a port that cannot be opened gives 1.
 */
using System.Globalization;
using DevServer;

// Standalone run: dotnet run --project tools/devserver -- [--port 8765] [--documents DIR] [--fault ROUTE=MODE]... [--snapshot-account NAME:PASSWORD]...
const string Usage = "usage: DevServer [--port N] [--documents DIR] [--fault ROUTE=MODE]... [--snapshot-account NAME:PASSWORD]...";
var port = 8765;
string? documents = null;
var faults = new List<(string route, string mode)>();
var accounts = new List<(string name, string password)>();
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument, which makes each case guard fail and leads to the
    // usage message. A case that uses the value must advance i itself, or the value would be read
    // as the next option.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        // NumberStyles.None admits digits only, so "-1", "+80" and " 80" are refused, as is 65536.
        case "--port" when value != null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
            port = p;
            i++;
            break;
        case "--documents" when value != null:
            documents = value;
            i++;
            break;
        case "--fault" when value != null && value.IndexOf('=') > 0:
            // Splits at the first '=', so "a=b=c" gives route "a" and mode "b=c", while "a=" gives
            // an empty mode. The guard refuses an empty route.
            faults.Add((value[..value.IndexOf('=')], value[(value.IndexOf('=') + 1)..]));
            i++;
            break;
        case "--snapshot-account" when value != null && DevServerHost.TryParseSnapshotAccount(value, out var accountName, out var accountPassword):
            accounts.Add((accountName, accountPassword));
            i++;
            break;
        // Reached by an unknown option, a missing value or a value its guard refused.
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

// The default lies beside the built program, whereas a relative --documents is resolved against
// the working directory.
documents ??= Path.Combine(AppContext.BaseDirectory, "documents");
if (!Directory.Exists(documents))
    Console.Error.WriteLine("devserver: documents folder not found, every configuration request answers 404: " + Path.GetFullPath(documents));

DevServerHost host;
try
{
    host = await DevServerHost.StartAsync(port, documents);
}
catch (IOException e)
{
    Console.Error.WriteLine("devserver: cannot listen on 127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
    return 1;
}

// Disposes the host on every way out of the block, including the early return for a refused fault.
await using (host)
{
    foreach (var (route, mode) in faults)
    {
        try { host.SetFault(route, mode); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("devserver: --fault " + route + "=" + mode + ": " + e.Message);
            return 2;
        }
        Console.WriteLine("  fault:          " + route + " = " + mode);
    }
    foreach (var (name, password) in accounts)
    {
        host.AddSnapshotAccount(name, password);
        // Prints the name only, keeping the password out of the console.
        Console.WriteLine("  snapshot login: " + name);
    }
    host.RequestLog = Console.WriteLine;
    Console.WriteLine("devserver listening on " + host.BaseAddress);
    Console.WriteLine("  error reports:  " + host.BaseAddress + DevServerHost.ErrorReportPath);
    Console.WriteLine("  configuration:  " + host.ConfigBaseAddress(1) + " and " + host.ConfigBaseAddress(2));
    Console.WriteLine("  ad tracker:     " + host.BaseAddress + DevServerHost.AdTrackerPath);
    Console.WriteLine("  event service:  " + host.BaseAddress + DevServerHost.MetricsConfigPath + " and " + host.BaseAddress + DevServerHost.TrackPath);
    Console.WriteLine("  privacy pages:  " + host.BaseAddress + PrivacyPages.PathPrefix + "{" + string.Join(",", PrivacyPages.Names) + "}");
    Console.WriteLine("  events seen:    " + host.BaseAddress + DevServerHost.DevPagePath + " and " + host.BaseAddress + DevServerHost.DevMetricsPath);
    Console.WriteLine("  house ads:      " + host.BaseAddress + DevServerHost.HouseAdsCampaignsPath + ", " + DevServerHost.HouseAdsCreativesPath + "{creative}.png and " + DevServerHost.HouseAdsTrackPath);
    Console.WriteLine("  snapshots:      " + host.BaseAddress + "/saved_data_manager/" + (accounts.Count == 0 ? " (no --snapshot-account: every login fails)" : ""));
    Console.WriteLine("  documents:      " + Path.GetFullPath(documents));
    Console.WriteLine("Press Ctrl+C to stop.");
    await host.WaitForShutdownAsync();
}
return 0;
