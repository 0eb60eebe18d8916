using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// Where content meets the behaviour classes: one place that puts a Part's component on a model with
/// the values an editor would set, so templates and scenes read as data.
/// </summary>
public static class Wiring
{
    /// <summary>Makes <paramref name="o"/> usable from within <paramref name="radius"/>, ringed at <paramref name="highlight"/> (the object itself by default).</summary>
    public static InteractableObject Usable(SceneObject o, float radius, Transform? highlight = null)
    {
        var interactable = o.GetComponent<InteractableObject>();
        if (interactable == null) interactable = o.AddComponent<InteractableObject>();
        interactable.interactionRadius = radius;
        interactable.m_objectToHighlight = highlight != null ? highlight : o.transform;
        return interactable;
    }

    /// <summary>Makes the box on <paramref name="o"/> an occupied zone writing the two flags into its cells.</summary>
    public static OcuppiedZone Zone(SceneObject o, bool isWalkable, bool canBuildPath)
    {
        var zone = o.AddComponent<OcuppiedZone>();
        var box = o.GetComponent<BoxCollider>()!;
        // The zone reads the box's extent only; it takes no part in the simulation.
        box.enabled = false;
        zone.m_occupiedZone = new List<BoxCollider> { box };
        zone.isWalkable = isWalkable;
        zone.canBuildPath = canBuildPath;
        return zone;
    }
}
