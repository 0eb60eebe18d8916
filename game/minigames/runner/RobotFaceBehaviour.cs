using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The boss's face: a sheet of expressions side by side, shown one at a time by its texture offset (the boss's animation sets it).</summary>
public class RobotFaceBehaviour : Behaviour
{
    // Set in the scene.
    public Material? m_material;
    public Renderer? m_faceRenderer;

    public Material? m_faceMaterial;

    protected override void Start()
    {
        m_faceMaterial = m_material;
        if (m_faceRenderer == null) m_faceRenderer = GetComponent<Renderer>();
        if (m_faceRenderer == null || m_material == null) return;
        var materials = m_faceRenderer.sharedMaterials;
        if (materials.Length < 2) Array.Resize(ref materials, 2);
        materials[1] = m_material;
        m_faceRenderer.sharedMaterials = materials;
    }

    /// <summary>Shows the expression at horizontal offset <paramref name="target"/> of the sheet.</summary>
    public void SetFaceOffset(float target)
    {
        var face = m_faceMaterial != null ? m_faceMaterial : m_material;
        if (face != null) face.mainTextureOffset = new Vector2(target, 0);
    }
}
