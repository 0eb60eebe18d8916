/*
 * Starts the real intro and checks that one metrics client lives on the VexaWORKS root, and that
 * its events wait in cachedEvents while no configuration can be downloaded.
 */
using Engine;
using Sdk.Tests.RootTests;
using VexaWORKS;

namespace Sdk.Tests.Metrics;

public sealed class ClientComponentTests : IDisposable
{
    readonly SdkRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_client_lives_on_the_intros_persistent_root_and_a_second_one_removes_itself()
    {
        var hooks = new List<(string, Action)>();
        SdkStartup.AddTo(hooks);
        hooks.Add(("start screen", () => SceneTable.Register(1, "StartScreen", _ => new SceneObject("Start"))));
        var host = run.Start(SdkStartup.INTRO_BUILD_INDEX, hooks.ToArray());
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 6f));

        var first = VexaMetricsWrapper.instance;
        Assert.NotNull(first);
        Assert.Same(SceneObject.Find("VexaWORKS"), first!.sceneObject);
        // The request address is on the second line of the first logged message, hence the split.
        Assert.StartsWith("http://127.0.0.1:9/api/v1/config?app_id=", MetricsRun.SdkLines()[0].Split('\n')[1]);

        var second = new SceneObject("Another").AddComponent<VexaMetricsWrapper>();
        host.Step(1);

        // A destroyed engine object compares equal to null although the reference is still held,
        // so this shows that the second client removed itself.
        Assert.True(second == null);
        Assert.Same(first, VexaMetricsWrapper.instance);
        // The start events of the one client and the packed configuration's report (once both hosts have
        // refused), cached while the closed host keeps the client uninitialised.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The refusals arrive in real time, not in host frames, so the loop is limited by a wall
        // clock. Each pass waits for a download and then steps once to let the client act on the
        // result.
        while (!VexaMetricsWrapper.cachedEvents.Any(e => e.eventName == "app_config") && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Sdk.Tests.Config.ConfigRun.WaitForDownload();
            host.Step(1);
        }
        // Sorted by name, so the check does not depend on the order in which the events were
        // cached.
        Assert.Equal(["app_config", "app_open", "first_open"], VexaMetricsWrapper.cachedEvents.Select(e => e.eventName).Order());
        Assert.Equal("embedded", VexaMetricsWrapper.cachedEvents.Single(e => e.eventName == "app_config").eventParameters!["u"]);
    }
}
