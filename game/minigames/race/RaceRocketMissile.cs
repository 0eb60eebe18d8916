/*
 * Flies a physics body after a target chosen once, in Init, which has to run before the missile
 * can steer. FixedUpdate re-aims at target_transform and rewrites the velocity on each physics
 * step; a collision goes to Hit, which stops a struck car and ends in Explode. Init shares own and
 * passThrough with OnDestroy, so the collision pairs switched off at launch are switched on again
 * when the missile goes. Blast is static and serves the mine as well.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A homing missile: it flies at the rival the race picks (the nearest ahead, else behind), turning at
/// up to 500° a second, a little faster than its target. A hit car stops dead and spins; anything but
/// its own car sets it off.
/// </summary>
public class RaceRocketMissile : Behaviour
{
    public const float TURN_SPEED = 500f, MIN_SPEED = 10f, SPEED_FACTOR = 1.2f;

    public SceneObject? explotion;
    public Transform? look_transform;
    public RigidBody? target_rigid_body;
    public Transform? target_transform;
    public RigidBody? owner_rigid_body;
    public RigidBody? this_rigid_body;

    // The owner's colliders the missile passes through (it starts above its own car and may dip into it).
    [NonSerialized] Collider[] passThrough = Array.Empty<Collider>();
    [NonSerialized] Collider? own;

    public void Init(CarController car)
    {
        owner_rigid_body = car.rigid_body;
        this_rigid_body = GetComponent<RigidBody>();
        own = GetComponent<Collider>();
        if (own != null)
        {
            passThrough = car.GetComponentsInChildren<Collider>();
            foreach (var c in passThrough) Physics.IgnoreCollision(own, c);
        }
        // Carries the owner's velocity until the first FixedUpdate with a target sets the
        // missile's own.
        if (this_rigid_body != null && owner_rigid_body != null) this_rigid_body.velocity = owner_rigid_body.velocity;
        var checkpointRace = RaceManager.itself;
        var checkpoints = car.GetComponent<TrackCheckpoints>();
        // The checkpoint race decides only if it exists and the car has checkpoints; otherwise the
        // lap race does, and with neither no target is assigned.
        if (checkpointRace != null && checkpoints != null) target_rigid_body = checkpointRace.GetAheadRigidbody(checkpoints);
        else if (NewRaceManager.itself != null) target_rigid_body = NewRaceManager.itself.GetAheadRigidbody(car);
        // With no rival to chase, the missile blows up at launch, sound and blast included.
        if (target_rigid_body == null)
        {
            Explode();
            return;
        }
        var target = target_rigid_body.GetComponent<CarController>();
        target_transform = target != null && target.char_head != null ? target.char_head : target_rigid_body.transform;
    }

    protected override void FixedUpdate()
    {
        if (target_transform == null || this_rigid_body == null) return;
        var look = look_transform != null ? look_transform : transform;
        look.LookAt(target_transform.position);
        // The cap scales with the step: at 0.02 s, RotateTowards may turn by 500 * 0.02 = 10°.
        var rotation = Mathx.RotateTowards(transform.rotation, look.rotation, TURN_SPEED * Time.fixedDeltaTime);
        transform.rotation = rotation;
        this_rigid_body.rotation = rotation;
        float speed = target_rigid_body != null ? target_rigid_body.velocity.Length() : 0;
        // The minimum applies before the factor: a target at 20 is chased at 24, one at 5 or
        // standing still at 10 * 1.2 = 12.
        this_rigid_body.velocity = transform.forward * MathF.Max(speed, MIN_SPEED) * SPEED_FACTOR;
    }

    protected override void OnDestroy()
    {
        if (own == null) return;
        foreach (var c in passThrough)
            if (c != null) Physics.IgnoreCollision(own, c, false);
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.collider);

    void Hit(Collider other)
    {
        if (other == null) return;
        var body = other.attachedRigidbody;
        // The null test comes first so that a collider with no body does not match a missing
        // owner, and still sets the missile off.
        if (body != null && body == owner_rigid_body) return;
        if (other.sceneObject.CompareTag(TagsList.RACE_CAR))
        {
            var car = other.GetComponentInParent<CarController>();
            if (car != null)
            {
                if (car.rigid_body != null) car.rigid_body.velocity = Vector3.Zero;
                car.SpinCar();
            }
        }
        Explode();
    }

    public void Explode()
    {
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayOneShot(sounds.boost_rocket_explotion);
        Blast(explotion, transform.position);
        Destroy(sceneObject);
    }

    /// <summary>The camera shakes and the explosion appears, unrotated.</summary>
    internal static void Blast(SceneObject? explosion, Vector3 at)
    {
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ShakeCamera();
        if (explosion != null) Instantiate(explosion, at, Quaternion.Identity);
    }
}
