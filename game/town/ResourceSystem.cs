using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The resource HUD: the wood, stone and coin slots with their counts and sparkles, and the flights
/// that carry resources between the world and the slots. A collected piece flies in an arc from where
/// it lies to the world point under its slot and is counted on arrival; a payment flies from the slot
/// to its target and is deducted on arrival. Flights still running when the scene ends or the game
/// quits are applied at once, so nothing in the air is lost.
/// </summary>
public class ResourceSystem : Behaviour
{
    public enum RESOURCE_TYPE { WOOD = 0, STONE = 1, COIN = 2, LIVE = 3 }

    public const float RESOURCE_TRANSITION_ANIMATION_SPEED = 4.0f;
    /// <summary>The packed folder of the loot templates.</summary>
    public const string LOOT_FOLDER = "LootableItems/";
    /// <summary>The flying piece's animator trigger that shrinks it on the last quarter of its way.</summary>
    public const string DESTROY_TRIGGER = "Destroy";
    /// <summary>How far in front of the camera the slots' world points lie: nearer than anything in the town.</summary>
    public const float SLOT_DEPTH = 1f;

    public static ResourceSystem? itself;

    // Set in the scene.
    public Camera? m_camera;
    public SceneObject? woodPlaceholderUI;
    public SceneObject? stonePlaceholderUI;
    public SceneObject? coinPlaceholderUI;
    public Sprite? woodSprite;
    public Sprite? stoneSprite;
    public Sprite? coinSprite;

    // Found at start under the slots.
    public Label? logCountText;
    public Label? stoneCountText;
    public Label? coinCountText;
    public ParticleSystem? logPlaceholderParticle;
    public ParticleSystem? stonePlaceholderParticle;
    public ParticleSystem? coinPlaceholderParticle;

    /// <summary>The object's own x scale, read when it is set up (the camera scales it with its zoom).</summary>
    public float canvasScale = 1f;
    public List<ResourceTransitionAnimation> m_resourcesAnimations = new();
    public List<LootableObject?> resourceObjects = new();

    /// <summary>Sets up the scene's resource HUD (the game manager, while the scene wakes).</summary>
    public void Init()
    {
        itself = this;
        canvasScale = transform.localScale.X;
        m_resourcesAnimations = new List<ResourceTransitionAnimation>();
        logCountText = Find<Label>(woodPlaceholderUI);
        stoneCountText = Find<Label>(stonePlaceholderUI);
        coinCountText = Find<Label>(coinPlaceholderUI);
        logPlaceholderParticle = SlotParticle(woodPlaceholderUI);
        stonePlaceholderParticle = SlotParticle(stonePlaceholderUI);
        coinPlaceholderParticle = SlotParticle(coinPlaceholderUI);
        RefreshResourcesCount();
        LoadLootTemplates();
    }

    static T? Find<T>(SceneObject? slot) where T : Component =>
        slot != null ? slot.GetComponentInChildren<T>(true) : null;

    /// <summary>Under a slot's name followed by this, this object keeps the slot's sparkles.</summary>
    public const string SPARKLES_SUFFIX = "Sparkles";

    /// <summary>A slot's sparkles: its own, or those this object keeps for it.</summary>
    ParticleSystem? SlotParticle(SceneObject? slot)
    {
        if (slot == null) return null;
        var own = Find<ParticleSystem>(slot);
        if (own != null) return own;
        var kept = transform.Find(slot.name + SPARKLES_SUFFIX);
        return kept != null ? kept.GetComponent<ParticleSystem>() : null;
    }

    /// <summary>Every template under "LootableItems/", each taken again by its name as a loot piece (none when it is not one).</summary>
    void LoadLootTemplates()
    {
        resourceObjects = new List<LootableObject?>();
        foreach (var template in Resources.LoadAll<SceneObject>(LOOT_FOLDER))
            resourceObjects.Add(Resources.Load<LootableObject>(LOOT_FOLDER + template.name));
    }

    // ---- flights ----

    /// <summary>
    /// Starts a collecting flight of <paramref name="resourceObject"/> into its slot, carrying
    /// <paramref name="countToRenew"/>, counted on arrival. Only with a player. In a scene without
    /// the resource HUD the amount is credited at once and the piece removed.
    /// </summary>
    public static void AddResourceToUI(Transform resourceObject, Animator? animator, RESOURCE_TYPE type, int countToRenew)
    {
        var hud = itself;
        if (hud == null)
        {
            RefreshLoot(type, countToRenew);
            if (resourceObject != null) Destroy(resourceObject.sceneObject);
            return;
        }
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || resourceObject == null) return;
        var pt = player.transform;
        hud.m_resourcesAnimations.Add(new ResourceTransitionAnimation
        {
            type = type,
            m_resourceUIObject = resourceObject,
            m_uiObjectAnimator = animator,
            animationTarget = hud.Slot(type),
            animationStartPosition = resourceObject.position,
            playerPosition = pt.position + pt.right * Rng.Range(-3f, 3f),
            countToChange = countToRenew,
        });
    }

    /// <summary>
    /// Starts a paying flight: a piece from the type's loot template leaves the slot for
    /// <paramref name="target"/> and −|<paramref name="countToRenew"/>| is applied on arrival. Without a
    /// player the piece stays where it was made and nothing is deducted.
    /// </summary>
    public static void RemoveResourceFromUI(RESOURCE_TYPE type, int countToRenew, Transform? target)
    {
        var hud = itself;
        if (hud == null) return;
        var slot = hud.Slot(type);
        var start = slot != null ? hud.SlotPoint(slot) : Vector3.Zero;
        var template = hud.ReturnLootObject(type);
        if (template == null) return;
        var piece = Instantiate(template.sceneObject, start, Quaternion.Identity);
        var animator = piece.GetComponent<Animator>();
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        var pt = player.transform;
        hud.m_resourcesAnimations.Add(new ResourceTransitionAnimation
        {
            type = type,
            m_resourceUIObject = piece.transform,
            m_uiObjectAnimator = animator,
            animationTarget = target,
            animationStartPosition = start,
            playerPosition = pt.position + pt.right * Rng.Range(-6f, 6f) + pt.forward * Rng.Range(-3f, 3f),
            countToChange = -Math.Abs(countToRenew),
        });
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var flights = m_resourcesAnimations;
        for (int i = 0; i < flights.Count;)
        {
            if (Step(flights[i], dt))
            {
                var done = flights[i];
                flights.RemoveAt(i);
                Arrive(done);
                continue;
            }
            i++;
        }
    }

    /// <summary>One frame of a flight; true when it has arrived.</summary>
    bool Step(ResourceTransitionAnimation flight, float dt)
    {
        flight.currentDeltaAcceleration = Math.Clamp(flight.currentDeltaAcceleration + dt * RESOURCE_TRANSITION_ANIMATION_SPEED, 0f, 1f);
        float t = flight.currentDeltaTime = Math.Clamp(flight.currentDeltaTime + dt * flight.currentDeltaAcceleration * 2f, 0f, 1f);
        var piece = flight.m_resourceUIObject;
        if (piece != null)
        {
            float u = 1 - t;
            piece.position = u * u * flight.animationStartPosition + 2 * t * u * flight.playerPosition + t * t * TargetPoint(flight);
        }
        if (t == 1f) return true;
        if (t >= 0.75f && flight.m_uiObjectAnimator != null && flight.m_uiObjectAnimator.isInitialized)
            flight.m_uiObjectAnimator.SetTrigger(DESTROY_TRIGGER);
        return false;
    }

    static void Arrive(ResourceTransitionAnimation flight)
    {
        RefreshLoot(flight.type, flight.countToChange);
        if (flight.m_resourceUIObject != null) Destroy(flight.m_resourceUIObject.sceneObject);
    }

    /// <summary>
    /// Applies every flight still in the air at once (the scene is ending or the game quits), so a
    /// collected piece or a payment is never lost with the scene.
    /// </summary>
    public static void FinishFlights()
    {
        var hud = itself;
        if (hud == null) return;
        var flights = hud.m_resourcesAnimations;
        while (flights.Count > 0)
        {
            var flight = flights[0];
            flights.RemoveAt(0);
            Arrive(flight);
        }
    }

    protected override void OnDestroy()
    {
        FinishFlights();
        if (itself == this) itself = null;
    }

    /// <summary>Where a flight is headed now: a slot's world point, or a world object's position (the origin without one).</summary>
    Vector3 TargetPoint(ResourceTransitionAnimation flight)
    {
        var target = flight.animationTarget;
        if (target == null) return Vector3.Zero;
        return target is RectTransform slot ? SlotPoint(slot) : target.position;
    }

    /// <summary>The world point under a slot's middle, <see cref="SLOT_DEPTH"/> in front of the camera.</summary>
    public Vector3 SlotPoint(Transform slot)
    {
        var camera = FlightCamera;
        if (camera == null || slot is not RectTransform rt) return slot.position;
        var r = rt.GetScreenRect();
        return camera.ScreenToWorldPoint(new Vector3(r.x + r.width / 2, r.y + r.height / 2, SLOT_DEPTH));
    }

    Camera? FlightCamera
    {
        get
        {
            if (m_camera != null) return m_camera;
            var rig = PlayerCameraController.itself;
            return rig != null && rig.m_camera != null ? rig.m_camera : Camera.main;
        }
    }

    Transform? Slot(RESOURCE_TYPE type)
    {
        var slot = type switch
        {
            RESOURCE_TYPE.COIN => coinPlaceholderUI,
            RESOURCE_TYPE.STONE => stonePlaceholderUI,
            RESOURCE_TYPE.WOOD => woodPlaceholderUI,
            _ => null,
        };
        return slot != null ? slot.transform : null;
    }

    // ---- counts ----

    /// <summary>
    /// Applies a change to the inventory at once (a count of 0 or less takes its absolute value away),
    /// sparkles the type's slot and refreshes the counts. Flights call it on arrival; rewards,
    /// minigames and the podium call it directly.
    /// </summary>
    public static void RefreshLoot(RESOURCE_TYPE type, int countToRefresh)
    {
        if (countToRefresh <= 0) Inventory.RemoveItem(type, countToRefresh);
        else Inventory.AddItem(type, countToRefresh);
        var hud = itself;
        if (hud == null) return;
        var particle = type switch
        {
            RESOURCE_TYPE.COIN => hud.coinPlaceholderParticle,
            RESOURCE_TYPE.STONE => hud.stonePlaceholderParticle,
            RESOURCE_TYPE.WOOD => hud.logPlaceholderParticle,
            _ => null,
        };
        // A hidden slot (a minigame's boss segment, building mode) does not sparkle.
        var slot = hud.Slot(type);
        if (particle != null && (slot == null || slot.sceneObject.activeInHierarchy))
        {
            hud.PlaceSparkles(particle, slot);
            particle.Play();
        }
        hud.RefreshResourcesCount();
    }

    /// <summary>The counts of the inventory in the three labels, "0" for a type it holds no record of.</summary>
    public void RefreshResourcesCount()
    {
        SetCount(stoneCountText, RESOURCE_TYPE.STONE);
        SetCount(logCountText, RESOURCE_TYPE.WOOD);
        SetCount(coinCountText, RESOURCE_TYPE.COIN);
    }

    static void SetCount(Label? label, RESOURCE_TYPE type)
    {
        if (label == null) return;
        var record = Inventory.ReturnResourceFromInventoryByType(type);
        label.text = record != null ? record.resourceCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
    }

    // Sparkles live in the world, just before the camera under their slot, and follow it while they play.
    protected override void LateUpdate()
    {
        FollowSlot(logPlaceholderParticle, woodPlaceholderUI);
        FollowSlot(stonePlaceholderParticle, stonePlaceholderUI);
        FollowSlot(coinPlaceholderParticle, coinPlaceholderUI);
    }

    void FollowSlot(ParticleSystem? particle, SceneObject? slot)
    {
        if (particle != null && slot != null && particle.IsAlive()) PlaceSparkles(particle, slot.transform);
    }

    void PlaceSparkles(ParticleSystem particle, Transform? slot)
    {
        // Sparkles that are the slot's own children are drawn by their slot.
        if (slot == null || particle.transform.IsChildOf(slot)) return;
        particle.transform.position = SlotPoint(slot);
    }

    /// <summary>Shows or hides the three slots (building mode, activities and minigames hide them).</summary>
    public void SetResourceUIActive(bool state)
    {
        if (woodPlaceholderUI != null) woodPlaceholderUI.SetActive(state);
        if (stonePlaceholderUI != null) stonePlaceholderUI.SetActive(state);
        if (coinPlaceholderUI != null) coinPlaceholderUI.SetActive(state);
    }

    /// <summary>
    /// Shakes the camera and drops <paramref name="count"/> pieces of the type's loot, made at
    /// <paramref name="at"/> and landing about <paramref name="target"/> with an outline; the player
    /// then collects them as usual (felled trees, broken rocks, granted offers).
    /// </summary>
    public static void DropLoot(RESOURCE_TYPE type, int count, Vector3 at, Vector3 target)
    {
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ShakeCamera();
        var hud = itself;
        var template = hud != null ? hud.ReturnLootObject(type) : null;
        if (template == null) return;
        for (int i = 0; i < count; i++)
        {
            var piece = Instantiate(template.sceneObject, at, template.transform.rotation).GetComponent<LootableObject>();
            if (piece != null) piece.DropLoot(target, true);
        }
    }

    /// <summary>How many pieces a tree or rock drops: its own count, or 2 or 3 when it sets none.</summary>
    public static int DropCount(int custom) => custom != 0 ? custom : Rng.Range(2, 4);

    /// <summary>The first loot template of the type, or none.</summary>
    public LootableObject? ReturnLootObject(RESOURCE_TYPE type)
    {
        foreach (var loot in resourceObjects)
            if (loot != null && loot.resourceType == type) return loot;
        return null;
    }

    /// <summary>The HUD sprite of wood, stone or coins; none for other types.</summary>
    public Sprite? ReturnSpriteByResourceType(RESOURCE_TYPE type) => type switch
    {
        RESOURCE_TYPE.WOOD => woodSprite,
        RESOURCE_TYPE.STONE => stoneSprite,
        RESOURCE_TYPE.COIN => coinSprite,
        _ => null,
    };

    /// <summary>One flight of a piece between the world and a slot.</summary>
    public sealed class ResourceTransitionAnimation
    {
        public RESOURCE_TYPE type;
        public Transform? m_resourceUIObject;
        public Animator? m_uiObjectAnimator;
        public Transform? animationTarget;
        public Vector3 animationStartPosition;
        /// <summary>The arc's control point.</summary>
        public Vector3 playerPosition;
        public float currentDeltaTime;
        public float currentDeltaAcceleration;
        public int countToChange;
    }
}

/// <summary>A held amount of one resource (the sprite is for the HUD and is not saved).</summary>
[Serializable]
public class Resource
{
    public ResourceSystem.RESOURCE_TYPE resourceType;
    public int resourceCount;
    [NonSerialized] public Sprite? m_resourceSprite;

    public Resource() { }

    /// <summary>A record of <paramref name="type"/> with the HUD's sprite of the type, when the HUD exists.</summary>
    public Resource(ResourceSystem.RESOURCE_TYPE type, int count)
    {
        resourceType = type;
        resourceCount = count;
        var hud = ResourceSystem.itself;
        if (hud != null) m_resourceSprite = hud.ReturnSpriteByResourceType(type);
    }
}
