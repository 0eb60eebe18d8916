/*
 * Checks the panel controller and the in-game ad surfaces with components built in code and
 * adapters whose answers each test chooses. Built creates a configured component, TestAdsRun moves
 * the frames and the clock, and Press plays a mouse press and release. The tests then compare
 * component states with what the adapters were asked to show or hide. AdServices is shared static
 * state: units register there when they are enabled and leave when they are disabled, which is why
 * counts are compared at each step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Sdk.Tests.Ads.Networks;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads;

public sealed class InGameAndPanelAdTests : IDisposable
{
    readonly TestAdsRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>An adapter that only records the panel hides it is asked for.</summary>
    sealed class PanelHides : AdService
    {
        public readonly List<bool> hides = new();

        /// <summary>
        /// Nothing initializes this adapter, as the test inserts it straight into
        /// AdServices.ad_services, so it has to start out enabled by itself.
        /// </summary>
        public PanelHides() => state = STATE_ENABLED;

        public override void HidePanelAd(bool show_animation) => hides.Add(show_animation);
    }

    /// <summary>
    /// Adds the component while its object is inactive, so the fields written by set are in place
    /// when activation wakes it; a placeholder assigned later would miss that moment. The before
    /// callback runs ahead of the component and supplies siblings it needs, such as an Image. Pass
    /// rect for objects that live under a canvas.
    /// </summary>
    static T Built<T>(string name, Action<SceneObject>? before = null, Action<T>? set = null, Transform? parent = null, bool rect = false) where T : Behaviour
    {
        var o = rect ? new SceneObject(name, typeof(RectTransform)) : new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        o.SetActive(false);
        before?.Invoke(o);
        var component = o.AddComponent<T>();
        set?.Invoke(component);
        o.SetActive(true);
        return component;
    }

    // ---- Panel controller ----

    [Fact]
    public void A_panel_controller_waits_without_a_mediation_and_asks_once_in_the_first_frame_a_real_panel_is_ready()
    {
        var iron = run.Adapter(7, "ironSource");
        // With silent loads no answer comes by itself, so the test decides through SetAdLoaded
        // exactly when the ad becomes ready.
        iron.load = FakeAdapter.LoadAnswer.Silent;
        iron.show = FakeAdapter.ShowAnswer.Refuse;
        // A video first gives the keyword an always-ready no-fill placement, which must not count.
        run.Placement("start_panel", Ad(7, "V", "video"));
        var panel = Built<PanelAdController>("Panel");
        run.Frames(10);
        Assert.Equal(PanelAdController.STATE_WAITING, panel.state);

        run.Enable();
        run.Frames(10);
        Assert.Empty(iron.shows);
        Assert.Equal(PanelAdController.STATE_WAITING, panel.state);

        iron.SetAdLoaded("V", "video");
        run.Frames(1);
        // Refused by the network, it still counts as showing and asks no more.
        Assert.Single(iron.shows);
        Assert.Equal(PanelAdController.STATE_SHOWING, panel.state);
        run.Frames(10);
        Assert.Single(iron.shows);
        Assert.DoesNotContain("PanelAdController.Show", run.net.EngineLines);
    }

    [Fact]
    public void Hide_reaches_every_adapter_and_leaving_the_scene_hides_the_test_panel()
    {
        run.Adapter(7, "ironSource").load = FakeAdapter.LoadAnswer.Silent;
        run.Placement("start_panel", Ad(7, "P", "panel"));
        run.Enable();
        AdServices.SetupTestAds();
        var hides = new PanelHides();
        // Inserted ahead of the other adapters and after Enable. That both this one and the test
        // overlay are hidden later shows that Hide does not stop at the first adapter.
        AdServices.ad_services.Insert(0, hides);
        VexaWORKS.SavedData.SetInt(SDKDebug.GetSavedDataKey(SDKDebug.ServiceName.VexaAds), 1);
        var panel = Built<PanelAdController>("Panel", set: p => p.animationOnClose = true);
        run.Frames(1);
        Assert.Equal(PanelAdController.STATE_WAITING, panel.state);
        // The test panel is not ready at once: the controller still waits after one frame and is
        // showing once 0.6 s have passed.
        run.Seconds(0.6);
        Assert.Equal(PanelAdController.STATE_SHOWING, panel.state);
        Assert.True(run.overlay.showPanel);
        Assert.Contains("PanelAdController.Show", run.net.EngineLines);

        SceneTable.Register(1, "Elsewhere", _ => { });
        // Nobody calls Hide here; leaving the scene has to trigger it. The value of
        // animationOnClose travels on as show_animation, so exactly one true is expected.
        SceneManager.LoadScene(1);
        run.Frames(1);

        Assert.False(run.overlay.showPanel);
        Assert.Equal(new[] { true }, hides.hides);
        Assert.Contains("PanelAdController.Hide", run.net.EngineLines);
    }

    // ---- In-game units ----

    [Fact]
    public void An_in_game_unit_hides_its_placeholder_registers_once_while_enabled_and_asks_for_in_game()
    {
        var iron = run.Adapter(7, "ironSource");
        iron.show = FakeAdapter.ShowAnswer.AcceptWithoutShowing;
        run.Placement("in_game", Ad(7, "G", "in_game"));
        run.Placement("start_panel", Ad(7, "P", "panel"));
        run.Enable();
        run.Frames(1);
        int added = 0, removed = 0;
        AdServices.OnAddInGameAdUnit += _ => added++;
        AdServices.OnRemoveInGameAdUnit += _ => removed++;

        var placeholder = new SceneObject("Placeholder", typeof(RectTransform));
        var renderer = placeholder.AddComponent<MeshRenderer>();
        var image = placeholder.AddComponent<Image>();
        var unit = Built<InGameAdUnit>("Surface", set: u => u.Placeholder = placeholder);

        Assert.Equal((false, false), (renderer.enabled, image.enabled));
        Assert.Equal((1, InGameAdUnit.State.Enabled), (added, unit.CurrentState));
        Assert.Same(unit, Assert.Single(AdServices.GetInGameAdUnits()));
        Assert.Equal("in_game", Assert.Single(iron.shows).type);
        // The unit registered itself when it was enabled, so adding it again must raise no event
        // and the count stays at 1.
        AdServices.AddInGameAdUnit(unit);
        Assert.Equal(1, added);

        unit.SetShowing(iron);
        Assert.Equal((InGameAdUnit.State.ShowingAd, (AdService?)iron), (unit.CurrentState, unit.ActiveService));
        Assert.False(unit.Show());
        // Disabling takes the unit out of the list, raises the remove event once and clears the
        // active service, even though an ad was showing.
        unit.enabled = false;
        Assert.Equal((1, InGameAdUnit.State.Disabled, (AdService?)null), (removed, unit.CurrentState, unit.ActiveService));
        Assert.Empty(AdServices.GetInGameAdUnits());
        // A late SetShowing on a disabled unit must be ignored; otherwise a unit that is no longer
        // registered would claim to show an ad.
        unit.SetShowing(iron);
        Assert.Equal(InGameAdUnit.State.Disabled, unit.CurrentState);

        // The paid build serves only the soft keywords: the panel, never an in-game surface.
        AppConfig.bundle_id_postfix = AppConfig.BUNDLE_ID_POSTFIX_FULL;
        // Registration still happens in the paid build, so added goes from 1 to 2, but the adapter
        // gets no further request and its list keeps the one show from before.
        unit.enabled = true;
        Assert.Equal(2, added);
        Assert.Single(iron.shows);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_START_PANEL, true));

        // Left on, the placeholder keeps its drawing.
        var kept = new SceneObject("Kept").AddComponent<MeshRenderer>();
        Built<InGameAdUnit>("Plain", set: u => { u.Placeholder = kept.sceneObject; u.deactivatePlaceholderRendererOnAwake = false; });
        Assert.True(kept.enabled);
    }

    [Fact]
    public void HandleClick_is_announced_only_on_a_change_and_switches_the_handler_with_its_collider_or_graphic()
    {
        var changes = new List<bool>();
        var mesh = Built<InGameAdUnit>("Mesh", set: u => u.AdRenderType = InGameAdUnit.RenderType.Mesh);
        mesh.HandleClickStateChangedEvent += (_, value) => changes.Add(value);
        var collider = new SceneObject("Hit").AddComponent<BoxCollider>();
        // Placed under the unit before the handler is added, because a handler that finds no unit
        // above it switches itself off, as the lone one at the end does.
        collider.transform.SetParent(mesh.transform, false);
        var meshHandler = collider.sceneObject.AddComponent<InGameAdUnitClickHandler>();

        var canvas = UIFactory.CreateCanvas("Canvas");
        var ui = Built<InGameAdUnit>("UI", parent: canvas.transform, rect: true, before: o => o.AddComponent<Image>());
        var uiHandler = ui.sceneObject.AddComponent<InGameAdUnitClickHandler>();
        var graphic = ui.GetComponent<Image>()!;

        // HandleClick is already true, so this announces nothing. Of the two assignments of false
        // only the first is a change, which leaves a single false in the list. The UI unit's
        // change is not recorded, as only the mesh unit has a listener.
        mesh.HandleClick = true;
        Assert.Empty(changes);
        mesh.HandleClick = false;
        mesh.HandleClick = false;
        ui.HandleClick = false;
        Assert.Equal(new[] { false }, changes);
        Assert.Equal((false, false), (meshHandler.enabled, collider.enabled));
        Assert.Equal((false, false), (uiHandler.enabled, graphic.raycastTarget));
        mesh.HandleClick = true;
        Assert.Equal((true, true), (meshHandler.enabled, collider.enabled));

        // Without a unit above it, a handler switches itself off.
        var lone = new SceneObject("Lone").AddComponent<InGameAdUnitClickHandler>();
        Assert.False(lone.enabled);
        Assert.Null(lone.unit);
    }

    [Fact]
    public void Taps_on_the_collider_or_the_graphic_reach_the_unit_while_it_is_interactable()
    {
        // The box sits at the origin and the camera ten units before it, so the middle of the
        // screen falls on the box.
        var camera = new SceneObject("Main Camera");
        camera.tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        var mesh = Built<InGameAdUnit>("Mesh", set: u => u.AdRenderType = InGameAdUnit.RenderType.Mesh);
        mesh.sceneObject.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.2f);
        mesh.sceneObject.AddComponent<InGameAdUnitClickHandler>();

        var canvas = UIFactory.CreateCanvas("Canvas");
        var ui = Built<InGameAdUnit>("UI", parent: canvas.transform, rect: true, before: o => o.AddComponent<Image>());
        UIFactory.Place((RectTransform)ui.transform, new Vector2(0, 0), new Vector2(40, 40), new Vector2(200, 200));
        ui.sceneObject.AddComponent<InGameAdUnitClickHandler>();

        var taps = new List<string>();
        mesh.InteractEvent += u => taps.Add(u.name);
        ui.InteractEvent += u => taps.Add(u.name);
        run.Frames(1);
        var middle = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // At nine tenths of the width this point lies off the box, which makes it the place to
        // start or end a press that must not count.
        var aside = new Vector2(Screen.width * 0.9f, Screen.height / 2f);
        var corner = ((RectTransform)ui.transform).GetScreenRect().center;

        Press(middle, middle);
        Press(corner, corner);
        // Pressed on the surface and released off it, or the other way round: no tap.
        Press(middle, aside);
        Press(aside, middle);
        Assert.Equal(new[] { "Mesh", "UI" }, taps);

        // Each unit is switched off by a different means, InteractableUnit for the mesh and
        // HandleClick for the UI, so both are covered. The count stays at the two taps from
        // before.
        mesh.InteractableUnit = false;
        ui.HandleClick = false;
        Press(middle, middle);
        Press(corner, corner);
        Assert.Equal(2, taps.Count);
    }

    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the pressed state
    /// would be overwritten before anything could see it. Different points for down and up play a
    /// drag.
    /// </summary>
    void Press(Vector2 down, Vector2 up)
    {
        run.host.Input.SetMouse(down, true);
        run.Frames(1);
        run.host.Input.SetMouse(up, false);
        run.Frames(1);
    }
}
