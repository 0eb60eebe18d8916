using Engine;
using Engine.UI;
using Microsoft.Extensions.Time.Testing;
using VexaWORKS;

namespace Sdk.Tests.Ads.Networks;

/// <summary>
/// The mediation with fake real networks and the test network: the test overlay on a persistent root,
/// an event system, and the test network's load delay on a scripted clock that follows the host's real
/// time each frame (or, with <see cref="followHost"/> off, only when a test moves it).
/// </summary>
public sealed class TestAdsRun : IDisposable
{
    public static readonly DateTimeOffset ClockStart = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public readonly NetworkRun net = new();
    public readonly FakeTimeProvider clock = new(ClockStart);
    public readonly TestAdsController overlay;

    public AdsRun ads => net.ads;
    public EngineHost host => net.host;
    public List<bool> results => net.results;
    public AppConfigSettings settings => ads.settings;

    /// <summary>Moves the scripted clock to the host's real time in every frame.</summary>
    public bool followHost = true;

    /// <summary>Frames of the scene: moves the clock, and runs a test's action inside a frame, as a game button would.</summary>
    public sealed class Frame : Behaviour
    {
        public TestAdsRun? run;
        public Action? next;

        protected override void Update()
        {
            var action = next;
            next = null;
            action?.Invoke();
            if (run != null && run.followHost) run.clock.SetUtcNow(ClockStart + TimeSpan.FromSeconds(Time.realtimeAsDouble));
        }
    }

    readonly Frame frame;

    public TestAdsRun()
    {
        TestAdsWrapper.time = clock;
        var root = new SceneObject("VexaWORKS");
        EngineObject.KeepAcrossLoads(root);
        overlay = TestAdsBuilder.Build(root);
        UIFactory.CreateEventSystem();
        frame = new SceneObject("Frame").AddComponent<Frame>();
        frame.run = this;
    }

    public void Dispose() => net.Dispose();

    public FakeAdapter Adapter(int id, string title) => ads.Adapter(id, title);

    public void Placement(string keyword, params AppConfigAd[] entries) => ads.Placement(keyword, entries);

    public void Enable() => ads.Enable();

    public void Seconds(double seconds) => ads.Seconds(seconds);

    public void Frames(int frames = 1) => host.Step(frames);

    /// <summary>Runs <paramref name="action"/> in the next frame's update.</summary>
    public void InFrame(Action action)
    {
        frame.next = action;
        host.Step(1);
    }

    /// <summary>Asks for an ad inside a frame; the answer.</summary>
    public bool Show(string keyword)
    {
        bool accepted = false;
        InFrame(() => accepted = net.Show(keyword));
        return accepted;
    }

    public static TestAdsWrapper Wrapper => AdServices.ad_services.OfType<TestAdsWrapper>().Single();

    public TestAdsReferences? Card => overlay.testAdsReferences;

    public (string location, string type) Labels => (Card!.textAdLocationName!.text, Card.textAdTypeName!.text);

    /// <summary>The test cards in the hierarchy that are not being destroyed.</summary>
    public static int CardsAlive => EngineObject.FindObjectsOfType<TestAdsReferences>().Count(r => r.sceneObject.activeInHierarchy);

    public Button CardButton(string name) => Card!.sceneObject.GetComponentsInChildren<Button>().Single(b => b.name == name);

    /// <summary>A pointer press and release in the middle of a button of the card.</summary>
    public void Tap(string button)
    {
        var at = ((RectTransform)CardButton(button).transform).GetScreenRect().center;
        host.Input.SetMouse(at, true);
        host.Step(1);
        host.Input.SetMouse(at, false);
        host.Step(1);
    }
}
