using Engine;

namespace Game;

/// <summary>The spawned pet. Only what the pet records read so far: its type and its hop curve.</summary>
public class PlayerPet : Behaviour
{
    public PetManager.PET_TYPE petType;
    /// <summary>Height of a hop over its progress 0..1.</summary>
    public AnimationCurve m_jumpCurve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
}
