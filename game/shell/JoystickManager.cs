using System.Numerics;
using Engine;

namespace Game;

/// <summary>The game controller's screen cursor. Only the building-view pointer the camera pan reads so far.</summary>
public class JoystickManager : Behaviour
{
    /// <summary>The building-view pointer in screen pixels.</summary>
    public static Vector2 screenPosBuildingModeJoystick;
}
