namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (a layout group or a label on the same object).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(int axis)
    {
        if (transform is not RectTransform rt) return;
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.rect.width : rt.rect.height;
        if (Math.Abs(current - size) > 0.0001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
