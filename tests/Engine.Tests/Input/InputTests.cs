/*
 * Checks the static Input queries against a hand-written device state. A test writes keys,
 * buttons, axes or pointer data into its own InputState, calls Frame to hand that state to
 * Input.BeginFrame, and then asks Input what it sees. Writes show up only after the next Frame,
 * and edges such as down, up and touch phases come from comparing one frame with the one before,
 * so the order of writes and Frame calls is part of each test.
 */
using System.Numerics;

namespace Engine.Tests.Input;

using Input = Engine.Input;

public class InputTests : IDisposable
{
    readonly InputState state = new();

    /// <summary>
    /// Input is static and outlives the test object, so keys still held from one test would spoil
    /// the edges of the next. xUnit builds a new instance per test, which makes this run before
    /// each one and Dispose after it.
    /// </summary>
    public InputTests() => Input.Reset();
    public void Dispose() => Input.Reset();

    /// <summary>
    /// The default of 0.1 s matters only to eased axes; the other queries depend on how many frames
    /// have begun, not on their length.
    /// </summary>
    void Frame(float dt = 0.1f) => Input.BeginFrame(state, dt);

    [Fact]
    public void KeyEdgesLastExactlyOneFrame()
    {
        state.SetKey(KeyCode.Space, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        state.SetKey(KeyCode.Space, false);
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void MouseAndControllerButtonsAnswerThroughKeyCodes()
    {
        state.mouseButtons[0] = true;
        state.controllerConnected = true;
        state.controllerButtons[1] = true;
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.Mouse0));
        Assert.True(Input.GetKeyDown(KeyCode.JoystickButton1));
        // The numeric value is pinned, so reordering or inserting enum members ahead of it fails
        // here.
        Assert.Equal(330, (int)KeyCode.JoystickButton0);
        Assert.Equal(new[] { "Game Controller" }, Input.GetJoystickNames());
        state.mouseButtons[0] = false;
        state.controllerButtons[1] = false;
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(KeyCode.JoystickButton1));
        // A button that no test has pressed, even with a high index, answers false and does not
        // throw.
        Assert.False(Input.GetMouseButton(7));
        // The mapping also works the other way: a mouse or controller key code set as a key
        // answers as that button.
        state.SetKey(KeyCode.Mouse1, true);
        state.SetKey(KeyCode.JoystickButton5, true);
        Frame();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetKeyDown(KeyCode.JoystickButton5));
    }

    [Fact]
    public void HeldLeftButtonIsFingerZeroThroughItsPhases()
    {
        Frame();
        Assert.Equal(0, Input.touchCount);

        state.SetMouse(new Vector2(10, 20), true);
        Frame();
        Assert.Equal(1, Input.touchCount);
        var t = Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), (t.fingerId, t.phase, t.position, t.deltaPosition));

        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        state.SetMouse(new Vector2(15, 18), true);
        Frame();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, -2)), (t.phase, t.deltaPosition));

        // Move and release fall in the same frame: Ended wins over Moved, and the touch still
        // carries the release position. It stays listed for this one frame and is gone in the
        // next.
        state.SetMouse(new Vector2(16, 18), false);
        Frame();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, new Vector2(16, 18)), (t.phase, t.position));

        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void SecondFingerIsEmulatedAsFingerOne()
    {
        state.SetMouse(new Vector2(1, 1), true);
        state.secondFinger = new Vector2(100, 100);
        Frame();
        Assert.Equal(new[] { 0, 1 }, Input.touches.Select(t => t.fingerId));
        state.secondFinger = new Vector2(110, 100);
        Frame();
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(1).deltaPosition);
        // With no position left to read, the ended touch reports the last known one, (110, 100).
        // After the next frame only finger 0 remains, as the mouse button is still held.
        state.secondFinger = null;
        Frame();
        Assert.Equal((1, TouchPhase.Ended, new Vector2(110, 100)), (Input.GetTouch(1).fingerId, Input.GetTouch(1).phase, Input.GetTouch(1).position));
        Frame();
        Assert.Equal(1, Input.touchCount);
    }

    [Fact]
    public void KeyboardAxisEasesWhileRawSnaps()
    {
        state.SetKey(KeyCode.D, true);
        Frame(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The eased value climbs by 3 per second, so 0.1 s gives 0.3, and the 1 s frame below
        // stops at the limit of 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 5);
        Frame(1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        state.SetKey(KeyCode.D, false);
        state.SetKey(KeyCode.LeftArrow, true);
        Frame(0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 5); // reversing passes through zero at once
    }

    [Fact]
    public void DeviceAxesWinWhenLarger()
    {
        state.SetAxis("Vertical", 0.5f);
        state.SetAxis("JoystickDPADVertical", 1f);
        Frame();
        Assert.Equal(0.5f, Input.GetAxis("Vertical"));
        Assert.Equal(1f, Input.GetAxisRaw("JoystickDPADVertical"));
        Assert.Equal(0f, Input.GetAxisRaw("Throttle"));
        // The larger magnitude wins, whatever its sign: the key's -1 beats the device's 0.5.
        state.SetKey(KeyCode.S, true);
        Frame();
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("NoSuchAxis"));
    }

    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("JoystickDPADHorizontal")]
    [InlineData("JoystickDPADVertical")]
    [InlineData("6thAxis")]
    [InlineData("Throttle")]
    [InlineData("Brake")]
    public void EveryNamedAxisReadsItsDeviceValueAndRestsAtZero(string axis)
    {
        Frame();
        Assert.Equal(0f, Input.GetAxisRaw(axis));
        state.SetAxis(axis, -0.75f);
        Frame();
        // Device values skip the easing, which would have reached only -0.3 after 0.1 s.
        Assert.Equal((-0.75f, -0.75f), (Input.GetAxisRaw(axis), Input.GetAxis(axis)));
    }

    [Fact]
    public void FrameEventsAreReadOnce()
    {
        state.inputString = "ab";
        state.mouseScrollDelta = new Vector2(0, 2);
        Frame();
        Assert.Equal("ab", Input.inputString);
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        // Nothing new was written, so this frame shows that beginning the previous one consumed
        // the text and the scroll.
        Frame();
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void NamedButtonsMapToKeys()
    {
        state.SetKey(KeyCode.Return, true);
        Frame();
        Assert.True(Input.GetButtonDown("Submit"));
        Assert.False(Input.GetButton("Cancel"));
        Assert.Throws<ArgumentException>(() => Input.GetButton("Nope"));
    }
}
