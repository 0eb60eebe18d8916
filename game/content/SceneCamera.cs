using System.Numerics;
using Engine;

namespace Game;

/// <summary>Where a scene's camera looks from: the town's angle (along +z, pitched down), centred on a point.</summary>
public static class SceneCamera
{
    public const float PITCH = 38f;
    public const float DISTANCE = 20f;

    /// <summary>Points the kit's camera along +z at <paramref name="target"/>, showing <paramref name="size"/> units above and below it.</summary>
    public static void LookAt(GameplaySceneKit kit, Vector3 target, float size = 5f, float yaw = 0f)
    {
        var cam = kit.camera.transform;
        cam.rotation = Mathx.Euler(PITCH, yaw, 0);
        cam.position = target - cam.forward * DISTANCE;
        kit.camera.orthographicSize = size;
    }
}
