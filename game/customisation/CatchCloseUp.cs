using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The close-up of the player holding a catch (a fish or a butterfly): the camera 5 units out along the
/// player's forward and a little above, looking back at the player.
/// </summary>
public static class CatchCloseUp
{
    public const float DISTANCE = 5f;
    /// <summary>How far the camera rises per unit out, so it looks slightly down at the hands.</summary>
    public const float RISE = 0.3f;

    public static void Start(PlayerCameraController rig, Vector3 at, Vector3 forward)
    {
        var d = forward + RISE * Vector3.UnitY;
        rig.SetToCinematicView(at + DISTANCE * d, Mathx.LookRotation(-d, Vector3.UnitY), null, false, 1);
    }
}
