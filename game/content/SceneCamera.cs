using System.Numerics;
using Engine;

namespace Game;

/// <summary>Where a scene's camera rig stands and how much it shows (it looks along +z, pitched down).</summary>
public static class SceneCamera
{
    /// <summary>Puts the rig at <paramref name="target"/> (the player's start, or the room's centre) showing <paramref name="size"/> units above and below.</summary>
    public static void Place(GameplaySceneKit kit, Vector3 target, float? size = null)
    {
        var rig = kit.rig;
        if (rig != null) rig.transform.position = target;
        if (size.HasValue) kit.camera.orthographicSize = size.Value;
    }
}
