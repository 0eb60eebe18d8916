using DevServer;
using Engine;
using Platform.Android.Browser;
using Tests.Shared;
using VexaWORKS;

namespace Game.Tests;

/// <summary>Nothing leaves the machine: a whole start of the game and a look at the privacy policy talk to loopback only.</summary>
public sealed class OffTheMachineTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-offline-" + Guid.NewGuid().ToString("N")[..8]);
    readonly OutgoingConnections outgoing = new();
    EngineHost? host;

    public OffTheMachineTests()
    {
        Directory.CreateDirectory(folder);
        EngineHost.ResetStatics();
        SdkStatics.Reset();
        Settings.Reset();
    }

    public void Dispose()
    {
        outgoing.Dispose();
        host?.Dispose();
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        EngineHost.ResetStatics();
        SdkStatics.Reset();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string DocumentsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VexaTown.slnx"))) return Path.Combine(dir.FullName, "tools", "devserver", "documents");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Starts the game, lets it settle on the start screen, opens the policy and returns the page shown.</summary>
    BrowserPageView StartAndOpenThePolicy()
    {
        var lines = new List<string>();
        Log.messageReceived += (m, _, _) => { lock (lines) lines.Add(m); };
        var options = GameStartup.CreateOptions();
        options.DataPath = folder;
        host = new EngineHost(options);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 20f));
        Assert.True(host.RunUntil(() =>
        {
            // The download takes real time on the thread pool; the frames wait for it.
            AppConfig.config_loader?.completion.Wait(TimeSpan.FromSeconds(10));
            lock (lines) return lines.Any(l => l.StartsWith("Config loaded from: ", StringComparison.Ordinal));
        }, 20f), string.Join(" | ", lines));
        PrivacyPolicyController.Show();
        BrowserPageView? view = null;
        Assert.True(host.RunUntil(() =>
        {
            Thread.Sleep(10); // the page loads on the browser's own thread, in real time
            view = EngineObject.FindObjectOfType<BrowserPageView>(includeInactive: true);
            return view != null && view.titleText.EndsWith("Privacy Policy", StringComparison.Ordinal);
        }, 30f), "no policy page; the view shows " + (view == null ? "nothing" : view.titleText + " / " + view.statusText)
            + "; opened " + string.Join(", ", JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "openURL").Select(c => c.args[0]))
            + "; requests " + string.Join(", ", outgoing.Requests));
        return view!;
    }

    // The host's thread runs posted work only at a frame: the server starts and stops on the thread pool.
    static DevServerHost StartServer()
    {
        var start = Task.Run(() => DevServerHost.StartAsync(0, DocumentsFolder()));
        Assert.True(start.Wait(TimeSpan.FromSeconds(20)));
        return start.Result;
    }

    static void StopServer(DevServerHost server) => Assert.True(Task.Run(() => server.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(20)));

    void AssertLoopbackOnly()
    {
        Assert.NotEmpty(outgoing.Requests);
        Assert.All(outgoing.Hosts, h => Assert.True(OutgoingConnections.IsLoopbackHost(h), "a request went to " + h));
        Assert.All(outgoing.Addresses, a => Assert.True(OutgoingConnections.IsLoopback(a), "a connection went to " + a));
    }

    [Fact]
    public void Without_a_dev_server_the_packed_page_shows_and_nothing_leaves_the_machine()
    {
        // Hosts where nothing listens: the refused downloads leave the game offline.
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, "http://127.0.0.1:9/config1/");
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, "http://127.0.0.1:9/config2/");

        var view = StartAndOpenThePolicy();

        Assert.True(AppConfig.using_embeded_config);
        Assert.Equal("Vexa Town Privacy Policy", view.titleText);
        Assert.Contains(view.shownTexts, t => t.Contains("not connected to the internet", StringComparison.Ordinal));
        Assert.Equal("", view.statusText);
        AssertLoopbackOnly();
    }

    [Fact]
    public void With_the_dev_server_its_page_shows_and_nothing_leaves_the_machine()
    {
        var server = StartServer();
        try
        {
            Settings.Set(AppConfig.SETTING_CONFIG_URL_1, server.ConfigBaseAddress(1));
            Settings.Set(AppConfig.SETTING_CONFIG_URL_2, server.ConfigBaseAddress(2));
            // Every host of the game on the dev server: any refused request would count as offline.
            Settings.Set(VexaWORKS.SavedData.EVENT_HOST_SETTING, server.BaseAddress);
            Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, server.BaseAddress);

            var view = StartAndOpenThePolicy();

            Assert.False(AppConfig.using_embeded_config);
            Assert.Equal(server.BaseAddress + "/privacy/vexatown.html", AppConfig.settings!.privacy_policy_link);
            Assert.Equal("Vexa Town Privacy Policy", view.titleText);
            Assert.Contains(view.shownTexts, t => t.Contains("served by the local dev server", StringComparison.Ordinal));
            Assert.Equal(new[] { "vexatown.html" }, server.PrivacyPageRequests);
            AssertLoopbackOnly();
        }
        finally
        {
            StopServer(server);
        }
    }
}
