using System.Numerics;

namespace Engine;

/// <summary>
/// What the devices report for one frame. The desktop backend fills it from the window; tests fill it
/// from a script. <see cref="Input.BeginFrame(InputState)"/> reads it once per frame and then clears the
/// per-frame events (<see cref="mouseScrollDelta"/>, <see cref="inputString"/>); held state stays until
/// the writer changes it.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int ControllerButtonCount = 20;

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 mousePosition;
    /// <summary>Held mouse buttons: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] mouseButtons = new bool[MouseButtonCount];
    /// <summary>Scroll movement this frame (cleared after it is read).</summary>
    public Vector2 mouseScrollDelta;
    /// <summary>Keyboard keys held down (mouse and controller buttons have their own fields; <see cref="SetKey"/> routes them).</summary>
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Text typed this frame (cleared after it is read); '\b' for backspace, '\n' for return.</summary>
    public string inputString = "";
    /// <summary>Raw named axes from devices (sticks, d-pad, triggers), e.g. "Horizontal", "JoystickDPADVertical".</summary>
    public readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    public bool controllerConnected;
    public string controllerName = "Game Controller";
    /// <summary>Held buttons of the first controller, numbered from 0.</summary>
    public readonly bool[] controllerButtons = new bool[ControllerButtonCount];
    /// <summary>An emulated second finger (finger 1) held at this position, or null.</summary>
    public Vector2? secondFinger;

    public void SetMouse(Vector2 position, bool leftHeld)
    {
        mousePosition = position;
        mouseButtons[0] = leftHeld;
    }

    /// <summary>Holds or releases a key; mouse and controller button codes go to their own fields.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (key >= KeyCode.Mouse0 && key <= KeyCode.Mouse2) mouseButtons[key - KeyCode.Mouse0] = held;
        else if (key >= KeyCode.JoystickButton0 && key <= KeyCode.JoystickButton19) controllerButtons[key - KeyCode.JoystickButton0] = held;
        else if (held) keys.Add(key);
        else keys.Remove(key);
    }

    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Clears the per-frame events; held state is kept.</summary>
    public void ClearFrameEvents()
    {
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
    }

    /// <summary>Releases everything (keys, buttons, fingers, axes).</summary>
    public void Clear()
    {
        Array.Clear(mouseButtons);
        Array.Clear(controllerButtons);
        keys.Clear();
        axes.Clear();
        secondFinger = null;
        ClearFrameEvents();
    }
}
