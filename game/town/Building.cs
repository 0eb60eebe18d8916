using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>A building on the map. Only what the scene doors and the see-through of buildings use so far.</summary>
public class Building : Behaviour
{
    /// <summary>The template the building was made from; its transform is the object of building events.</summary>
    public SceneObject? m_itselfBuildable;
    /// <summary>The house model.</summary>
    public SceneObject? m_buildingPlaceholder;

    [NonSerialized] MeshRenderer[]? m_renderers;
    [NonSerialized] ParticleSystem[]? m_particles;

    /// <summary>
    /// Shows or hides the house model's renderers and particles, and puts the renderers on
    /// "TransparentFX" (<paramref name="setAsTransparent"/>) or "Default". The parts are collected on the first call.
    /// </summary>
    public void SetRenderersActive(bool state, bool setAsTransparent)
    {
        if (m_renderers == null)
        {
            var model = m_buildingPlaceholder != null ? m_buildingPlaceholder : sceneObject;
            m_renderers = model.GetComponentsInChildren<MeshRenderer>(true);
            m_particles = model.GetComponentsInChildren<ParticleSystem>(true);
        }
        int layer = LayerMask.NameToLayer(setAsTransparent ? "TransparentFX" : "Default");
        foreach (var r in m_renderers)
        {
            if (r == null) continue;
            r.enabled = state;
            r.sceneObject.layer = layer;
        }
        foreach (var p in m_particles!)
            if (p != null) p.sceneObject.SetActive(state);
    }
}
