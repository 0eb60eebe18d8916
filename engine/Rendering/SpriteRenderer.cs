using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A sprite as a quad in the object's XY plane (size in world units from the sprite's pixels per unit),
/// or, as a billboard, turned to face each camera.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [NonSerialized] Mesh? _mesh;
    [NonSerialized] Material? _auto;
    [NonSerialized] (Sprite? sprite, bool fx, bool fy, Color color) _built;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>Face every camera instead of lying in the object's XY plane.</summary>
    public bool billboard;

    public SpriteRenderer() { shadowCastingMode = ShadowCastingMode.Off; }

    internal override bool doubleSided => true;

    internal override Mesh? GetMesh(Camera? camera)
    {
        if (sprite == null) return null;
        if (_mesh == null || !ReferenceEquals(_built.sprite, sprite) || _built.fx != flipX || _built.fy != flipY || _built.color != color)
        {
            _mesh ??= new Mesh("Sprite");
            var s = sprite.size;
            var pv = new Vector2(sprite.pivot.X / sprite.pixelsPerUnit, sprite.pivot.Y / sprite.pixelsPerUnit);
            float x0 = -pv.X, x1 = s.X - pv.X, y0 = -pv.Y, y1 = s.Y - pv.Y;
            var uv = sprite.uvRect;
            float u0 = flipX ? uv.xMax : uv.xMin, u1 = flipX ? uv.xMin : uv.xMax;
            float v0 = flipY ? uv.yMax : uv.yMin, v1 = flipY ? uv.yMin : uv.yMax;
            var n = -Vector3.UnitZ;
            var c = (Color32)color;
            _mesh.Assign(
                [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)],
                [n, n, n, n],
                [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)],
                [c, c, c, c],
                [[0, 3, 2, 0, 2, 1]]);
            _built = (sprite, flipX, flipY, color);
        }
        return _mesh;
    }

    internal override Matrix4x4 GetMatrix(Camera? camera)
    {
        if (!billboard || camera == null) return transform.localToWorldMatrix;
        // Face the camera: the quad's front (−Z) toward the viewer, keeping the object's scale and position.
        return Matrix4x4.CreateScale(transform.lossyScale) * Matrix4x4.CreateFromQuaternion(camera.transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
    }

    internal override Material? GetDrawMaterial(int subMesh)
    {
        if (subMesh != 0) return null;
        var m = sharedMaterial;
        if (m != null) return m;
        _auto ??= new Material(Shader.Sprite) { name = "Sprite-Default" };
        _auto.mainTexture = sprite != null ? sprite.texture : null;
        return _auto;
    }
}
