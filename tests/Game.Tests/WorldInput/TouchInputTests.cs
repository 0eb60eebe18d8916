/*
 * Drives the HUD's touch controls with simulated mouse and controller input on a started world
 * scene. A press or release only takes effect when the host steps, so each input change is
 * followed by a step before the result is read. Screen points come from the controls' own drawn
 * rectangles, and the outcome is read from listeners, the button and stick states, or the player's
 * movement.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Game.PlayerController;

namespace Game.Tests.WorldInput;

/// <summary>The HUD's hold buttons, the controller cursor's press and the on-screen stick.</summary>
public sealed class TouchInputTests : IDisposable
{
    readonly WorldRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Middle of a rectangle from its corner and size: x 10, y 20, width 100, height 40 gives (60,
    /// 40).
    /// </summary>
    static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    [Fact]
    public void A_touch_that_goes_down_on_a_hold_button_and_ends_outside_raises_touch_up_once()
    {
        run.Start();
        var button = UISystem.itself!.m_throwButton!;
        // Clears the listeners already on the throw button, so its normal action does not run and
        // only the two counters respond.
        button.OnTouchDown.RemoveAllListeners();
        button.OnTouchUp.RemoveAllListeners();
        // The throw button is hidden while nothing is carried, so it is switched on and given a
        // frame before its rectangle is measured.
        button.sceneObject.SetActive(true);
        run.host.Step();
        int down = 0, up = 0;
        button.OnTouchDown.AddListener(() => down++);
        button.OnTouchUp.AddListener(() => up++);
        var rect = ((RectTransform)button.transform).GetScreenRect();
        // The bounds follow the drawn rectangle on the scaled HUD canvas.
        Assert.True(button.InBounds(Centre(rect)));
        // One pixel past the right edge at mid height is already outside.
        Assert.False(button.InBounds(new Vector2(rect.x + rect.width + 1, rect.y + rect.height / 2)));

        run.Press(Centre(rect));
        Assert.Equal(UITouchButton.BUTTON_STATE.TOUCH, button.state);
        // The pointer leaves while still held down. That alone ends the touch, so the real release
        // afterwards must not raise touch up again; both counts stay at 1.
        run.host.Input.SetMouse(new Vector2(200, 600), true);
        run.host.Step();
        Assert.Equal(UITouchButton.BUTTON_STATE.NONE, button.state);
        run.Release(new Vector2(200, 600));
        run.host.Step();
        Assert.Equal((1, 1), (down, up));
    }

    [Theory]
    [InlineData(true, "Top")]
    [InlineData(false, "")]
    public void The_controller_cursor_presses_only_the_first_button_under_it(bool topInteractable, string pressed)
    {
        run.Start(controller: true);
        var canvas = UIFactory.CreateCanvas("Stack", 50);
        string got = "";
        var bottom = UIFactory.CreateIconButton("Bottom", canvas.transform, UIIcon.Star, Palette.coin, 200);
        bottom.onClick.AddListener(() => got += "Bottom");
        // Created after the bottom button under the same parent, so it lies in front. When it is
        // not interactable it still blocks the press, and the expected text is empty rather than
        // "Bottom".
        var top = UIFactory.CreateIconButton("Top", canvas.transform, UIIcon.Star, Palette.pink, 200);
        top.onClick.AddListener(() => got += "Top");
        top.interactable = topInteractable;
        var manager = JoystickManager.itself!;
        JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.ENABLED);
        Assert.True(manager.m_cursor!.sceneObject.activeSelf);
        run.host.Step();
        manager.m_cursor.position = new Vector3(Centre(((RectTransform)top.transform).GetScreenRect()), 0);
        // The controller button is held for one frame and let go in the next, which makes one full
        // press.
        run.host.Input.controllerButtons[1] = true;
        run.host.Step();
        run.host.Input.controllerButtons[1] = false;
        run.host.Step();
        Assert.Equal(pressed, got);
    }

    [Fact]
    public void The_stick_runs_the_player_where_the_knob_points_only_beyond_15_pixels()
    {
        run.Start();
        var player = WorldRun.Player;
        var from = new Vector2(300, 300);
        run.Press(from);
        Assert.Equal(Analog.AnalogState.CLICKED, Analog.state);
        // A 12 pixel pull is under the 15 pixel limit, so the stick is in use but the player stays
        // idle, both during the hold and after the release.
        run.host.Input.SetMouse(from + new Vector2(0, 12), true);
        run.host.Step(3);
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        run.Release(from + new Vector2(0, 12));
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());

        var start = player.transform.position;
        run.Press(from);
        // A 60 pixel pull is well past the limit. The hold lasts 0.6 s so the player covers a
        // distance that can be measured.
        run.host.Input.SetMouse(from + new Vector2(0, 60), true);
        run.host.StepSeconds(0.6f);
        Assert.Equal(PLAYER_STATE.RUNNING, player.ReturnPlayerState());
        var moved = player.transform.position - start;
        // Straight up on the stick should give forward movement with almost no sideways drift.
        Assert.True(moved.Z > 0.3f && Math.Abs(moved.X) < 0.1f, "screen up runs along the rig's forward (+z): " + moved);
        run.Release(from + new Vector2(0, 60));
        Assert.Equal(PLAYER_STATE.IDLE, player.ReturnPlayerState());
        Assert.Equal(Analog.AnalogState.NOT_USED, Analog.state);
    }
}
