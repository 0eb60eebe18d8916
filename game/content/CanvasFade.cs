using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>Lets an animation clip fade a canvas group: the clip's "alpha" value becomes the group's alpha.</summary>
public class CanvasFade : Behaviour, IAnimatedProperties
{
    public const string ALPHA = "alpha";

    public CanvasGroup? group;

    public void SetAnimatedFloat(string property, float value)
    {
        if (property != ALPHA) return;
        if (group == null) group = GetComponent<CanvasGroup>();
        if (group != null) group.alpha = value;
    }
}
