using System.Numerics;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>What the window reported for one frame, in the window's own terms (top-left origin).</summary>
internal sealed class RawInput
{
    public Vector2 mouse;
    public int windowHeight;
    public bool left, right, middle;
    public Vector2 wheel;
    public readonly HashSet<KeyboardKey> keysDown = [];
    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<int> chars = [];
    /// <summary>Backspace and return presses this frame (key repeats included), as '\b' and '\n'.</summary>
    public readonly List<char> editKeys = [];
    public bool gamepad;
    public string gamepadName = "";
    public readonly HashSet<GamepadButton> gamepadButtons = [];
    public float leftX, leftY, rightX, rightY;
    /// <summary>Triggers as raylib reports them: −1 released to 1 fully pressed.</summary>
    public float leftTrigger = -1f, rightTrigger = -1f;
}
