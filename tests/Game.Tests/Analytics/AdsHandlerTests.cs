/*
 * Checks when AdsHandler reports an interstitial request and that a single handler survives scene
 * loads. SoundRun supplies the running game and its scene, and NewHandler clones the handler from
 * its resource template. The static trackEvent delegate is replaced by one that collects its
 * arguments, and Dispose puts the old one back so that later tests are not affected.
 */
using Engine;
using Game.Tests.Sounds;
using A = Game.AnalyticsWrapper;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Analytics;

public sealed class AdsHandlerTests : IDisposable
{
    readonly SoundRun run = new();
    readonly List<(string category, string action, string? label, int value)> facade = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the replacement.
    /// </summary>
    readonly Action<string, string, string?, int> original = A.trackEvent;

    public AdsHandlerTests() => A.trackEvent = (c, a, l, v) => facade.Add((c, a, l, v));

    public void Dispose()
    {
        A.trackEvent = original;
        run.Dispose();
    }

    static AdsHandler NewHandler()
    {
        var copy = EngineObject.Instantiate(Resources.Load<AdsHandler>(AdsHandler.TEMPLATE)!);
        copy.sceneObject.name = AdsHandler.OBJECT_NAME;
        return copy;
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 1)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1)]
    [InlineData(RuntimePlatform.WindowsPlayer, 0)]
    [InlineData(RuntimePlatform.OSXPlayer, 0)]
    public void Each_request_reports_the_interstitial_in_the_current_scene_whatever_the_answer_except_on_desktop_players(RuntimePlatform platform, int reported)
    {
        run.Start(S.FISHING_HUT);
        Application.platform = platform;
        var handler = NewHandler();

        handler.ShowInterstitial();
        handler.ShowInterstitial();

        // Two requests give two entries or none. With none, the Assert.All below has nothing to
        // check.
        Assert.Equal(2 * reported, handler.interstitial_counter);
        Assert.Equal(2 * reported, facade.Count);
        Assert.All(facade, f => Assert.Equal(("ads", "INTERTITIAL", "FISHING_HUT", int.MinValue), f));
        Assert.Equal(0, handler.reward_counter);
    }

    [Fact]
    public void The_first_handler_lives_across_loads_and_later_copies_remove_themselves()
    {
        run.Start(S.MAIN_MAP);
        var first = NewHandler();
        first.ShowInterstitial();

        SceneManager.LoadScene(SoundRun.TEST_SCENE);
        run.host!.Step(2);
        var second = NewHandler();
        run.host.Step(1);

        Assert.True(first != null);
        Assert.Same(first, AdsHandler.itself);
        Assert.Equal(1, first.interstitial_counter);
        // NewHandler returned an object, so equality with null here means that the engine has
        // destroyed it.
        Assert.True(second == null);
        Assert.Single(EngineObject.FindObjectsOfType<AdsHandler>());
    }
}
