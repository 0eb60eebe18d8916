using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>
/// The spawned pet. Only what the pet records and the rides use so far: its type, its hop curve, and
/// hopping onto a seat and off it again.
/// </summary>
public class PlayerPet : Behaviour
{
    public const string JUMP_TRIGGER = "Jump";

    public PetManager.PET_TYPE petType;
    /// <summary>Height of a hop over its progress 0..1.</summary>
    public AnimationCurve m_jumpCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));

    /// <summary>The pet rides on <paramref name="seat"/>: seated there, carried by it, out of the simulation.</summary>
    public void JumpInCar(Transform seat)
    {
        transform.SetParent(seat, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        SetPhysics(false);
        Jump();
    }

    /// <summary>The pet leaves the seat where it is, back under the simulation.</summary>
    public void JumpOffTheCar()
    {
        transform.SetParent(null, true);
        SetPhysics(true);
        Jump();
    }

    void SetPhysics(bool on)
    {
        var body = GetComponent<RigidBody>();
        if (body != null) body.isKinematic = !on;
    }

    void Jump()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.isInitialized) animator.SetTrigger(JUMP_TRIGGER);
    }
}
