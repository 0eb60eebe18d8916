/*
 * Start creates one 256 by 256 texture, makes the camera render into it and sets the same texture
 * on the renderer's material, so the surface follows the camera with no per-frame code here. The
 * texture is held until OnDestroy releases it.
 */
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A mirror: its camera's live view drawn on its surface through a small render texture.</summary>
public class MirrorObject : Behaviour
{
    public const int TEXTURE_SIZE = 256;

    public Camera? mirror_camera;
    public MeshRenderer? mirror_mesh_renderer;
    public RenderTexture? render_texture;

    protected override void Start()
    {
        render_texture = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE, 16, RenderTextureFormat.ARGB32);
        render_texture.Create();
        if (mirror_camera != null)
        {
            mirror_camera.enabled = true;
            mirror_camera.targetTexture = render_texture;
        }
        if (mirror_mesh_renderer != null)
        {
            var material = mirror_mesh_renderer.material;
            if (material != null) material.mainTexture = render_texture;
        }
    }

    protected override void OnDestroy()
    {
        // Still null if the object goes before Start ran.
        if (render_texture != null) render_texture.Release();
    }
}
