/*
 * Measures and places children in a line, with isVertical from the subclass choosing the
 * direction. CalculateLayout combines the children's sizes into the group's own, and SetLayout
 * divides the rectangle's actual size among them. Each handles one axis per call, 0 for width and
 * 1 for height, and treats the stacking axis differently from the one across it.
 */
namespace Engine.UI;

/// <summary>Stacks the children in a row or a column with spacing; optionally sizes them and shares spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    protected abstract bool isVertical { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    public override AxisSizes CalculateLayout(int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // True on the stacking axis: axis 1 for a column, axis 0 for a row.
        bool along = (axis == 1) == isVertical;
        float min = 0, pref = 0, flex = 0;
        var children = SizingChildren();
        for (int i = 0; i < children.Count; i++)
        {
            var s = ChildSizes(children[i], axis, Control(axis), Expand(axis));
            // Spacing is added between children only: three of 50 with spacing 10 make 170 before
            // padding.
            if (along) { min += s.min; pref += s.preferred; flex += s.flexible; if (i > 0) { min += spacing; pref += spacing; } }
            else { min = Math.Max(min, s.min); pref = Math.Max(pref, s.preferred); flex = Math.Max(flex, s.flexible); }
        }
        // Keeps the preferred size from falling below the minimum.
        return new AxisSizes(min + pad, Math.Max(min, pref) + pad, flex);
    }

    public override void SetLayout(int axis)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var children = PlacingChildren();
        float size = axis == 0 ? rt.rect.width : rt.rect.height;
        float start = axis == 0 ? padding.left : padding.top;
        float end = axis == 0 ? padding.right : padding.bottom;
        float align = LayoutMath.AlignmentOnAxis(childAlignment, axis);
        bool control = Control(axis);
        if ((axis == 1) == isVertical)
        {
            // Filled in child order, so index i means the same child in children, sizes and
            // placed.
            var sizes = ChildSizesBuffer();
            for (int i = 0; i < children.Count; i++) sizes.Add(ChildSizes(children[i], axis, control, Expand(axis)));
            var placed = StackBuffer(children.Count);
            LayoutMath.Stack(sizes, size, start, end, spacing, align, placed);
            for (int i = 0; i < children.Count; i++)
            {
                if (control) SetChildAlongAxis(children[i], axis, placed[i].pos, placed[i].size);
                else
                {
                    // The child keeps its own size and is aligned inside its slot: 60 in a slot of
                    // 100 with align 0.5 moves by 20.
                    float actual = sizes[i].preferred;
                    SetChildAlongAxis(children[i], axis, placed[i].pos + (placed[i].size - actual) * align, null);
                }
            }
        }
        else
        {
            // Across the stack each child is placed on its own, against the group's full size, so
            // siblings don't affect one another.
            foreach (var c in children)
            {
                var s = ChildSizes(c, axis, control, Expand(axis));
                var (pos, sz) = LayoutMath.Across(s, size, start, end, align);
                if (control) SetChildAlongAxis(c, axis, pos, sz);
                else
                {
                    float actual = axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
                    SetChildAlongAxis(c, axis, pos + (sz - actual) * align, null);
                }
            }
        }
    }
}
