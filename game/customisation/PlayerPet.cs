using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The spawned pet. Only what is called so far: its type and hop curve (the pet records) and running
/// in place, stopping and a hop (the runner).
/// </summary>
public class PlayerPet : Behaviour
{
    public const string SPEED = "Speed";
    public const string JUMP_TRIGGER = "Jump";

    public PetManager.PET_TYPE petType;
    /// <summary>Height of a hop over its progress 0..1.</summary>
    public AnimationCurve m_jumpCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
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
