using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>A rocket pickup of the runner's boss segment: the player running into it launches a missile at the boss.</summary>
public class RocketPickup : Behaviour
{
    public const string APPEAR_TRIGGER = "Appear";
    public const string DISAPPEAR_TRIGGER = "Disappear";

    public Animator? m_animator;
    /// <summary>The missile template (set in the scene).</summary>
    public SceneObject? m_missile;

    static int playerLayer = -1;

    protected override void Start() => m_animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(APPEAR_TRIGGER);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (playerLayer < 0) playerLayer = LayerMask.NameToLayer(RunnerCoin.PLAYER_LAYER);
        if (other.sceneObject.layer != playerLayer || !sceneObject.activeSelf) return;
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(DISAPPEAR_TRIGGER);
        if (m_missile != null) Instantiate(m_missile, transform.position, m_missile.transform.rotation);
        BossRunner.AddRocketToPool(sceneObject);
    }
}
