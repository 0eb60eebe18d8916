/*
 * Drives the privacy policy pop-up with simulated mouse taps and checks which taps remove it and
 * which also open the policy. xUnit builds a new instance per test, so the constructor resets the
 * static state and registers the browser bridge before each one, and Dispose undoes that
 * afterwards. A test calls Open first, because Tap looks for its target under the pop-up that Open
 * stores. The outcome is then read from the recorded openURL calls and from whether the pop-up
 * still exists.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Android.Browser;
using VexaWORKS;
using VexaWORKS.IABrowser;

namespace Sdk.Tests.PrivacyPolicy;

/// <summary>The pop-up driven by taps at its parts' screen positions.</summary>
public sealed class PrivacyPolicyPopupTests : IDisposable
{
    readonly EngineHost host;
    readonly InAppBrowserBridge bridge;
    PrivacyPolicyPopupController popup = null!;

    public PrivacyPolicyPopupTests()
    {
        EngineHost.ResetStatics();
        JavaRegistry.Reset();
        VexaInAppBrowser.ResetStatics();
        PrivacyPolicyController.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        // Offline, the policy comes from the packed page, so these tests need no web server.
        Application.internetReachability = NetworkReachability.NotReachable;
        bridge = InAppBrowserBridge.Register();
    }

    public void Dispose()
    {
        bridge.Dispose();
        VexaInAppBrowser.ResetStatics();
        PrivacyPolicyController.ResetStatics();
        JavaRegistry.Reset();
        host.Dispose();
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    void Open()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        popup = PrivacyPolicyPopupController.Create(canvasObject.transform);
        host.Step();
    }

    /// <summary>
    /// Finds the part by name, and Single throws if the name is missing or occurs twice. The point
    /// lies 10 units inside the rectangle's corner, which has to be a spot no other part covers.
    /// Press and release get a frame each, so the event system sees both.
    /// </summary>
    void Tap(string part)
    {
        var rt = (RectTransform)popup.sceneObject.GetComponentsInChildren<Transform>().Single(t => t.name == part);
        var r = rt.GetScreenRect();
        var at = new Vector2(r.x + 10, r.y + 10);
        host.Input.SetMouse(at, true);
        host.Step();
        host.Input.SetMouse(at, false);
        host.Step();
    }

    static int PolicyOpens() => JavaRegistry.CallsTo(InAppBrowserBridge.ClassName, "openURL").Count;

    [Fact]
    public void Try_again_plays_its_press_and_only_then_shows_the_policy_and_removes_the_pop_up()
    {
        Open();
        Tap(PrivacyPolicyPopupController.BTN_TRY_AGAIN_NAME);
        var anim = popup.btn_try_again!.GetComponent<Engine.Animation.Animation>()!;
        Assert.True(anim.isPlaying);
        Assert.True(popup.btn_try_again.GetComponent<Engine.Audio.AudioSource>()!.isPlaying);
        Assert.Equal(0, PolicyOpens());
        // The field is never set to null here; its conversion to bool turns false once the object
        // is destroyed.
        Assert.True(popup);

        host.StepSeconds(0.5f);
        Assert.Equal(1, PolicyOpens());
        Assert.True(PrivacyPolicyController.state);
        Assert.False(popup);
    }

    [Fact]
    public void Close_waits_for_its_press_then_removes_the_pop_up_without_the_policy()
    {
        Open();
        Tap(PrivacyPolicyPopupController.BTN_CLOSE_NAME);
        Assert.True(popup);
        host.StepSeconds(0.5f);
        Assert.False(popup);
        Assert.Equal(0, PolicyOpens());
    }

    /// <summary>
    /// The main panel lies over the background, so a tap on it must not fall through and close the
    /// pop-up. The background has no press animation to wait for, hence no StepSeconds after its
    /// tap.
    /// </summary>
    [Fact]
    public void The_main_panel_swallows_taps_and_the_background_closes_at_once()
    {
        Open();
        Tap(PrivacyPolicyPopupController.MAIN_NAME);
        host.StepSeconds(0.5f);
        Assert.True(popup);
        Tap(PrivacyPolicyPopupController.BACKGROUND_NAME);
        Assert.False(popup);
        Assert.Equal(0, PolicyOpens());
    }

    [Fact]
    public void A_button_without_an_animation_still_completes()
    {
        Open();
        EngineObject.DestroyImmediate(popup.btn_close!.GetComponent<Engine.Animation.Animation>()!);
        var callbacks = popup.btn_close.GetComponent<PrivacyPolicyCallbacks>()!;
        // The callbacks component holds its own reference to the animation, so destroying the
        // component alone would not give the case without one. The close then completes within the
        // two frames of Tap.
        callbacks.anim = null;
        Tap(PrivacyPolicyPopupController.BTN_CLOSE_NAME);
        Assert.False(popup);
    }
}
