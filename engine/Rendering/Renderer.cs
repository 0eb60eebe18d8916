using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything the backend draws. A renderer draws while it is enabled and its object is active,
/// on the layer of its object, with material i on sub-mesh i.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] _materials = [];
    // A copy instances its materials again on first use rather than sharing the original's instances.
    [NonSerialized] bool _instanced;

    public bool enabled = true;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    /// <summary>Among alpha-blended renderers, a higher order draws later (over the others).</summary>
    public int sortingOrder;

    static Material? s_default;
    /// <summary>What a renderer without a material draws with.</summary>
    internal static Material defaultMaterial => s_default ??= new Material(Shader.Lit) { name = "Default-Material" };

    internal override void EngineEnable() => RenderRegistry.Add(RenderRegistry.renderers, this);
    internal override void EngineDisable() => RenderRegistry.Remove(RenderRegistry.renderers, this);

    public bool isVisible => enabled && !isDestroyed && sceneObject.activeInHierarchy;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else { _materials = (Material?[])_materials.Clone(); _materials[0] = value; }
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value == null ? [] : (Material?[])value.Clone(); _instanced = false; }
    }

    /// <summary>This renderer's own copy of its first material (made on first use, as later edits stay local).</summary>
    public Material? material
    {
        get { Instance(); return sharedMaterial; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials.</summary>
    public Material?[] materials
    {
        get { Instance(); return sharedMaterials; }
        set { sharedMaterials = value; _instanced = true; }
    }

    void Instance()
    {
        if (_instanced) return;
        _instanced = true;
        var copy = new Material?[_materials.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            var m = _materials[i];
            copy[i] = m == null ? null : new Material(m) { name = m.name + " (Instance)" };
        }
        _materials = copy;
    }

    internal ReadOnlySpan<Material?> materialSpan => _materials;

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetMesh(null);
            if (mesh == null) return new Bounds(transform.position, Vector3.Zero);
            return TransformBounds(mesh.bounds, GetMatrix(null));
        }
    }

    internal static Bounds TransformBounds(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        var e = b.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    /// <summary>Called once a frame before any camera draws (trails sample their position here).</summary>
    internal virtual void PrepareFrame() { }

    /// <summary>The mesh to draw for a camera (none: the renderer draws nothing); null camera asks for bounds.</summary>
    internal abstract Mesh? GetMesh(Camera? camera);

    /// <summary>Local-to-world matrix of the mesh for a camera.</summary>
    internal virtual Matrix4x4 GetMatrix(Camera? camera) => transform.localToWorldMatrix;

    /// <summary>Both faces drawn (ribbons, sprites).</summary>
    internal virtual bool doubleSided => false;

    /// <summary>The material of a sub-mesh; a sub-mesh without one is not drawn (a renderer with none draws its first in white).</summary>
    internal virtual Material? GetDrawMaterial(int subMesh)
    {
        if (subMesh < _materials.Length) return _materials[subMesh];
        return _materials.Length == 0 && subMesh == 0 ? defaultMaterial : null;
    }
}
