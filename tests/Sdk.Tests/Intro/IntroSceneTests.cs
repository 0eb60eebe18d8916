/*
 * Runs the intro as SdkStartup registers it, up to the change to build index 1. Start gathers the
 * start-up hooks, adds a bare start screen for the intro to hand over to, and loads the intro
 * scene. The tests then step the host frame by frame and find objects by name or through the
 * static root. Orientation and ad state are static too, so a test sets them directly to steer the
 * intro.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.Android;
using Sdk.Tests.RootTests;
using VexaWORKS;
using Root = VexaWORKS.VexaWORKS;

namespace Sdk.Tests.IntroTests;

public sealed class IntroSceneTests : IDisposable
{
    readonly SdkRun run = new();

    public void Dispose()
    {
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        run.Dispose();
    }

    EngineHost Start()
    {
        var hooks = new List<(string, Action)>();
        SdkStartup.AddTo(hooks);
        // Stands in for the game's first scene; without a scene at index 1 the intro would have
        // nothing to activate.
        hooks.Add(("start screen", () => SceneTable.Register(1, "StartScreen", _ => new SceneObject("Start"))));
        return run.Start(SdkStartup.INTRO_BUILD_INDEX, hooks.ToArray());
    }

    [Fact]
    public void The_intro_plays_its_logo_and_hands_over_to_build_index_1_when_the_logo_ends()
    {
        var host = Start();
        var holder = SceneObject.Find("ProgressBarHolder")!;
        var sound = SceneObject.Find("Logo")!.GetComponent<AudioSource>()!;
        bool barSeen = false;

        Assert.True(host.RunUntil(() =>
        {
            // Sampled each time the condition is polled, so a bar shown for a moment is caught
            // too. The holder is tested first because the scene change may already have destroyed
            // it.
            barSeen |= holder && holder.activeInHierarchy;
            return SceneManager.GetActiveScene().buildIndex == 1;
        }, 6f));

        // The load is ready before the logo ends, so the change comes within 0.1 seconds of the
        // logo's end and the bar is never needed.
        Assert.InRange(Time.time, IntroScene.LOGO_LENGTH, IntroScene.LOGO_LENGTH + 0.1f);
        Assert.False(barSeen);
        Assert.NotNull(sound.clip); // the logo's event played the sound
        Assert.NotNull(SceneObject.Find("Start"));
        // The SDK root and the native-bridge facade live on.
        Assert.True(Root.instance && VexaTools.instance);
        Assert.NotNull(SceneObject.Find("VexaWORKS")!.transform.Find(Root.AD_OVERLAY_NAME));
        Assert.Equal("VexaTools", EngineBridge.eventObjectName);
        // The ad service is still loading its configuration here, which shows that the hand-over
        // does not wait for it.
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
    }

    [Fact]
    public void The_logo_starts_in_its_named_state_with_the_overlay_hidden()
    {
        Start();
        var loader = EngineObject.FindObjectOfType<Loader>()!;
        Assert.Equal(IntroScene.LOGO_STATE, loader.animName);
        // Repeats the name as literal text, so the constant the loader uses and the state in the
        // animator are both held to it.
        Assert.True(loader.animator!.GetCurrentAnimatorStateInfo(0).IsName("owl_full_4"));
        Assert.False(Root.adOverlay!.sceneObject.activeSelf);
    }

    [Fact]
    public void In_portrait_both_logo_parts_stay_at_03_while_the_logo_animates()
    {
        Screen.orientation = ScreenOrientation.Portrait;
        var host = Start();
        // Sixty frames let the logo's animation write to its objects, which would undo the 0.3
        // scale if the fix were applied just once beforehand.
        host.Step(60);
        var owl = SceneObject.Find("owl")!.transform;
        var vexa = SceneObject.Find("vexa")!.transform;
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), owl.localScale);
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), vexa.localScale);
    }

    [Fact]
    public void The_overlay_canvas_covers_the_screen_while_an_ad_is_on_screen()
    {
        var host = Start();
        host.Step(2);
        // No ad is needed: the overlay follows this state, and one frame after each change is
        // enough to show or hide it.
        AdServices.state = AdServices.STATE_SHOWING_AD;
        host.Step(1);
        var overlay = Root.adOverlay!.sceneObject;
        Assert.True(overlay.activeInHierarchy);
        var dim = overlay.transform.Find("Dim")!.GetComponent<Engine.UI.Image>()!;
        Assert.True(dim.isActiveAndEnabled);
        AdServices.state = AdServices.STATE_ENABLED;
        host.Step(1);
        Assert.False(overlay.activeSelf);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_console_hangs_under_the_root_and_outlives_the_hand_over_to_the_game()
    {
        var host = Start();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 10f));
        // Extra frames for the event client to start, since it adds the eleventh tab, at index 10,
        // when it does.
        host.Step(2);
        var console = VexaWORKS.Utils.Debug.Console.DebugConsole.instance!;
        Assert.True(console);
        // Hanging under the persistent root is what carries the console through the scene change.
        Assert.Same(Root.instance!.transform, console.transform.parent);
        // The ten built-in tabs, then the event service's, which its client adds when it starts.
        Assert.Equal(11, console.console!.custom_tabs.Count);
        Assert.Equal("Tab-VexaMetrics", console.console.custom_tabs[10].name);
        Assert.False(VexaWORKS.Utils.Debug.Console.DebugConsole.console_open);
        Assert.Empty(run.Errors);
    }
}
