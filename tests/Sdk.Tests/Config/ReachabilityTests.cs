using Engine;
using Tests.Shared;
using VexaWORKS;

namespace Sdk.Tests.Config;

/// <summary>The internet counts as reachable or not by the outcome of the SDK's own requests to its hosts.</summary>
public sealed class ReachabilityTests : IDisposable
{
    const string Query = "com.vexaworks.vexatown.android.json?lang=en&production_app_id=1591";
    readonly ConfigRun run = new();
    readonly TestHttpServer server = new();

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    [Fact]
    public void A_refused_download_makes_the_internet_unreachable_and_an_answer_makes_it_reachable_again()
    {
        // Both hosts refuse (the default closed port): the second one is given up at once, offline.
        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.Equal("embedded", run.metrics.configLoaded[0].source);

        // Any answer of a host, even an error status, shows the network is there.
        server.Page("/c1/" + Query, "gone", 404);
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, server.Url("/c1/"));
        var request = new AppConfigRequest(server.Url("/c1/" + Query));
        ConfigRun.Await(request.completion);
        Assert.Equal(404, request.responseCode);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }

    [Fact]
    public void A_download_given_up_as_offline_still_shows_when_the_internet_is_back()
    {
        var dev = ConfigRun.Sync(() => DevServer.DevServerHost.StartAsync(0));
        try
        {
            dev.SetConfigDocument("com.vexaworks.vexatown.android.json", ConfigRun.Document());
            dev.SlowDelay = TimeSpan.FromMilliseconds(300);
            dev.SetConfigFault(1, DevServer.ConfigFault.Slow);
            dev.SetConfigFault(2, DevServer.ConfigFault.Slow);
            Settings.Set(AppConfig.SETTING_CONFIG_URL_1, dev.ConfigBaseAddress(1));
            Settings.Set(AppConfig.SETTING_CONFIG_URL_2, dev.ConfigBaseAddress(2));
            run.Offline();

            run.Start();
            run.Frames(3);
            Assert.Equal("embedded", Assert.Single(run.metrics.configLoaded).source);
            var givenUp = AppConfig.config_loader!;
            Assert.False(givenUp.isDone);

            // The host answers after all: the internet counts as reachable again.
            ConfigRun.Await(givenUp.completion);
            Assert.True(givenUp.isSuccess);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
            Assert.Single(run.metrics.configLoaded); // its answer is never applied
        }
        finally
        {
            ConfigRun.Sync(() => dev.DisposeAsync().AsTask());
        }
    }

    [Fact]
    public void A_request_started_before_the_value_was_set_does_not_change_it()
    {
        var held = new TestHttpServer().Hold("/slow");
        var request = new AppConfigRequest(held.Url("/slow"));
        Application.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        held.Dispose(); // the held connection now ends without an answer
        ConfigRun.Await(request.completion);
        Assert.True(request.isConnectionError);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
    }
}
