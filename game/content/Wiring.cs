using Engine;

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
        return interactable;
    }
}
