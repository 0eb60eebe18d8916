/*
 * Turns one InputState per frame into static answers about keys, mouse, controller, axes, buttons
 * and touches. BeginFrame swaps the "now" and "before" snapshots, refills "now" from the state,
 * eases the keyboard axes and rebuilds the touch list. The queries then read those snapshots, with
 * an edge being a difference between the two. Call BeginFrame once per frame: a second call would
 * make the current snapshot the previous one and lose that frame's edges.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The frame's input, read from one <see cref="InputState"/> per frame (<see cref="BeginFrame(InputState)"/>,
/// called by the host before the frame's callbacks). "Down" and "Up" answers are edges between the
/// previous and the current frame. Touches are derived from the pointer: a held left button is
/// finger 0, and <see cref="InputState.secondFinger"/> is finger 1. Main thread only.
/// </summary>
public static class Input
{
    // Keyboard axes ease toward their target like a physical stick would (units per second).
    const float KeyAxisSensitivity = 3f;
    const float KeyAxisGravity = 3f;

    /// <summary>
    /// Names that may be asked for with no device value present. A name the device itself reports
    /// is accepted even if it is not listed here.
    /// </summary>
    static readonly string[] deviceAxes = { "Horizontal", "Vertical", "JoystickDPADHorizontal", "JoystickDPADVertical", "6thAxis", "Throttle", "Brake" };

    /// <summary>
    /// One key may serve several buttons: JoystickButton0 triggers both Fire1 and Submit.
    /// </summary>
    static readonly (string name, KeyCode[] keys)[] buttons =
    {
        ("Fire1", new[] { KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0 }),
        ("Fire2", new[] { KeyCode.LeftAlt, KeyCode.Mouse1, KeyCode.JoystickButton1 }),
        ("Fire3", new[] { KeyCode.LeftShift, KeyCode.Mouse2, KeyCode.JoystickButton2 }),
        ("Jump", new[] { KeyCode.Space, KeyCode.JoystickButton3 }),
        ("Submit", new[] { KeyCode.Return, KeyCode.JoystickButton0 }),
        ("Cancel", new[] { KeyCode.Escape, KeyCode.JoystickButton1 }),
    };

    /// <summary>
    /// The two sets trade places each frame, which avoids allocating; the mouse and controller
    /// arrays below do the same.
    /// </summary>
    static HashSet<KeyCode> keysNow = new(), keysBefore = new();
    static bool[] mouseNow = new bool[InputState.MouseButtonCount], mouseBefore = new bool[InputState.MouseButtonCount];
    static bool[] padNow = new bool[InputState.ControllerButtonCount], padBefore = new bool[InputState.ControllerButtonCount];
    static readonly Dictionary<string, float> axesNow = new(StringComparer.Ordinal);
    /// <summary>
    /// Carried from frame to frame, since each easing step starts at the last value.
    /// </summary>
    static float smoothHorizontal, smoothVertical;
    static string typed = "";
    static Vector2 mouse, scroll;
    static bool controller;
    static string controllerName = "";

    // Finger tracking: finger 0 follows the left button, finger 1 the emulated second finger.
    static readonly bool[] fingerHeld = new bool[2];
    /// <summary>
    /// Last known position of each finger, used for the next delta and for the place where finger 1
    /// lifts.
    /// </summary>
    static readonly Vector2[] fingerPos = new Vector2[2];
    /// <summary>
    /// Only the first touchCountNow entries belong to this frame; later ones may be left over from
    /// earlier frames.
    /// </summary>
    static readonly Touch[] touchBuffer = new Touch[2];
    static int touchCountNow;

    public static Vector2 mousePosition => mouse;
    public static Vector2 mouseScrollDelta => scroll;
    /// <summary>Text typed this frame.</summary>
    public static string inputString => typed;
    public static int touchCount => touchCountNow;
    public static bool touchSupported => true;

    /// <summary>This frame's touches in finger order (a new array each call).</summary>
    public static Touch[] touches => touchBuffer.AsSpan(0, touchCountNow).ToArray();

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCountNow) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return touchBuffer[index];
    }

    /// <summary>Takes this frame's device state, using the frame's unscaled time for axis easing.</summary>
    public static void BeginFrame(InputState state) => BeginFrame(state, Time.unscaledDeltaTime);

    public static void BeginFrame(InputState state, float deltaTime)
    {
        (keysBefore, keysNow) = (keysNow, keysBefore);
        // After the swap this set still holds the keys of two frames ago.
        keysNow.Clear();
        foreach (var k in state.keys) keysNow.Add(k);
        (mouseBefore, mouseNow) = (mouseNow, mouseBefore);
        Array.Copy(state.mouseButtons, mouseNow, mouseNow.Length);
        (padBefore, padNow) = (padNow, padBefore);
        controller = state.controllerConnected;
        controllerName = state.controllerName ?? "";
        Array.Copy(state.controllerButtons, padNow, padNow.Length);

        axesNow.Clear();
        foreach (var kv in state.axes) axesNow[kv.Key] = kv.Value;

        mouse = state.mousePosition;
        scroll = state.mouseScrollDelta;
        typed = state.inputString ?? "";
        // Called once the scroll and text have been copied, so whatever it clears cannot take them
        // from this frame.
        state.ClearFrameEvents();

        // A negative or NaN time becomes 0, which leaves no room for an easing step.
        float dt = deltaTime > 0 ? deltaTime : 0;
        // Reads keysNow, so it must follow the key copy above.
        smoothHorizontal = Ease(smoothHorizontal, KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A), dt);
        smoothVertical = Ease(smoothVertical, KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S), dt);

        touchCountNow = 0;
        UpdateFinger(0, mouseNow[0], state.mousePosition);
        // Once the second finger is gone the state has no position for it, so its Ended touch
        // reports the last one with a zero delta.
        UpdateFinger(1, state.secondFinger.HasValue, state.secondFinger ?? fingerPos[1]);
    }

    static void UpdateFinger(int id, bool held, Vector2 position)
    {
        bool was = fingerHeld[id];
        // A finger is reported for one frame after release, so that callers see Ended.
        if (held || was)
        {
            var delta = was ? position - fingerPos[id] : Vector2.Zero;
            // Pressed at (10, 10), then held at (14, 10), then released there: Began with zero
            // delta, Moved with (4, 0), Ended with zero.
            var phase = !was ? TouchPhase.Began : !held ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            // The slot is the running count, not the finger id: finger 1 alone sits at index 0.
            touchBuffer[touchCountNow++] = new Touch(id, position, delta, phase);
        }
        fingerHeld[id] = held;
        // Stored even when not held; a new press starts with zero delta, so the old position does
        // not leak into it.
        fingerPos[id] = position;
    }

    /// <summary>
    /// With 0.1 s frames and a key held, the value goes 0.3, 0.6, 0.9, 1. Reversing from 0.8 to
    /// target -1 starts at 0 and gives -0.3.
    /// </summary>
    static float Ease(float current, float target, float dt)
    {
        if (target == 0) return MoveTowards(current, 0, KeyAxisGravity * dt);
        if (MathF.Sign(current) == -MathF.Sign(target)) current = 0; // reversing snaps through zero
        return MoveTowards(current, target, KeyAxisSensitivity * dt);
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so it does not overshoot or jitter
    /// around it.
    /// </summary>
    static float MoveTowards(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;

    /// <summary>
    /// Two keys for the same side count once, and opposite sides cancel to 0.
    /// </summary>
    static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float v = 0;
        if (keysNow.Contains(plus) || keysNow.Contains(plusAlt)) v += 1;
        if (keysNow.Contains(minus) || keysNow.Contains(minusAlt)) v -= 1;
        return v;
    }

    public static bool GetKey(KeyCode key) => Held(key, now: true);
    public static bool GetKeyDown(KeyCode key) => Held(key, now: true) && !Held(key, now: false);
    public static bool GetKeyUp(KeyCode key) => !Held(key, now: true) && Held(key, now: false);

    /// <summary>
    /// Mouse and controller codes become array indexes by their distance from the first code, so
    /// these enum ranges must run without gaps and the arrays must cover them.
    /// </summary>
    static bool Held(KeyCode key, bool now)
    {
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse2) return (now ? mouseNow : mouseBefore)[key - KeyCode.Mouse0];
        if (key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton19) return (now ? padNow : padBefore)[key - KeyCode.JoystickButton0];
        return (now ? keysNow : keysBefore).Contains(key);
    }

    /// <summary>
    /// An unknown button number gives false: the range test comes first and stops the array from
    /// being read.
    /// </summary>
    public static bool GetMouseButton(int button) => (uint)button < InputState.MouseButtonCount && mouseNow[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.MouseButtonCount && mouseNow[button] && !mouseBefore[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.MouseButtonCount && !mouseNow[button] && mouseBefore[button];

    /// <summary>A named axis, eased for keyboard input; the larger of keyboard and device wins.</summary>
    public static float GetAxis(string axisName) => Axis(axisName, raw: false);

    /// <summary>A named axis without easing (keys give exactly -1, 0 or 1).</summary>
    public static float GetAxisRaw(string axisName) => Axis(axisName, raw: true);

    static float Axis(string name, bool raw)
    {
        // Just these two axes have a keyboard part; other names start from 0.
        float keys = name switch
        {
            "Horizontal" => raw ? KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A) : smoothHorizontal,
            "Vertical" => raw ? KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S) : smoothVertical,
            _ => 0f,
        };
        // Compares magnitudes and keeps the sign: device -0.8 beats keys 0.5. A tie goes to the
        // keys, and device values are not eased here.
        if (axesNow.TryGetValue(name, out var device))
            return MathF.Abs(device) > MathF.Abs(keys) ? device : keys;
        // With no device value, "Throttle" gives 0 while an unlisted name throws.
        if (Array.IndexOf(deviceAxes, name) < 0) throw new ArgumentException("Input axis " + name + " is not set up.", "axisName");
        return keys;
    }

    public static bool GetButton(string buttonName) => AnyKey(buttonName, GetKey);
    public static bool GetButtonDown(string buttonName) => AnyKey(buttonName, GetKeyDown);
    public static bool GetButtonUp(string buttonName) => AnyKey(buttonName, GetKeyUp);

    /// <summary>
    /// The test runs on each key separately, so pressing Mouse0 while LeftControl is held gives a
    /// new down for Fire1.
    /// </summary>
    static bool AnyKey(string buttonName, Func<KeyCode, bool> test)
    {
        foreach (var (name, keys) in buttons)
        {
            if (name != buttonName) continue;
            foreach (var k in keys) if (test(k)) return true;
            return false;
        }
        throw new ArgumentException("Input button " + buttonName + " is not set up.", nameof(buttonName));
    }

    /// <summary>Names of connected game controllers (empty when none).</summary>
    /// <remarks>The same array is returned while the controller stays, so asking every frame costs nothing.</remarks>
    public static string[] GetJoystickNames()
    {
        if (!controller) return Array.Empty<string>();
        // Rebuilt when the name changes. Callers share this array, so they should treat it as
        // read-only.
        if (joystickNames.Length != 1 || joystickNames[0] != controllerName) joystickNames = new[] { controllerName };
        return joystickNames;
    }

    static string[] joystickNames = Array.Empty<string>();

    /// <summary>Forgets all input (between tests and runs).</summary>
    public static void Reset()
    {
        keysNow.Clear();
        // Both snapshots are emptied, so no key-up edge appears after a reset; a key still held
        // then counts as newly pressed.
        keysBefore.Clear();
        Array.Clear(mouseNow);
        Array.Clear(mouseBefore);
        Array.Clear(padNow);
        Array.Clear(padBefore);
        axesNow.Clear();
        smoothHorizontal = smoothVertical = 0;
        typed = "";
        mouse = scroll = Vector2.Zero;
        controller = false;
        controllerName = "";
        // Forgetting held fingers keeps the next frame from reporting an Ended touch for a press
        // made before the reset.
        Array.Clear(fingerHeld);
        Array.Clear(fingerPos);
        touchCountNow = 0;
    }
}
