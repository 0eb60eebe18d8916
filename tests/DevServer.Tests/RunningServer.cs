namespace DevServer.Tests;

/// <summary>A server started for each test, a client to call it and the console lines it wrote.</summary>
public abstract class RunningServer : IAsyncLifetime
{
    protected DevServerHost server = null!;
    protected readonly HttpClient client = new();
    protected readonly List<string> lines = new();

    public virtual async Task InitializeAsync()
    {
        server = await DevServerHost.StartAsync();
        server.RequestLog = line => { lock (lines) lines.Add(line); };
    }

    public virtual async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }
}
