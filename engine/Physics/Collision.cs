using System.Numerics;

namespace Engine.Physics;

/// <summary>A contact reported to OnCollisionEnter/Stay/Exit (shell; the physics module fills it in).</summary>
public class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; init; } = null!;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; init; }
}
