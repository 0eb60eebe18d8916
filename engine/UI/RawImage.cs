using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws any texture, render textures included, over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        if (texture is null || rt == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    protected override void OnDraw(UiDrawList list, Color color)
    {
        if (texture is RenderTexture rtex && !rtex.IsCreated()) return;
        list.Quad(ToScreen(rectTransform!.rect), color, texture, uvRect, material);
    }
}
