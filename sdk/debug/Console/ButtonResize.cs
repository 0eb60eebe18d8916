using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>On a portrait screen a console button takes one fixed size, so the bar of buttons stays usable.</summary>
public class ButtonResize : Behaviour
{
    public RectTransform? rt;

    protected override void OnEnable()
    {
        if (rt != null && Screen.width < Screen.height) rt.sizeDelta = new Vector2(125, 40);
    }
}
