using Engine;

namespace Game;

/// <summary>A one-shot effect's copy removes itself once it has played.</summary>
public class EffectLifetime : Behaviour
{
    public float seconds = 2f;

    protected override void Start() => Destroy(sceneObject, seconds);
}
