using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using MapObject = Game.MapData.MapObject;

namespace Game;

/// <summary>
/// A world item the player carries in the hands, throws, eats or hands to a town character (food,
/// fish, flowers, a beach ball, pine cones, the hose), always paired with an interactable on the same
/// object. Eaten, given-away and thrown items are recorded in the scene's map data, and a carried item
/// goes with the player through a scene door.
/// </summary>
public class PickableItem : Behaviour
{
    public enum ITEM_TYPE
    {
        CARROT = 0, PINECONE = 1, FISH = 2, SUSHI = 3, APPLE = 4, BEACH_BALL = 5, MUSHROOM = 6, PIE = 7,
        FLOWER = 8, HOSE = 9, BANNANA = 10, BREAD = 11, BURGER = 12, CANDY = 13, CHEESE = 14, CHIPS = 15,
        CHOCOLATE = 16, CUPCAKE = 17, HOTDOG = 18, ICE_CREAM_CONE = 19, ICE_CREAM_POPSICLE = 20, MILK = 21,
        PIZZA = 22, PUMPKIN = 23, SAUSAGE = 24, SMOOTHIE = 25, SODA_DRINK = 26, SOUP = 27, BANNANA_BREAD = 28,
        CAKE = 29,
    }

    /// <summary>What the HUD offers while the item is carried: the throw button only, or eating too.</summary>
    public enum ACTION_TYPE { THROWABLE = 0, EATABLE = 1, THROWABLE_EATABLE = 2 }
    public enum INTERACTION_ACTION { PICK_UP = 0, EAT = 1 }

    /// <summary>Seconds of eating before the item is gone and the player free again.</summary>
    public const float EAT_TIME = 0.6f;
    /// <summary>Items farther than this from the player are not found by the nearest-item search.</summary>
    public const float NEAREST_ITEM_RANGE = 30f;
    const float NEAREST_ITEM_START = 1000f;

    /// <summary>What the item becomes when cooked.</summary>
    public SceneObject? after_cook_object;
    /// <summary>When picked, the item turns to the player's yaw.</summary>
    public bool rotate_when_picked;
    /// <summary>The item writes map-data records and can be carried into another scene.</summary>
    public bool isSaveable = true;
    public Collider[] m_collider = Array.Empty<Collider>();
    public RigidBody? m_rigidbody;
    public ITEM_TYPE itemType;
    public ACTION_TYPE actionType;
    public InteractableObject? m_interactable;
    /// <summary>The item is in flight after a throw, until its first contact.</summary>
    public bool thrown;
    /// <summary>The item arrived in a new scene in the player's hands and waits for the new player.</summary>
    public bool scene_changed;

    public static PickableItem[]? m_pickableItems;
    /// <summary>The last result of the nearest-item search.</summary>
    public static Transform? m_nearestTarget;
    // The last result for each kind: a search for one kind never answers with an item of another.
    static readonly Transform?[] nearestByKind = new Transform?[Enum.GetValues<ITEM_TYPE>().Length];

    Action<Scene, LoadSceneMode>? onSceneLoaded;

    protected override void Start()
    {
        m_pickableItems = null;
        m_interactable = GetComponent<InteractableObject>();
        m_collider = GetComponentsInChildren<Collider>(true);
        if (m_rigidbody == null) m_rigidbody = GetComponent<RigidBody>();
    }

    public ITEM_TYPE ReturnItemType() => itemType;
    public ACTION_TYPE ReturnActionType() => actionType;

    /// <summary>The player takes the item into the hands; the throw (and eat) buttons come up.</summary>
    public void PickItem()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        player.PickUpItem(this, INTERACTION_ACTION.PICK_UP);
        if (m_interactable != null) m_interactable.sceneObject.layer = LayerMask.NameToLayer("Interactable");
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.PICK_UP_ITEM, transform, null));
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(true);
        SetPhysicsActive(false);
        if (m_rigidbody != null) m_rigidbody.velocity = Vector3.Zero;
        if (player.m_rigidbody != null) player.m_rigidbody.velocity = Vector3.Zero;
        foreach (var collider in m_collider)
            if (collider != null) collider.enabled = false;
    }

    /// <summary>Colliders on and a dynamic body (true), or colliders off and a kinematic body (false).</summary>
    public void SetPhysicsActive(bool state)
    {
        // A copy made this frame has not started yet: its colliders are found here.
        if (m_collider.Length == 0) m_collider = GetComponentsInChildren<Collider>(true);
        foreach (var collider in m_collider)
            if (collider != null) collider.enabled = state;
        if (m_rigidbody != null) m_rigidbody.isKinematic = !state;
    }

    /// <summary>Releases the item into the world: off the hand, colliders on, body dynamic.</summary>
    public void Interrupt()
    {
        transform.SetParent(null, true);
        foreach (var collider in m_collider)
            if (collider != null) collider.enabled = true;
        if (m_rigidbody != null) m_rigidbody.isKinematic = false;
        CheckMissionRequirement();
    }

    /// <summary>Releases the item and, on the town map and in the tutorial, throws it along <paramref name="trajectory"/>.</summary>
    public void Throw(Vector3 trajectory, float force)
    {
        Interrupt();
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)(-1);
        if (scene is not (SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL)) return;
        thrown = true;
        if (m_rigidbody != null) m_rigidbody.AddForce((trajectory + Vector3.UnitY) * 4 * force, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!thrown) return;
        thrown = false;
        if (m_interactable != null && m_interactable.m_prefabInstance != null && isSaveable)
            MapData.AddEntry(m_interactable, MapObject.MAP_OBJECT_STATE.EDIT, MapObject.MAP_OBJECT_TYPE.PICKABLE);
    }

    /// <summary>The player eats the item: 0.6 s later the player is free, EAT is raised and the item is gone.</summary>
    public void Eat()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        SetPhysicsActive(false);
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
        player.Eat(this);
        RecordRemoved();
        StartCoroutine(Eating(player));
    }

    IEnumerator Eating(PlayerController player)
    {
        yield return new WaitForSeconds(EAT_TIME);
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.EAT, transform, null));
        CheckMissionRequirement();
        Destroy(sceneObject);
    }

    /// <summary>The item leaves the world for good (a town character accepted it).</summary>
    public void RemoveItem()
    {
        if (UISystem.itself != null) UISystem.itself.EnableThrowItemButton(false);
        RecordRemoved();
        Destroy(sceneObject);
    }

    void RecordRemoved()
    {
        if (isSaveable && m_interactable != null)
            MapData.AddEntry(m_interactable, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.PICKABLE);
    }

    /// <summary>Dropping the item a pickup objective asked for steps the mission back, so the player picks it up again.</summary>
    public void CheckMissionRequirement()
    {
        var manager = MissionManager.itself;
        if (manager == null || manager.m_currentMission == null) return;
        var mission = manager.m_currentMission.m_mission;
        if (mission == null || GameManager.itself == null || mission.ReturnMissionLocation() != GameManager.itself.scene_type) return;
        var objective = mission.ReturnCurrentObjective();
        if (objective != null && objective.CheckIfItemDroppedIsObjective(this))
            mission.SetObjectiveIndex(mission.ReturnCurrentObjectiveIndex() - 1);
    }

    // ---- the scene's items ----

    /// <summary>Rebuilds the cache of the scene's items when it is empty or <paramref name="forced"/>.</summary>
    public static void RefreshPickableItems(bool forced)
    {
        if (forced || m_pickableItems == null || m_pickableItems.Length == 0) m_pickableItems = FindObjectsOfType<PickableItem>();
    }

    /// <summary>
    /// The nearest item of the kind within 30 of the player. When none lies that near the previous
    /// answer for the kind stands (none before the first, or once that item is gone); fish always
    /// rebuild the cache.
    /// </summary>
    public static Transform? ReturnNearestPickableItemByType(ITEM_TYPE itemType)
    {
        RefreshPickableItems(itemType == ITEM_TYPE.FISH);
        int kind = (int)itemType;
        m_nearestTarget = (uint)kind < (uint)nearestByKind.Length ? nearestByKind[kind] : null;
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null)
        {
            var p = player.transform.position;
            float best = NEAREST_ITEM_START;
            foreach (var item in m_pickableItems!)
            {
                if (item == null || item.itemType != itemType) continue;
                float d = Vector3.Distance(item.transform.position, p);
                if (d <= NEAREST_ITEM_RANGE && d < best)
                {
                    best = d;
                    m_nearestTarget = item.transform;
                }
            }
        }
        if ((uint)kind < (uint)nearestByKind.Length) nearestByKind[kind] = m_nearestTarget;
        return m_nearestTarget != null ? m_nearestTarget : null;
    }

    // ---- through a scene door ----

    /// <summary>Carries a saveable item into the next scene, where the new player takes it again.</summary>
    public void KeepItemOnSceneLoad()
    {
        if (!isSaveable) return;
        transform.SetParent(null, true);
        KeepAcrossLoads(sceneObject);
        onSceneLoaded ??= OnSceneLoaded;
        SceneManager.sceneLoaded -= onSceneLoaded;
        SceneManager.sceneLoaded += onSceneLoaded;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= onSceneLoaded;
        if (this == null) return;
        if (scene.buildIndex is (int)SceneList.SCENE_INDEX.CHARACTER_SELECTION or (int)SceneList.SCENE_INDEX.CAR_SELECTION)
        {
            Destroy(sceneObject);
            return;
        }
        SceneManager.MoveGameObjectToScene(sceneObject, SceneManager.GetActiveScene());
        scene_changed = true;
    }

    protected override void Update()
    {
        if (!scene_changed || GameManager.ReturnPlayerRefrence() == null) return;
        PickItem();
        scene_changed = false;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null) SceneManager.sceneLoaded -= onSceneLoaded;
    }

    internal static void ResetStatics()
    {
        m_pickableItems = null;
        m_nearestTarget = null;
        Array.Clear(nearestByKind);
    }
}
