using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>The pet that follows the player. Only what the runner calls so far: running in place, stopping and a hop.</summary>
public class PlayerPet : Behaviour
{
    public const string SPEED = "Speed";
    public const string JUMP_TRIGGER = "Jump";

    /// <summary>The pet's shadow, set by the runner.</summary>
    public SpriteRenderer? m_petShadow;

    Animator? Animator => GetComponent<Animator>();

    public void SetRunningInPlace() => SetSpeed(1f);

    public void StopWalking() => SetSpeed(0f);

    public void Jump()
    {
        var animator = Animator;
        if (animator != null && animator.isInitialized) animator.SetTrigger(JUMP_TRIGGER);
    }

    void SetSpeed(float speed)
    {
        var animator = Animator;
        if (animator != null && animator.isInitialized) animator.SetFloat(SPEED, speed);
    }
}
