/*
 * Checks how raw raylib input becomes the engine's input state. Each test scripts a RawInput,
 * passes it through InputMapper.Fill by way of Map, and then reads either the InputState itself
 * or, after a host step, the values the engine's Input class reports. Tests that need two moments
 * in time fill the same state twice, which shows what a later fill replaces or clears.
 */
using System.Numerics;
using Desktop.Input;
using Engine;
using Raylib_cs;

namespace Desktop.Tests;

public sealed class InputMappingTests
{
    /// <summary>
    /// Pass an existing state as into to act out a later frame: the fill then runs over what the
    /// earlier one left. The window height of 720 is what the expected y values are flipped
    /// against.
    /// </summary>
    static InputState Map(Action<RawInput> script, InputState? into = null)
    {
        var raw = new RawInput { windowHeight = 720 };
        script(raw);
        var s = into ?? new InputState();
        InputMapper.Fill(raw, s);
        return s;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Mouse_buttons_give_fingers_in_bottom_left_pixels(bool left, bool right, bool second)
    {
        // Raw y counts down from the top and the state's y counts up from the bottom, so 20
        // becomes 720 - 20 = 700. The second finger depends on the right button alone, whether or
        // not the left is held.
        var s = Map(r => { r.mouse = new Vector2(100, 20); r.left = left; r.right = right; });
        Assert.Equal(new Vector2(100, 700), s.mousePosition);
        Assert.Equal(left, s.mouseButtons[0]);
        Assert.Equal(right, s.mouseButtons[1]);
        Assert.Equal(second, s.secondFinger.HasValue);
        if (second) Assert.Equal(new Vector2(100, 700), s.secondFinger!.Value);
    }

    [Fact]
    public void Touches_follow_the_mouse_through_the_engine_input()
    {
        using var host = new EngineHost();
        // Filling host.Input changes nothing in the touches by itself; the following Step turns it
        // into them. Here y is 720 - 710 = 10.
        Map(r => { r.mouse = new Vector2(10, 710); r.left = true; r.right = true; }, host.Input);
        host.Step();
        Assert.Equal(2, global::Engine.Input.touchCount);
        Assert.Equal(new Vector2(10, 10), global::Engine.Input.GetTouch(0).position);
        Map(r => { r.mouse = new Vector2(10, 710); r.left = true; }, host.Input);
        host.Step();
        Assert.Equal(TouchPhase.Ended, global::Engine.Input.GetTouch(1).phase); // releasing the right button lifts finger 1
        // The lifted finger is reported as Ended for one step, and this further step drops it from
        // the count.
        host.Step();
        Assert.Equal(1, global::Engine.Input.touchCount);
    }

    public static TheoryData<string, float, float, float, float, float> Sticks => new()
    {
        // axis, leftX, leftY, rightY, expected; (d-pad and triggers in the fact below)
        { "Horizontal", 0.8f, 0f, 0f, 0.8f, 0f },
        { "Horizontal", 0.1f, 0f, 0f, 0f, 0f },      // dead zone
        { "Vertical", 0f, -1f, 0f, 1f, 0f },         // stick up is +1 (raylib reports up as negative)
        { "6thAxis", 0f, 0f, 0.5f, -0.5f, 0f },
    };

    [Theory, MemberData(nameof(Sticks))]
    public void Stick_axes(string axis, float lx, float ly, float ry, float expected, float _)
    {
        // The vertical axes change sign on the way: leftY -1 reads as 1, and rightY 0.5 reads as
        // -0.5 on 6thAxis.
        var s = Map(r => { r.gamepad = true; r.leftX = lx; r.leftY = ly; r.rightY = ry; });
        Assert.Equal(expected, s.axes[axis], 4);
    }

    public static TheoryData<string, KeyboardKey[], float, float, float> KeysAndStick => new()
    {
        // axis, keys held, stick x, stick y (raylib: up is negative), raw axis value the game reads
        { "Horizontal", [KeyboardKey.D], 0f, 0f, 1f },
        { "Horizontal", [KeyboardKey.Left], 0f, 0f, -1f },
        { "Horizontal", [KeyboardKey.A, KeyboardKey.D], 0f, 0f, 0f },
        { "Horizontal", [], -0.6f, 0f, -0.6f },
        { "Vertical", [KeyboardKey.W], 0f, 0f, 1f },
        { "Vertical", [], 0f, 0.7f, -0.7f },
        { "Vertical", [KeyboardKey.Up], 0f, 0.5f, 1f },          // the larger of key and stick wins
    };

    [Theory, MemberData(nameof(KeysAndStick))]
    public void Keys_and_stick_reach_the_named_axes(string axis, KeyboardKey[] keys, float lx, float ly, float expected)
    {
        using var host = new EngineHost();
        // The pad counts as connected just when the row moves the stick, so the key-only rows run
        // without a gamepad. Opposite keys cancel out: A and D together give 0.
        Map(r => { r.keysDown.UnionWith(keys); r.gamepad = lx != 0 || ly != 0; r.leftX = lx; r.leftY = ly; }, host.Input);
        host.Step();
        Assert.Equal(expected, global::Engine.Input.GetAxisRaw(axis), 4);
    }

    [Fact]
    public void Dpad_triggers_and_buttons_numbered_from_zero()
    {
        var s = Map(r =>
        {
            r.gamepad = true; r.gamepadName = "Pad";
            r.gamepadButtons.UnionWith([GamepadButton.LeftFaceUp, GamepadButton.LeftFaceLeft, GamepadButton.RightFaceDown, GamepadButton.RightFaceLeft, GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1]);
            r.rightTrigger = 1f; r.leftTrigger = 0f;
        });
        Assert.True(s.controllerConnected);
        Assert.Equal("Pad", s.controllerName);
        Assert.Equal(1f, s.axes["JoystickDPADVertical"]);
        Assert.Equal(-1f, s.axes["JoystickDPADHorizontal"]);
        Assert.Equal(1f, s.axes["Throttle"]);
        // The trigger values fit (t + 1) / 2: the right one at 1 gives 1, the left one at 0 gives
        // 0.5.
        Assert.Equal(0.5f, s.axes["Brake"]);
        bool[] expected = new bool[InputState.ControllerButtonCount];
        expected[0] = expected[2] = expected[4] = expected[5] = true; // A, X, left and right bumpers
        Assert.Equal(expected, s.controllerButtons);
    }

    [Fact]
    public void Unplugging_the_controller_clears_its_axes_and_buttons()
    {
        var s = Map(r => { r.gamepad = true; r.leftX = 1; r.gamepadButtons.Add(GamepadButton.RightFaceDown); });
        // Refills the same state, so the axis and button set by the first fill have to be removed.
        // The axis key must be gone altogether, not merely hold 0.
        Map(r => { r.gamepad = false; }, s);
        Assert.False(s.controllerConnected);
        Assert.False(s.axes.ContainsKey("Horizontal"));
        Assert.All(s.controllerButtons, b => Assert.False(b));
    }

    [Fact]
    public void Keys_and_typed_text()
    {
        var s = Map(r =>
        {
            r.keysDown.UnionWith([KeyboardKey.W, KeyboardKey.Left, KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Two]);
            // Character 7 is a control character and must not reach the text; the backspace comes
            // from editKeys and lands after the typed characters.
            r.chars.AddRange(['h', 'é', 7]);
            r.editKeys.Add('\b');
        });
        Assert.Equal(new HashSet<KeyCode> { KeyCode.W, KeyCode.LeftArrow, KeyCode.Space, KeyCode.Escape, KeyCode.Alpha2 }, s.keys);
        Assert.Equal("hé\b", s.inputString);
        // Held keys are replaced at each fill, not added up: the five from before are gone.
        Map(r => r.keysDown.Add(KeyboardKey.A), s);
        Assert.Equal(new HashSet<KeyCode> { KeyCode.A }, s.keys);
    }
}
