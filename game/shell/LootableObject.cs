using System.Numerics;
using Engine;

namespace Game;

/// <summary>A resource piece scattered on the ground. Only what the resource HUD calls so far.</summary>
public class LootableObject : Behaviour
{
    public ResourceSystem.RESOURCE_TYPE resourceType;

    /// <summary>Drops the piece at <paramref name="target"/>; it is collected at once.</summary>
    public void DropLoot(Vector3 target, bool withOutline)
    {
        transform.position = target;
        Destroy(this);
        ResourceSystem.AddResourceToUI(transform, GetComponent<Engine.Animation.Animator>(), resourceType, 1);
    }
}
