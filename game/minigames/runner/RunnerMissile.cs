using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>The player's missile: flies straight at the boss's hit point, faster and faster, and costs the boss a heart.</summary>
public class RunnerMissile : Behaviour
{
    public const float ACCELERATION = 0.25f;
    public const float SPEED = 6f;
    /// <summary>It explodes this close to its target.</summary>
    public const float HIT_DISTANCE = 2f;
    /// <summary>Seconds an explosion stays before it is removed.</summary>
    public const float EXPLOSION_LIFETIME = 3f;

    // Set on the template.
    public SceneObject? m_explosion;

    public RigidBody? m_rigidbody;
    public Vector3 targetPos;
    public float acceleration;

    bool exploded;

    protected override void Start()
    {
        m_rigidbody = GetComponent<RigidBody>();
        var hit = BossRunner.ReturnHitTransform();
        targetPos = hit != null ? hit.position : transform.position + Vector3.UnitZ * -10f;
        transform.LookAt(targetPos);
        // The body takes the new heading too, or moving it would put back its old one.
        if (m_rigidbody != null) m_rigidbody.rotation = transform.rotation;
    }

    protected override void FixedUpdate()
    {
        if (exploded) return;
        float dt = Time.fixedDeltaTime;
        acceleration += ACCELERATION * dt;
        var next = transform.position + transform.forward * (dt + acceleration) * SPEED;
        if (m_rigidbody != null) m_rigidbody.position = next;
        else transform.position = next;
        if (Vector3.Distance(next, targetPos) < HIT_DISTANCE) Explode();
    }

    void Explode()
    {
        exploded = true;
        if (m_explosion != null) Destroy(Instantiate(m_explosion, transform.position, Quaternion.Identity), EXPLOSION_LIFETIME);
        BossRunner.GetDamage();
        Destroy(sceneObject);
    }
}
