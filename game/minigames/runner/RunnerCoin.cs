using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>One coin of the runner's rows: spins, and pays one coin when the player runs through it.</summary>
public class RunnerCoin : Behaviour
{
    public const string ENABLE_TRIGGER = "Enable";
    public const string PLAYER_LAYER = "Player";

    /// <summary>Set in the scene.</summary>
    public Animator? m_animator;

    /// <summary>Paid since it was last shown: a player with more than one collider is paid once.</summary>
    public bool paid;

    static int playerLayer = -1;

    protected override void OnEnable()
    {
        paid = false;
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(ENABLE_TRIGGER);
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (m_animator != null) m_animator.speed = speed;
    }

    public void SetObjectInActive() => sceneObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (paid) return;
        if (playerLayer < 0) playerLayer = LayerMask.NameToLayer(PLAYER_LAYER);
        if (other.sceneObject.layer != playerLayer) return;
        paid = true;
        if (CoinsManager.instance != null) CoinsManager.instance.AddToPool(this);
        ResourceSystem.RefreshLoot(ResourceSystem.RESOURCE_TYPE.COIN, 1);
        sceneObject.SetActive(false);
    }
}
