using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A house on the world grid. It is a preview that follows the pointer in building mode, then a
/// construction site with a countdown, then the finished house that opens its door, takes in its
/// owner and may put a car or another object beside it. Constructions are saved as records and
/// rebuilt when the map loads, the countdown reduced by the time spent elsewhere.
/// </summary>
public class Building : Behaviour
{
    public enum BUILDING_STATE { PLANNING = 0, CONSTRUCTION = 1, BUILT = 2 }

    /// <summary>The building counter in the engine's preferences store.</summary>
    public const string BUILDING_ID_KEY = "BuildingId";
    public const string DESTROY_TRIGGER = "Destroy";
    public const string POP_IN_TRIGGER = "PopIn";
    /// <summary>How long the site shrinks before the house pops up, and how long the house stands before its owner arrives.</summary>
    public const float SITE_REMOVAL_DELAY = 0.58f, OWNER_DELAY = 0.7f;
    /// <summary>A car closer than this to a building is moved out of the way.</summary>
    public const float CAR_CLEARANCE = 4.5f;
    /// <summary>Side objects stand this far in front; a car out of the way this far south.</summary>
    public const float SIDE_OBJECT_DISTANCE = 5f;
    /// <summary>Targets farther than this from the building are never moved.</summary>
    public const float TARGET_SEARCH_DISTANCE = 8f;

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
    /// <summary>Template of the construction site; the site itself once construction starts.</summary>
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
    /// <summary>Unique per construction; 0 until construction starts (the map's own houses keep 0).</summary>
    public int buildingId;
    public int buildTimeLeft;

    /// <summary>The template the building was made from; its transform is the object of building events.</summary>
    public SceneObject? m_itselfBuildable;

    /// <summary>The footprint cells, dx outer and dz inner.</summary>
    [NonSerialized] public List<WorldGrid.Node> m_nodesOccupied = new();
    /// <summary>The building its path was joined to (this visit only).</summary>
    [NonSerialized] public Building? m_connectedWith;
    /// <summary>The owner who moved in.</summary>
    [NonSerialized] public Transform? house_character;
    [NonSerialized] BuildingTimer? m_timer;
    // The door opened and the side object placed (a restored or just finished house does it before its start).
    [NonSerialized] bool opened;

    [NonSerialized] MeshRenderer[]? m_renderers;
    [NonSerialized] ParticleSystem[]? m_particles;

    protected override void Start()
    {
        if (buildingState != BUILDING_STATE.BUILT)
        {
            SetEntranceActive(false);
            if (m_showWhenBuilt != null) m_showWhenBuilt.SetActive(false);
            if (m_colliders != null) m_colliders.SetActive(false);
        }
        else if (!opened)
        {
            // A house standing finished in the scene: its door works and its side object stands; it takes nobody in.
            SetEntranceActive(true);
            AddSideObject();
        }
    }

    // ---- the preview ----

    /// <summary>
    /// Snaps the building to the grid under <paramref name="position"/> (it stands on the shared corner of
    /// its four middle cells) and tests its footprint: every cell on the grid, no building on it and
    /// path-buildable. A refused footprint leaves the list empty.
    /// </summary>
    public bool CheckIfAvailable(Vector3 position)
    {
        int x0 = Mathx.CeilToInt(position.X), z0 = Mathx.CeilToInt(position.Z);
        SetPosition(x0, z0);
        m_nodesOccupied.Clear();
        var grid = WorldGrid.itself;
        var centre = grid != null ? grid.ReturnAtPosition(x0, z0) : null;
        if (centre == null) return false;
        var (ix, iz) = centre.ReturnNodeIndex();
        int w = buildingSize.x, d = buildingSize.y;
        for (int dx = -w / 2; dx < w / 2; dx++)
            for (int dz = -d / 2; dz < d / 2; dz++)
            {
                var node = grid!.ReturnNodeByIndex(ix + dx, iz + dz);
                if (node == null || node.m_buildingBinded != null || !node.canBuildPath)
                {
                    m_nodesOccupied.Clear();
                    return false;
                }
                m_nodesOccupied.Add(node);
            }
        return true;
    }

    /// <summary>Puts the building at world (x − 0.5, 0, z − 0.5).</summary>
    public void SetPosition(int x, int z) => transform.position = new Vector3(x - 0.5f, 0, z - 0.5f);

    // ---- construction ----

    /// <summary>The player confirmed the preview: the price flies from the HUD to the site and construction starts.</summary>
    public void ConstructAnimation()
    {
        SetRenderersActive(false, false);
        CreateSite();
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player.transform.position = FindPositionForTarget(player.transform, false);
        FindPlaceForCharacters();
        if (m_ArrowPlaceholder != null) m_ArrowPlaceholder.SetActive(false);
        foreach (var price in m_resourceNeeded)
            ResourceSystem.RemoveResourceFromUI(price.resourceType, price.resourceCount, transform);
        StartConstructing(false);
    }

    /// <summary>The site replaces its template, at the building's own origin.</summary>
    void CreateSite()
    {
        if (m_constructionSite == null || m_constructionSite.transform.parent == transform) return;
        var site = Instantiate(m_constructionSite, transform);
        site.transform.localPosition = Vector3.Zero;
        site.transform.localRotation = Quaternion.Identity;
        m_constructionSite = site;
    }

    /// <summary>Turns the building into a site with its countdown; a new one (not <paramref name="isLoadFromData"/>) is announced, recorded and numbered.</summary>
    public void StartConstructing(bool isLoadFromData)
    {
        if (m_colliders != null) m_colliders.SetActive(true);
        if (isLoadFromData)
        {
            if (m_ArrowPlaceholder != null) m_ArrowPlaceholder.SetActive(false);
            CreateSite();
        }
        else
        {
            buildTimeLeft = buildTime;
            var player = GameManager.ReturnPlayerRefrence();
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CONSTRUCT, BuildableTransform(), null));
            if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_IN);
            PathTileManager.RefreshPath();
            buildingId = NextBuildingId();
            BuildingData.AddNewBuilding(Record(), this);
            var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
            if (sounds != null) sounds.PlayOneShot(sounds.building_starts);
        }
        FindPlaceForCar();
        buildingState = BUILDING_STATE.CONSTRUCTION;
        if (m_buildingShadow != null) m_buildingShadow.SetActive(false);
        AddTimer();
        foreach (var node in m_nodesOccupied)
        {
            var bound = node.m_objectBinded;
            if (bound != null && bound.GetComponent<Character>() == null) RemoveFromMap(bound);
            node.SetOccupied(sceneObject, true, false, true);
            node.m_buildingBinded = this;
        }
        SwitchOnZone();
        Mount.RefreshAllMountsPosition();
    }

    /// <summary>
    /// The next construction number: one past both the stored counter and every record's number (so
    /// lost preferences never give a number twice), written back.
    /// </summary>
    public static int NextBuildingId()
    {
        int highest = Prefs.GetInt(BUILDING_ID_KEY, 0);
        var data = BuildingData.itself;
        if (data != null)
            foreach (var record in data.m_allBuildings)
                if (record != null && record.buildingId > highest) highest = record.buildingId;
        int id = highest + 1;
        Prefs.SetInt(BUILDING_ID_KEY, id);
        return id;
    }

    /// <summary>The saved record of this construction: footprint as grid indices, template name, place, time left, scene and number.</summary>
    BuildingData.SingleBuilding Record()
    {
        var cells = new Vector2Int[m_nodesOccupied.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var (x, z) = m_nodesOccupied[i].ReturnNodeIndex();
            cells[i] = new Vector2Int(x, z);
        }
        return new BuildingData.SingleBuilding
        {
            sceneIndex = GameManager.itself != null ? (int)GameManager.itself.scene_type : (int)SceneList.SCENE_INDEX.MAIN_MAP,
            nodesOccupied = cells,
            buildingPrefabName = m_itselfBuildable != null ? m_itselfBuildable.name : sceneObject.name,
            buildingPosition = transform.position,
            buildingId = buildingId,
            timeLeft = buildTimeLeft,
        };
    }

    Transform? BuildableTransform() => m_itselfBuildable != null ? m_itselfBuildable.transform : null;

    /// <summary>The occupied zone stays where it is in the world and marks its cells when it first runs.</summary>
    void SwitchOnZone()
    {
        if (m_ocuppiedZone == null) return;
        m_ocuppiedZone.transform.SetParent(null, true);
        m_ocuppiedZone.SetActive(true);
    }

    /// <summary>Creates the countdown and starts it.</summary>
    public void AddTimer()
    {
        if (m_buildingTimer == null) return;
        var made = Instantiate(m_buildingTimer);
        m_timer = made.GetComponent<BuildingTimer>();
        if (m_timer != null) m_timer.Init(this, buildTime, buildTimeLeft);
    }

    /// <summary>
    /// Removes an object that stands where a house or a path goes; a tree, rock or item with a fixed id
    /// is recorded as removed, so it does not stand inside the house again after a reload.
    /// </summary>
    public static void RemoveFromMap(SceneObject bound)
    {
        var interactable = bound.GetComponentInChildren<InteractableObject>(true);
        if (interactable != null)
        {
            var type = interactable.GetComponent<PickableItem>() != null ? MapData.MapObject.MAP_OBJECT_TYPE.PICKABLE : MapData.MapObject.MAP_OBJECT_TYPE.RESOURCE;
            MapData.AddEntry(interactable, MapData.MapObject.MAP_OBJECT_STATE.REMOVED, type);
        }
        Destroy(bound);
        InteractableObject.RefreshInteractableObjects();
    }

    // ---- completion ----

    /// <summary>The countdown ran out: the site goes with confetti, the house pops up and its owner moves in.</summary>
    public void Build()
    {
        if (m_colliders != null) m_colliders.SetActive(true);
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        buildingState = BUILDING_STATE.BUILT;
        var site = m_constructionSite != null ? m_constructionSite.GetComponent<Animator>() : null;
        if (site != null && site.isInitialized) site.SetTrigger(DESTROY_TRIGGER);
        if (m_builtParticle != null)
        {
            var burst = Instantiate(m_builtParticle, transform.position + Vector3.UnitY, Quaternion.Identity);
            var particles = burst.GetComponent<ParticleSystem>();
            if (particles != null) particles.Play();
        }
        // Timed calls, not a coroutine: a house hidden by a close-up meanwhile finishes when it shows again.
        Invoke(ShowHouse, SITE_REMOVAL_DELAY);
        OpenUp();
    }

    /// <summary>The site has shrunk: it goes, the house pops up and counts as built; its owner follows.</summary>
    void ShowHouse()
    {
        if (m_constructionSite != null && m_constructionSite.transform.parent == transform) Destroy(m_constructionSite);
        if (m_animator != null)
        {
            m_animator.sceneObject.SetActive(true);
            if (m_animator.isInitialized) m_animator.SetTrigger(POP_IN_TRIGGER);
        }
        if (m_buildingShadow != null) m_buildingShadow.SetActive(true);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.BUILD, BuildableTransform(), null));
        SetRenderersActive(true, false);
        Invoke(AssignCharacter, OWNER_DELAY);
    }

    /// <summary>The finished house's door, side object and garden.</summary>
    void OpenUp()
    {
        opened = true;
        SetEntranceActive(true);
        AddSideObject();
        if (m_showWhenBuilt != null) m_showWhenBuilt.SetActive(true);
    }

    /// <summary>Switches the door; an opened door that changes scenes is made responsive.</summary>
    public void SetEntranceActive(bool state)
    {
        if (entrance_object == null) return;
        entrance_object.SetActive(state);
        if (!state) return;
        var door = entrance_object.GetComponent<TransitionRadius>();
        if (door != null) door.SetTransitionResponsive(true);
    }


    /// <summary>The owner moves in at its marker; a house for anyone but a casual owner also gets a casual neighbour beside it.</summary>
    public void AssignCharacter()
    {
        var owner = Character.AssignCharacterToHouse(m_houseOwner);
        var marker = m_characterPlaceholder;
        if (m_houseOwner != Character.NPC_TYPE.CASUAL)
        {
            var casual = Character.AssignCharacterToHouse(Character.NPC_TYPE.CASUAL);
            if (casual != null && marker != null)
            {
                casual.position = marker.position + marker.right;
                casual.rotation = Mathx.LookRotation(marker.forward);
            }
        }
        if (owner == null) return;
        if (marker != null)
        {
            owner.position = marker.position;
            owner.rotation = Mathx.LookRotation(marker.forward);
        }
        house_character = owner;
    }

    // ---- moving others out of the way ----

    /// <summary>The town car, when it stands within 4.5 of a listed building, moves 5 south of that building and is saved there.</summary>
    public void FindPlaceForCar()
    {
        var car = GameManager.itself != null ? GameManager.itself.m_carController : null;
        var data = BuildingData.itself;
        if (car == null || data == null) return;
        foreach (var building in data.m_allBuildingsOnMap)
        {
            if (building == null) continue;
            var at = building.transform.position;
            if (Vector3.Distance(car.transform.position, at) >= CAR_CLEARANCE) continue;
            car.transform.position = at - Vector3.UnitZ * SIDE_OBJECT_DISTANCE;
            car.SavePos();
        }
    }

    /// <summary>Every town character without a house that stands on the footprint steps beside it.</summary>
    public void FindPlaceForCharacters()
    {
        var all = Character.m_allKittens;
        if (all == null) return;
        foreach (var character in all)
            if (character != null && !character.characterHasHouse)
                character.transform.position = FindPositionForTarget(character.transform, true);
    }

    /// <summary>
    /// A place beside the footprint for a target standing on it (and within 8): next to the first
    /// footprint corner with an unoccupied neighbour outside the footprint, plus a step of 1 in a
    /// random direction away from the footprint. Otherwise the target's own position.
    /// <paramref name="makeOccupied"/> binds the target to the cell it is given.
    /// </summary>
    public Vector3 FindPositionForTarget(Transform target, bool makeOccupied)
    {
        var grid = WorldGrid.itself;
        var own = target.position;
        if (grid == null || m_nodesOccupied.Count == 0 || Vector3.Distance(own, transform.position) >= TARGET_SEARCH_DISTANCE) return own;
        var cell = grid.ReturnNodeAtWorldPosition(own);
        if (cell == null || !m_nodesOccupied.Contains(cell)) return own;
        // The footprint runs dx outer, dz inner: its corners are at these indices.
        int w = buildingSize.x, d = buildingSize.y;
        foreach (int index in new[] { 0, d - 1, (w - 1) * d, w * d - 1 })
        {
            if (index < 0 || index >= m_nodesOccupied.Count) continue;
            foreach (var neighbour in grid.SelectNeighbors(m_nodesOccupied[index]))
            {
                if (neighbour.isOccupied || m_nodesOccupied.Contains(neighbour)) continue;
                if (makeOccupied) neighbour.SetOccupied(target.sceneObject, true, true, true);
                var at = new Vector3(neighbour.nodePosition.x, 0, neighbour.nodePosition.z);
                var step = RandomFlatDirection();
                return InsideFootprint(at + step) ? at - step : at + step;
            }
        }
        return own;
    }

    static Vector3 RandomFlatDirection()
    {
        var v = new Vector3(Rng.Range(-1f, 1f), 0, Rng.Range(-1f, 1f));
        return v.LengthSquared() > 1e-6f ? Mathx.Normalized(v) : Vector3.UnitX;
    }

    /// <summary>True when a point lies on the footprint's cells (edges included).</summary>
    bool InsideFootprint(Vector3 p)
    {
        if (m_nodesOccupied.Count == 0) return false;
        var first = m_nodesOccupied[0].nodePosition;
        var last = m_nodesOccupied[^1].nodePosition;
        return p.X >= first.x - 0.5f && p.X <= last.x + 0.5f && p.Z >= first.z - 0.5f && p.Z <= last.z + 0.5f;
    }

    // ---- restoring ----

    /// <summary>
    /// Rebuilds a saved building: finished at once when no time is left (its owner moving in), else a
    /// site continuing its countdown; its footprint and zone are marked again.
    /// </summary>
    public void LoadFromData(Vector2Int[]? occupiedNodes, int timeLeft, int buildingId)
    {
        this.buildingId = buildingId;
        // A house restored finished keeps 0 left, so the progress save writes 0 into its record and a later
        // visit cannot find time left on it again.
        buildTimeLeft = Math.Max(timeLeft, 0);
        m_nodesOccupied.Clear();
        if (timeLeft <= 0)
        {
            buildingState = BUILDING_STATE.BUILT;
            if (m_ArrowPlaceholder != null) Destroy(m_ArrowPlaceholder);
            if (m_animator != null) Destroy(m_animator);
            OpenUp();
            AssignCharacter();
            if (m_buildingShadow != null) m_buildingShadow.SetActive(true);
        }
        else
        {
            StartConstructing(true);
            if (m_animator != null) m_animator.sceneObject.SetActive(false);
        }
        var grid = WorldGrid.itself;
        if (grid != null && occupiedNodes != null)
            foreach (var cell in occupiedNodes)
            {
                var node = grid.ReturnNodeByIndex(cell.x, cell.y);
                if (node == null) continue;
                node.SetOccupied(sceneObject, true, true, true);
                node.m_buildingBinded = this;
                m_nodesOccupied.Add(node);
            }
        SwitchOnZone();
        FindPlaceForCharacters();
    }

    // ---- accessors ----

    public BUILDING_STATE ReturnBuildingState() => buildingState;
    public Transform? ReturnHouseCharacter() => house_character;
    public SceneObject? ReturnGroundPath() => m_groundPath;

    /// <summary>The world-grid cell where the building's path starts: its position plus the connection offset (halves to even).</summary>
    public WorldGrid.Node? ReturnPathStartNode()
    {
        var grid = WorldGrid.itself;
        if (grid == null) return null;
        var p = transform.position;
        return grid.ReturnNodeAtWorldPosition(new Vector3(p.X + pathConnectionNode.x, 0, p.Z + pathConnectionNode.y));
    }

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
