/*
 * Puts the tutorial spotlight over buttons of known size and place and follows what presses do to
 * it. Tests either call TutorialUI.Init and SetTutorialFillActive themselves or start a mission
 * chain whose objective carries the targets, which creates the spotlight on its own. Results are
 * read from the static TutorialUI.itself, the fill's material and the menu and player states.
 * Buttons steps a frame before it returns, so the targets are laid out by the time a test uses
 * them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Missions;
using EVENT = Game.EventTracker.EVENT_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Buildings;

/// <summary>The spotlight over HUD elements: its hole, its finger, the presses that move it on and when it goes.</summary>
public sealed class TutorialSpotlightTests : IDisposable
{
    readonly BuildingRun run = new();

    public void Dispose() => run.Dispose();

    static TutorialUI Spotlight => TutorialUI.itself!;

    /// <summary>Buttons of <paramref name="width"/> pixels in a row on a canvas of their own, one pixel per unit.</summary>
    static List<Transform> Buttons(float width, params float[] xs)
    {
        var canvas = UIFactory.CreateCanvas("Targets", HudContent.CANVAS_ORDER + 1);
        // Constant pixel size keeps a button's width in units equal to its width on the screen,
        // which the radius check depends on.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var list = new List<Transform>();
        foreach (var x in xs)
        {
            var b = UIFactory.CreateIconButton("Target " + x, canvas.transform, UIIcon.Star, Palette.coin, width);
            UIFactory.Place((RectTransform)b.transform, Vector2.Zero, new Vector2(x, 300), new Vector2(width, width));
            list.Add(b.transform);
        }
        // The canvas takes its scale when the frame lays the interface out.
        EngineHost.current!.Step();
        return list;
    }

    /// <summary>
    /// Works from the screen rectangle rather than the anchored position, so the result can be
    /// compared with the finger and with the material's offset.
    /// </summary>
    static Vector2 Centre(Transform t)
    {
        var r = ((RectTransform)t).GetScreenRect();
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void A_target_120_pixels_wide_gets_a_hole_of_its_width_a_finger_40_pixels_below_and_holds_the_player()
    {
        run.Start();
        var targets = Buttons(120, 400);
        TutorialUI.Init();
        Spotlight.SetTutorialFillActive(targets, true);
        Assert.Equal(0.334375f, Spotlight.scaleForRaycaster);
        Assert.Equal(new Vector3(0.334375f), Spotlight.m_fill!.transform.localScale);
        Assert.True(Spotlight.m_fill.activeSelf);
        Assert.True(TutorialUI.tutorialIsEnabled);
        Assert.Equal(UISystem.MENU_STATE.TUTORIAL, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.playerState);
        // Gives the hole and the finger time to settle on the target before their places are read.
        run.host.StepSeconds(0.5f);
        var centre = Centre(targets[0]);
        var finger = Spotlight.m_fingerPointer!.transform.position;
        Assert.Equal((centre.X, centre.Y - 40), (finger.X, finger.Y));
        var material = Spotlight.m_tutorialFillMaterial!;
        // The material works in fractions of the screen: the radius is the target's width over the
        // screen's width, and the offset is the centre divided by the width in x and the height in
        // y.
        Assert.Equal(120f / Screen.width, material.GetFloat(TutorialUI.RADIUS_PROPERTY), 1e-5f);
        var offset = material.GetVector(TutorialUI.OFFSET_PROPERTY);
        Assert.Equal(centre.X / Screen.width, offset.X, 1e-5f);
        Assert.Equal(centre.Y / Screen.height, offset.Y, 1e-5f);
        Assert.True(Spotlight.m_fingerPointer.GetBool(TutorialUI.ENABLED_BOOL));

        // Hiding leaves the player to whatever comes next.
        Spotlight.SetTutorialFillActive(null, false);
        Assert.False(Spotlight.m_fill.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(PlayerController.PLAYER_STATE.CANT_WALK, GameRun.Player.playerState);
    }

    [Fact]
    public void Presses_move_the_spotlight_on_one_element_at_a_time_and_the_last_stays_lit_until_its_objective_ends()
    {
        run.Start();
        var targets = Buttons(120, 300, 700);
        // Does nothing, so this listener can't complete the objective when the button is pressed;
        // the CLICK event is sent by hand further down.
        targets[1].GetComponent<Button>()!.onClick.AddListener(() => { });
        // The objective waits for a CLICK on the second button while both are targets. Another
        // step follows it, so that completing it has somewhere to go.
        MissionRun.Chain(MissionRun.MissionOf(S.MAIN_MAP, new Objective(new EventTracker.GameEvent(EVENT.CLICK, targets[1], null))
        {
            objectiveName = "Press both",
            m_tutorialTargets = targets,
        }, MissionRun.Step("Rest", EVENT.EAT)));
        Assert.True(TutorialUI.tutorialIsEnabled);
        run.host.StepSeconds(0.5f);

        // Two presses within 0.1 s move it on once.
        run.game.Tap((RectTransform)targets[0]);
        run.game.Tap((RectTransform)targets[0]);
        run.host.StepSeconds(0.2f);
        Assert.Equal(1, Spotlight.currentSequenceIndex);
        run.host.StepSeconds(0.5f);
        Assert.Equal(Centre(targets[1]).X, Spotlight.m_fill!.transform.position.X);

        // The last one stays lit when pressed, until the objective completes.
        run.game.Tap((RectTransform)targets[1]);
        run.host.StepSeconds(0.3f);
        Assert.Equal(1, Spotlight.currentSequenceIndex);
        Assert.True(Spotlight.m_fill.activeSelf);
        // Ends the objective without a press being involved, which closes the spotlight and gives
        // the menu state back.
        EventTracker.CallEvent(new EventTracker.GameEvent(EVENT.CLICK, targets[1], null));
        Assert.Equal("Rest", MissionRun.CurrentName);
        Assert.False(Spotlight.m_fill.activeSelf);
        Assert.False(TutorialUI.tutorialIsEnabled);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
    }

    [Fact]
    public void Presses_beside_the_hole_do_not_reach_the_HUD()
    {
        run.Start();
        var targets = Buttons(120, 300, 700);
        int pressed = 0;
        targets[1].GetComponent<Button>()!.onClick.AddListener(() => pressed++);
        TutorialUI.Init();
        Spotlight.SetTutorialFillActive(targets, true);
        run.host.StepSeconds(0.5f);
        // The hole is over the first button, so this press lands on the covered part: the listener
        // isn't reached and the spotlight doesn't move on.
        run.game.Tap((RectTransform)targets[1]);
        Assert.Equal(0, pressed);
        Assert.Equal(0, Spotlight.currentSequenceIndex);
    }

    [Fact]
    public void With_a_controller_the_spotlight_changes_nothing()
    {
        run.Start();
        GameManager.itself!.isMobile = false;
        run.host.Input.controllerConnected = true;
        run.host.Step();
        // Taken before the chain starts, so the check at the end shows that the tutorial left the
        // player's state as it found it.
        var state = GameRun.Player.playerState;
        var targets = Buttons(120, 400);
        // The objective still creates the spotlight object, but with a controller connected it
        // isn't switched on.
        MissionRun.Chain(MissionRun.MissionOf(S.MAIN_MAP, new Objective(new EventTracker.GameEvent(EVENT.CLICK, targets[0], null)) { m_tutorialTargets = targets }));
        Assert.NotNull(TutorialUI.itself);
        Assert.False(TutorialUI.tutorialIsEnabled);
        Assert.False(Spotlight.m_fill!.activeSelf);
        Assert.Equal(UISystem.MENU_STATE.NONE, UISystem.currentMenuState);
        Assert.Equal(state, GameRun.Player.playerState);
    }
}
