using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>The minimap: a top-down camera draws into a small texture that a HUD image shows.</summary>
public class TrackMinimap : Behaviour
{
    public const int SIZE = 256, DEPTH_BITS = 16;

    public Camera? top_down_camera;
    public RawImage? image_canvas;
    public RenderTexture? render_texture;

    protected override void Start()
    {
        render_texture = new RenderTexture(SIZE, SIZE, DEPTH_BITS, RenderTextureFormat.ARGB32);
        render_texture.Create();
        if (top_down_camera != null) top_down_camera.targetTexture = render_texture;
        if (image_canvas != null) image_canvas.texture = render_texture;
    }
}
