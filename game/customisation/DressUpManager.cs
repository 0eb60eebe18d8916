using Engine;

namespace Game;

/// <summary>The dress-up screen of the character-selection scene (being built).</summary>
public class DressUpManager : Behaviour
{
    public static DressUpManager? itself;
    public SceneObject? item_effect;
    public AnimationCurve? animation_curve;
    public static readonly AnimationCurve DefaultPopCurve = new(new Keyframe(0, 0), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f), new Keyframe(1, 1));

    public PlayerDressUp? GetPlayerDressup() => null;

    public void RefreshButtons(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type) { }
}
