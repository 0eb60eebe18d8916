/*
 * Translates one polled frame of raw window input into the engine's input state. RaylibBackend
 * first fills a RawInput, asking polledKeys and polledButtons what to query, and then hands it to
 * Fill, so the same tables drive both polling and translation. Held keys, controller buttons and
 * controller axes are rebuilt on each call, while scroll and typed text are added to what the
 * state already holds.
 */
using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Turns one frame of window input into the engine's <see cref="InputState"/>: bottom-left pixel
/// coordinates, the left button as the first finger and the right button held as a second finger,
/// keys, and the first controller's buttons (numbered from 0 in the usual pad order) and sticks.
/// </summary>
internal static class InputMapper
{
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// Two raw keys may share one engine key: either Enter key reports Return.
    /// </summary>
    static readonly (KeyboardKey raw, KeyCode key)[] s_keys = BuildKeys();

    /// <summary>Pad order: 0 A, 1 B, 2 X, 3 Y, 4 left bumper, 5 right bumper, 6 back, 7 start, 8/9 stick presses, 10 guide, 11/12 triggers.</summary>
    static readonly (GamepadButton raw, int number)[] s_pad =
    [
        (GamepadButton.RightFaceDown, 0), (GamepadButton.RightFaceRight, 1), (GamepadButton.RightFaceLeft, 2),
        (GamepadButton.RightFaceUp, 3), (GamepadButton.LeftTrigger1, 4), (GamepadButton.RightTrigger1, 5),
        (GamepadButton.MiddleLeft, 6), (GamepadButton.MiddleRight, 7), (GamepadButton.LeftThumb, 8),
        (GamepadButton.RightThumb, 9), (GamepadButton.Middle, 10), (GamepadButton.LeftTrigger2, 11),
        (GamepadButton.RightTrigger2, 12),
    ];

    /// <summary>
    /// The axes Fill writes. One written there but missing here would keep its last value after the
    /// controller is unplugged.
    /// </summary>
    static readonly string[] s_deviceAxes = ["Horizontal", "Vertical", "JoystickDPADHorizontal", "JoystickDPADVertical", "6thAxis", "Throttle", "Brake"];

    public static void Fill(RawInput raw, InputState state)
    {
        // Flips Y from top-left to bottom-left origin: in a window 720 high, a raw Y of 100
        // becomes 620.
        state.mousePosition = new Vector2(raw.mouse.X, raw.windowHeight - raw.mouse.Y);
        state.mouseButtons[0] = raw.left;
        state.mouseButtons[1] = raw.right;
        state.mouseButtons[2] = raw.middle;
        state.secondFinger = raw.right ? state.mousePosition : null;
        // Added, not assigned: Fill does not reset the scroll, so calls accumulate until something
        // else clears it.
        state.mouseScrollDelta += raw.wheel;

        state.keys.Clear();
        foreach (var (k, code) in s_keys)
            if (raw.keysDown.Contains(k)) state.keys.Add(code);

        var text = new StringBuilder(state.inputString);
        // Control codes are dropped here because backspace and return arrive through editKeys.
        // Those follow the typed characters, whatever their order within the frame.
        foreach (var c in raw.chars) if (c >= 32 && c != 127) text.Append(char.ConvertFromUtf32(c));
        foreach (var c in raw.editKeys) text.Append(c);
        state.inputString = text.ToString();

        state.controllerConnected = raw.gamepad;
        // Cleared before the early return below, so an unplugged controller leaves no button held
        // and no axis deflected.
        Array.Clear(state.controllerButtons);
        foreach (var a in s_deviceAxes) state.axes.Remove(a);
        if (!raw.gamepad) return;
        state.controllerName = raw.gamepadName.Length > 0 ? raw.gamepadName : "Game Controller";
        foreach (var (b, n) in s_pad)
            if (raw.gamepadButtons.Contains(b)) state.controllerButtons[n] = true;
        state.axes["Horizontal"] = Dead(raw.leftX);
        // raylib's stick Y grows downwards; the negation makes up positive.
        state.axes["Vertical"] = -Dead(raw.leftY);
        state.axes["6thAxis"] = -Dead(raw.rightY);
        // Opposite directions pressed together cancel to 0.
        state.axes["JoystickDPADHorizontal"] = (raw.gamepadButtons.Contains(GamepadButton.LeftFaceRight) ? 1f : 0f) - (raw.gamepadButtons.Contains(GamepadButton.LeftFaceLeft) ? 1f : 0f);
        state.axes["JoystickDPADVertical"] = (raw.gamepadButtons.Contains(GamepadButton.LeftFaceUp) ? 1f : 0f) - (raw.gamepadButtons.Contains(GamepadButton.LeftFaceDown) ? 1f : 0f);
        state.axes["Throttle"] = Trigger(raw.rightTrigger);
        state.axes["Brake"] = Trigger(raw.leftTrigger);
    }

    /// <summary>
    /// Values inside the dead zone become 0; the rest are not rescaled, so output jumps from 0 to
    /// 0.2 at the edge.
    /// </summary>
    static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);
    /// <summary>
    /// Maps raylib's -1..1 to 0..1: released -1 gives 0, halfway 0 gives 0.5.
    /// </summary>
    static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    /// <summary>The raylib keys the mapper reads (the backend polls exactly these).</summary>
    public static IEnumerable<KeyboardKey> polledKeys => s_keys.Select(k => k.raw);
    /// <summary>
    /// The D-pad directions are added because Fill reads them as axes and s_pad does not list them;
    /// unpolled, they would always read as released.
    /// </summary>
    public static IEnumerable<GamepadButton> polledButtons => s_pad.Select(p => p.raw)
        .Concat([GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight]);

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // Relies on both enums numbering their letters consecutively, as the digit and
        // function-key loops do for theirs.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return [.. list];
    }
}
