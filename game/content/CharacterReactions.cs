using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The characters' reactions on the shared animator: the dress-up room's clap, twirl and wave, the
/// choice's spin and jump. Each is a base state entered from any state by its trigger, back to idle
/// at its end (sitting in a car is the characters' own "Sit").
/// </summary>
public static class CharacterReactions
{
    public sealed record Reaction(string state, string trigger, Func<AnimationClip> clip);

    public const string SPIN = "Spin", JUMP = "Jump";

    public static readonly IReadOnlyList<Reaction> all = new Reaction[]
    {
        new(PlayerDressUp.STATE_WAVE_ONCE, PlayerDressUp.TRIGGER_WAVE_ONCE, WaveOnce),
        new(PlayerDressUp.STATE_CLAP, PlayerDressUp.TRIGGER_CLAP, ClapTwice),
        new(PlayerDressUp.STATE_DRESS_UP, PlayerDressUp.TRIGGER_DRESS_UP, Twirl),
        new(SPIN, SPIN, Spin),
        new(JUMP, JUMP, () => HumanoidClips.Jump()),
    };

    static AnimationClip WaveOnce()
    {
        AnimationClip clip = new ClipBuilder(PlayerDressUp.STATE_WAVE_ONCE, 1.5f, false)
            .Pose(HumanoidRig.ArmR, 'z', (0, 6f), (0.2f, 150f), (0.8f, 150f), (1, 6f))
            .Swing(HumanoidRig.ForearmR, 'z', 25f, cycles: 3)
            .Swing(HumanoidRig.Head, 'z', 5f);
        return clip;
    }

    static AnimationClip ClapTwice()
    {
        AnimationClip clip = new ClipBuilder(PlayerDressUp.STATE_CLAP, 1.4f, false)
            .Pose(HumanoidRig.ArmL, 'x', (0, 0), (0.15f, -70f), (0.85f, -70f), (1, 0))
            .Pose(HumanoidRig.ArmR, 'x', (0, 0), (0.15f, -70f), (0.85f, -70f), (1, 0))
            .Swing(HumanoidRig.ArmL, 'y', 25f, offset: 25f, cycles: 4)
            .Swing(HumanoidRig.ArmR, 'y', 25f, offset: -25f, cycles: 4)
            .Bob(HumanoidRig.Hips, 'y', 0.02f, offset: 0.5f, cycles: 4);
        return clip;
    }

    /// <summary>A turn on the spot with the arms out, showing off the new outfit.</summary>
    static AnimationClip Twirl()
    {
        AnimationClip clip = new ClipBuilder(PlayerDressUp.STATE_DRESS_UP, 1.2f, false)
            .Pose(HumanoidRig.Hips, 'y', (0, 0), (0.85f, 360f), (1, 360f))
            .Pose(HumanoidRig.ArmL, 'z', (0, -6f), (0.2f, -80f), (0.8f, -80f), (1, -6f))
            .Pose(HumanoidRig.ArmR, 'z', (0, 6f), (0.2f, 80f), (0.8f, 80f), (1, 6f))
            .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (0.4f, 0.56f), (0.85f, 0.5f), (1, 0.5f));
        return clip;
    }

    /// <summary>A quick happy spin with both arms up.</summary>
    static AnimationClip Spin()
    {
        AnimationClip clip = new ClipBuilder(SPIN, 1f, false)
            .Pose(HumanoidRig.Hips, 'y', (0, 0), (0.8f, 360f), (1, 360f))
            .Pose(HumanoidRig.ArmL, 'z', (0, -6f), (0.3f, -150f), (0.8f, -150f), (1, -6f))
            .Pose(HumanoidRig.ArmR, 'z', (0, 6f), (0.3f, 150f), (0.8f, 150f), (1, 6f))
            .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (0.4f, 0.62f), (0.8f, 0.5f), (1, 0.5f));
        return clip;
    }
}
