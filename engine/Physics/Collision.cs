using System.Numerics;

namespace Engine.Physics;

/// <summary>What a collision message tells the receiver about the other side.</summary>
public sealed class Collision
{
    ContactPoint[] contactArray = Array.Empty<ContactPoint>();

    public Collision() { }

    internal Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        collider = other;
        contactArray = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; init; } = null!;
    public RigidBody? rigidbody => collider == null ? null : collider.attachedRigidbody;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of this object relative to the other at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; init; }
    public int contactCount => contactArray.Length;
    public ContactPoint[] contacts { get => contactArray; init => contactArray = value ?? Array.Empty<ContactPoint>(); }
    public ContactPoint GetContact(int index) => contactArray[index];
}
