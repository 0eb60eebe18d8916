using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One 2D drawing step. Rectangles are in window pixels with the origin at the bottom-left, y up.
/// Which fields matter depends on <see cref="kind"/>.
/// </summary>
public struct UiCommand
{
    public UiCommandKind kind;
    public Rect rect;
    public Color color;
    /// <summary>Quad and nine-slice: the texture (render textures included); none draws plain colour.</summary>
    public Texture? texture;
    /// <summary>Quad: the texture area in normalised coordinates, bottom-left origin.</summary>
    public Rect uv;
    /// <summary>Nine-slice: border in texture pixels (left, bottom, right, top).</summary>
    public Vector4 border;
    /// <summary>Nine-slice: screen pixels per texture pixel of the border. Rounded rect: corner radius in pixels.</summary>
    public float scale;
    /// <summary>Rounded rect and text: outline width in pixels (0 = none) and its colour.</summary>
    public float outlineWidth;
    public Color outlineColor;
    /// <summary>Quad: a special shader material ("_Alpha" mask, spotlight hole), or none.</summary>
    public Material? material;
    /// <summary>Text: one line, drawn from the top-left corner of <see cref="rect"/> (its width is advisory).</summary>
    public string? text;
    public float fontSize;
    public bool bold;
}
