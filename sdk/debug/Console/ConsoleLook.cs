using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The testers' tools' look: dark rounded cards over the game, so white rows and pure green, red and
/// yellow texts read, with pill buttons. Sizes are in the console canvas's 1280 × 720 layout.
/// </summary>
public static class ConsoleLook
{
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1280, 720);
    public static readonly Color card = new(0x2B / 255f, 0x2D / 255f, 0x42 / 255f, 0.94f);
    public static readonly Color well = new(0, 0, 0, 0.22f);
    public static readonly Color rowBack = new(1, 1, 1, 0.07f);
    public static readonly Color pill = Palette.roofBlue;
    public static readonly Color pillSelected = Palette.pink;
    public static readonly Color error = Color.Hex("FF6B6B");
    public static readonly Color assert = Color.Hex("FF7BAC");
    public static readonly Color warning = Color.Hex("F7C548");
    public const float TEXT_SIZE = 14;

    /// <summary>Colours of engine message rows by log type: error, assert, warning, log, exception.</summary>
    public static List<Color> LogColors() => new() { error, assert, warning, Color.white, error };

    /// <summary>A rounded rectangle whose corners have <paramref name="radius"/> layout units.</summary>
    public static Image Rounded(RectTransform rt, Color colour, float radius)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = UISprites.roundedRect;
        image.type = Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = radius / SpriteArtRadius;
        image.color = colour;
        return image;
    }

    const float SpriteArtRadius = SpriteArt.RoundedRadius;

    /// <summary>A white text of the tools' size that takes no presses.</summary>
    public static Label Text(string name, Transform parent, string text, float size = TEXT_SIZE, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UIFactory.CreateLabel(name, parent, text, size, alignment, Color.white);
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A pill button with a white caption, <paramref name="size"/> in layout units.</summary>
    public static Button Pill(string name, Transform parent, string caption, Vector2 size, Color? colour = null, float textSize = TEXT_SIZE)
    {
        var rt = UIFactory.CreateRect(name, parent, size);
        var face = Rounded(rt, colour ?? pill, size.Y / 2);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        var label = UIFactory.AddButtonCaption(rt, caption, textSize, 0);
        label.fontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>A clipped list that scrolls with the wheel and by dragging; its content stacks rows top down and grows with them.</summary>
    public static ScrollRect List(string name, RectTransform parent, float spacing = 4)
    {
        var rt = UIFactory.CreateRect(name, parent);
        UIFactory.Fill(rt);
        Rounded(rt, well, 12);
        var scroll = Scroll(rt, 6, horizontal: true, vertical: true);
        var content = scroll.content!;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        Stack<VerticalLayoutGroup>(content, spacing).padding = new RectOffset(4, 4, 4, 4);
        var fit = content.sceneObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return scroll;
    }

    /// <summary>A scroll view over <paramref name="rt"/>: a clipping viewport inset by <paramref name="margin"/> and an empty content.</summary>
    public static ScrollRect Scroll(RectTransform rt, float margin, bool horizontal, bool vertical)
    {
        var viewport = UIFactory.CreateRect("Viewport", rt);
        UIFactory.Fill(viewport, margin);
        viewport.sceneObject.AddComponent<Image>().color = Color.clear;
        viewport.sceneObject.AddComponent<RectMask>();
        var content = UIFactory.CreateRect("Content", viewport, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var scroll = rt.sceneObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        return scroll;
    }

    /// <summary>A row or column that places its children at their own sizes.</summary>
    public static T Stack<T>(RectTransform rt, float spacing) where T : HorizontalOrVerticalLayoutGroup
    {
        var group = rt.sceneObject.AddComponent<T>();
        group.childControlWidth = group.childControlHeight = false;
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        group.spacing = spacing;
        return group;
    }

    /// <summary>A row of pills along the top of a tab.</summary>
    public static RectTransform ButtonBar(RectTransform tab, float height = 32)
    {
        var bar = UIFactory.CreateRect("Buttons", tab, new Vector2(0, 1), Vector2.One, new Vector2(0, -height), Vector2.Zero);
        Stack<HorizontalLayoutGroup>(bar, 8);
        return bar;
    }
}
