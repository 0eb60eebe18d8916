namespace Engine.Physics;

/// <summary>A collision shape on a scene object (shell; the physics module fills it in).</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
