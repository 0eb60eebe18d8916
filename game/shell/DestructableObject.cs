/*
 * Waits for a trigger contact from a collider tagged as a race car, then hands the prop's body to
 * the physics and marks it destroyed, so later contacts do nothing.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A race prop that a race car knocks over (once).</summary>
public class DestructableObject : Behaviour
{
    public enum OBJECT_STATE { STATIC = 0, DESTROYED = 1 }

    public OBJECT_STATE state;
    public RigidBody? this_rigidbody;

    protected override void Start()
    {
        state = OBJECT_STATE.STATIC;
        this_rigidbody = GetComponent<RigidBody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state == OBJECT_STATE.DESTROYED || other.sceneObject.tag != TagsList.RACE_CAR) return;
        if (this_rigidbody != null)
        {
            // A kinematic body does not respond to torque, so this comes first.
            this_rigidbody.isKinematic = false;
            this_rigidbody.AddTorque(new Vector3(0, 0, 1));
        }
        state = OBJECT_STATE.DESTROYED;
    }
}
