using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A resource piece (a log, a stone, a coin, a heart) that trees, rocks, rewards and minigames scatter
/// on the ground: it drops in a spinning arc, rests 0.2 s with its landing sound, and once the player
/// is within 5 it is handed to the resource HUD, which credits the inventory.
/// </summary>
public class LootableObject : Behaviour
{
    /// <summary>The player collects pieces within this distance.</summary>
    public const float LOOT_DISTANCE = 5f;
    /// <summary>Seconds a landed piece rests before it can be collected.</summary>
    public const float LOOT_DROP_ANIMATION_DELAY = 0.2f;
    /// <summary>Landing spots scatter up to this far in x and z.</summary>
    public const float LOOT_DROP_SCATTER = 1f;

    public ResourceSystem.RESOURCE_TYPE resourceType;
    public Renderer? m_renderer;
    public TrailRenderer? m_trailRenderer;
    public Animator? m_animator;
    public bool isDropAnimationInit;
    public bool lootDropAnimation;
    public float lootAnimationRandomizer;
    public Vector3 lootDropTarget;
    public Quaternion lootAnimationRotation;
    public Quaternion lootAnimationRotationTarget;
    public float lootDropAnimationDeltaTime;
    public float lootDropAnimationTransitionTime;
    public float distanceBetweenPlayer;
    public bool play_sound;

    protected override void Awake()
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
    }

    /// <summary>Starts the drop toward <paramref name="target"/> (scattered by up to 1 in x and z); <paramref name="withOutline"/> has no effect.</summary>
    public void DropLoot(Vector3 target, bool withOutline)
    {
        isDropAnimationInit = true;
        lootDropAnimation = true;
        float rx = Rng.Range(-LOOT_DROP_SCATTER, LOOT_DROP_SCATTER), rz = Rng.Range(-LOOT_DROP_SCATTER, LOOT_DROP_SCATTER);
        if (m_trailRenderer != null) m_trailRenderer.enabled = false;
        transform.rotation = Mathx.Euler(Rng.Range(-720, 720), Rng.Range(-720, 720), Rng.Range(-720, 720));
        lootAnimationRotation = transform.rotation;
        lootAnimationRotationTarget = new Quaternion(0, Rng.Range(0f, 1f), 0, 1);
        lootDropTarget = new Vector3(target.X + rx, target.Y, target.Z + rz);
        lootAnimationRandomizer = Rng.Range(2f, 4f);
        lootDropAnimationDeltaTime = 0;
        lootDropAnimationTransitionTime = 0;
        play_sound = false;
    }

    protected override void FixedUpdate()
    {
        if (!isDropAnimationInit) return;
        float dt = Time.fixedDeltaTime;
        float t = lootDropAnimationDeltaTime = Mathx.Clamp01(lootDropAnimationDeltaTime + dt * lootAnimationRandomizer);
        transform.rotation = Quaternion.Lerp(lootAnimationRotation, Quaternion.Normalize(lootAnimationRotationTarget), t);
        var current = transform.position;
        var arc = lootDropTarget + new Vector3(0, MathF.Sin(2 * t + 1), 0);
        transform.position = current + (arc - current) * t;
        if (t < 1) return;
        lootDropAnimationTransitionTime = Mathx.Clamp01(lootDropAnimationTransitionTime + dt);
        if (lootDropAnimationTransitionTime < LOOT_DROP_ANIMATION_DELAY || play_sound) return;
        play_sound = true;
        PlayLandingSound();
        lootDropAnimation = false;
        if (m_trailRenderer != null) m_trailRenderer.enabled = true;
    }

    void PlayLandingSound()
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds == null) return;
        var clip = resourceType switch
        {
            ResourceSystem.RESOURCE_TYPE.WOOD => sounds.wood_collect,
            ResourceSystem.RESOURCE_TYPE.STONE => sounds.stone_collect,
            ResourceSystem.RESOURCE_TYPE.COIN => sounds.ui_collect,
            _ => null,
        };
        if (clip != null) sounds.PlayOneShot(clip);
    }

    protected override void Update()
    {
        if (!isDropAnimationInit || lootDropAnimation) return;
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        distanceBetweenPlayer = Vector3.Distance(player.transform.position, transform.position);
        if (distanceBetweenPlayer < LOOT_DISTANCE) Loot();
    }

    /// <summary>Hands the piece to the resource HUD's flight and removes its loot component.</summary>
    public void Loot()
    {
        Destroy(this);
        ResourceSystem.AddResourceToUI(transform, m_animator, resourceType, 1);
    }
}
