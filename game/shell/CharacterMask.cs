using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Keeps a character visible behind buildings: every 0.2 s it finds the buildings in front of its
/// character and puts their renderers on the see-through layer that <see cref="TransparentFXCamera"/>
/// draws. On the player it follows the line of sight to the camera rig; on a town character
/// (<see cref="m_characterBinded"/>) it takes the buildings just in front of it while the player is near.
/// </summary>
public class CharacterMask : Behaviour
{
    public enum MASK_STATE { DISABLED = 0, ENABLED = 1 }

    /// <summary>Seconds between checks.</summary>
    public const float MASK_UPDATE_TIMER = 0.2f;
    /// <summary>A town character masks only while the player is within √80 of it.</summary>
    public const float PLAYER_RANGE_SQUARED = 80f;
    /// <summary>Buildings in front of a town character within √70 of it are masked.</summary>
    public const float BUILDING_RANGE_SQUARED = 70f;

    /// <summary>The line-of-sight check runs only while enabled.</summary>
    public MASK_STATE maskState { get; set; }
    /// <summary>Set by the town character that owns the mask; empty on the player.</summary>
    public Character? m_characterBinded { get; set; }
    /// <summary>Layers the player's line of sight tests.</summary>
    public LayerMask m_layerMask = LayerMask.GetMask("Default");

    /// <summary>Where the player's line of sight ends: the rig's camera.</summary>
    public Transform? m_camera;
    public float maskUpdateDeltaTimer;
    /// <summary>Set once the player's line of sight has hit something.</summary>
    public bool maskEnabled;
    /// <summary>The building made see-through for the player.</summary>
    public SceneObject? m_ObjectToMask;
    public Transform? m_player;
    public List<Building> m_buildingsMaskedByCharacter = new();

    protected override void Start()
    {
        var rig = PlayerCameraController.itself;
        if (rig == null) return;
        // The line of sight ends at the rig's camera: the rig itself stands at the point it looks at.
        m_camera = rig.m_camera != null ? rig.m_camera.transform : rig.transform;
        var player = GameManager.ReturnPlayerRefrence();
        m_player = player != null ? player.transform : null;
        m_buildingsMaskedByCharacter = new List<Building>();
    }

    protected override void Update()
    {
        if (maskState != MASK_STATE.ENABLED) return;
        bool bound = m_characterBinded != null;
        // The building view shows its own layer set-up: the player's building stays solid meanwhile.
        if (!bound && TransparentFXCamera.buildingMode) SetLayerForRenderers(TransparentFXCamera.RESTORED_LAYER);

        maskUpdateDeltaTimer += Time.deltaTime;
        if (maskUpdateDeltaTimer < MASK_UPDATE_TIMER) return;
        maskUpdateDeltaTimer = 0f;
        if (bound) CharacterMaskUpdate();
        else if (!TransparentFXCamera.buildingMode) MaskUpdate();
    }

    /// <summary>Stores the state; disabling restores the player's masked building.</summary>
    public void SetMaskState(MASK_STATE state)
    {
        maskState = state;
        if (state == MASK_STATE.DISABLED) SetMaskOff();
    }

    /// <summary>Restores the player's masked building, if any, and forgets it.</summary>
    public void SetMaskOff()
    {
        if (!maskEnabled) return;
        SetLayerForRenderers(TransparentFXCamera.RESTORED_LAYER);
        m_ObjectToMask = null;
        maskEnabled = false;
    }

    /// <summary>
    /// Moves every renderer under the player's masked building to <paramref name="layerName"/>, and lists
    /// it with the see-through camera ("TransparentFX") or unlists it ("Ignore Raycast").
    /// </summary>
    public void SetLayerForRenderers(string layerName)
    {
        if (m_ObjectToMask == null) return;
        SetLayer(m_ObjectToMask, LayerMask.NameToLayer(layerName));
        if (layerName == TransparentFXCamera.LAYER) TransparentFXCamera.AddMaskedBuildings(m_ObjectToMask);
        else if (layerName == TransparentFXCamera.RESTORED_LAYER) TransparentFXCamera.RemoveMaskedBuilding(m_ObjectToMask);
    }

    /// <summary>The player's check: the building whose collider stands between the player and the rig becomes see-through.</summary>
    public void MaskUpdate()
    {
        if (m_camera == null) return;
        var from = m_player != null ? m_player.position : transform.position;
        if (!Physics.Linecast(from, m_camera.position, out var hit, m_layerMask))
        {
            SetMaskOff();
            return;
        }
        if (hit.sceneObject == m_ObjectToMask) return;
        maskEnabled = true;
        // Building models keep their blocking colliders one level down: the model is the collider's parent.
        var parent = hit.transform!.parent;
        var building = parent != null ? parent.sceneObject : null;
        if (m_ObjectToMask != null && m_ObjectToMask != building)
        {
            SetLayerForRenderers(TransparentFXCamera.RESTORED_LAYER);
            m_ObjectToMask = null;
        }
        if (building == null) return;
        m_ObjectToMask = building;
        SetLayerForRenderers(TransparentFXCamera.LAYER);
    }

    // A town character: the buildings just in front of it (lower z), while the player is near.
    void CharacterMaskUpdate()
    {
        if (TransparentFXCamera.buildingMode)
        {
            foreach (var b in m_buildingsMaskedByCharacter) Release(b);
            m_buildingsMaskedByCharacter.Clear();
            return;
        }
        if (m_player == null || BuildingData.itself == null) return;
        var at = m_characterBinded!.transform.position;
        if (SquaredGroundDistance(at, m_player.position) > PLAYER_RANGE_SQUARED) return;
        foreach (var b in BuildingData.itself.m_allBuildingsOnMap)
        {
            // The list outlives the map's visit: back from an interior it still holds the buildings destroyed with the map.
            if (b == null) continue;
            var p = b.transform.position;
            if (p.Z < at.Z && SquaredGroundDistance(p, at) < BUILDING_RANGE_SQUARED)
            {
                b.SetRenderersActive(true, true);
                if (!m_buildingsMaskedByCharacter.Contains(b)) m_buildingsMaskedByCharacter.Add(b);
                TransparentFXCamera.AddMaskedBuildings(b.sceneObject);
            }
            else if (m_buildingsMaskedByCharacter.Remove(b)) Release(b);
        }
        // Destroyed buildings leave the list too.
        m_buildingsMaskedByCharacter.RemoveAll(b => b == null);
    }

    static void Release(Building b)
    {
        if (b == null) return;
        b.SetRenderersActive(true, false);
        TransparentFXCamera.RemoveMaskedBuilding(b.sceneObject);
    }

    static float SquaredGroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Puts the objects of every renderer under <paramref name="root"/> on <paramref name="layer"/>.</summary>
    internal static void SetLayer(SceneObject root, int layer)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(true)) r.sceneObject.layer = layer;
    }
}
