using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A building on the map. So far the values its template carries, what the scene doors read and the
/// see-through of buildings; the building issue grows the construction here.
/// </summary>
public class Building : Behaviour
{
    public enum BUILDING_STATE { PLANNING = 0, CONSTRUCTION = 1, BUILT = 2 }

    /// <summary>Footprint in cells, width in x and depth in z; both even.</summary>
    public Vector2Int buildingSize;
    /// <summary>The price.</summary>
    public List<Resource> m_resourceNeeded = new();
    /// <summary>Seconds of construction.</summary>
    public int buildTime;
    /// <summary>The kind of town character that moves in once it is built.</summary>
    public Character.NPC_TYPE m_houseOwner;
    /// <summary>Where the owner stands once housed.</summary>
    public Transform? m_characterPlaceholder;
    /// <summary>Template of the construction site.</summary>
    public SceneObject? m_constructionSite;
    /// <summary>Marker shown over the preview.</summary>
    public SceneObject? m_ArrowPlaceholder;
    /// <summary>The object holding the house model.</summary>
    public SceneObject? m_buildingPlaceholder;
    /// <summary>Template of the completion particles.</summary>
    public SceneObject? m_builtParticle;
    public Animator? m_animator;
    /// <summary>Template of the countdown display.</summary>
    public SceneObject? m_buildingTimer;
    /// <summary>Optional template placed 5 units in front of the finished house.</summary>
    public SceneObject? object_to_add;
    /// <summary>The door trigger.</summary>
    public SceneObject? entrance_object;
    public SceneObject? m_buildingShadow;
    public SceneObject? m_showWhenBuilt;
    public SceneObject? m_colliders;
    /// <summary>The building's occupied zone: the body, not the door row.</summary>
    public SceneObject? m_ocuppiedZone;
    /// <summary>Offset from the building's position to the cell where its path starts.</summary>
    public Vector2Int pathConnectionNode;
    public SceneObject? m_groundPath;

    public BUILDING_STATE buildingState;

    /// <summary>A side object stands this far in front of the finished house.</summary>
    public const float SIDE_OBJECT_DISTANCE = 5f;

    /// <summary>The template the building was made from; its transform is the object of building events.</summary>
    public SceneObject? m_itselfBuildable;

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

    /// <summary>
    /// Places <see cref="object_to_add"/> in front of the finished house, unrotated. A car is placed only
    /// when the scene has none yet, and as the selected model (the building's <see cref="CarPrefabsList"/>).
    /// </summary>
    public void AddSideObject()
    {
        var template = object_to_add;
        if (template == null) return;
        if (template.GetComponent<CarController>() != null)
        {
            if (FindObjectOfType<CarController>() != null) return;
            var list = GetComponent<CarPrefabsList>();
            var current = list != null ? list.ReturnCurrentCar() : null;
            if (current != null) template = current;
        }
        Instantiate(template, transform.position + transform.forward * SIDE_OBJECT_DISTANCE, System.Numerics.Quaternion.Identity);
    }
}
