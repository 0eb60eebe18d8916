using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using MapObject = Game.MapData.MapObject;

namespace Game;

/// <summary>
/// A tree on its grid cell. The player fells it with the axe in four hits, each shaking its animated
/// model and scattering leaves; the fourth shows the stump, records the tree as removed in the map
/// data and lets the felling animation drop two or three logs and then take the tree away, freeing its
/// cell. A race car fells it on contact. A felled tree takes no further hits.
/// </summary>
public class Tree : Behaviour
{
    public enum TREE_STATE { STATIC = 0, DYNAMIC = 1, CUT = 2 }

    public const int TREE_HEALTH = 4;
    /// <summary>Kept for the record; the drop count is 2 or 3 unless a tree sets its own.</summary>
    public const int LOGS_TO_DROP = 4;
    public const string HIT_TRIGGER = "Hit";
    public const string INTERRUPT_TRIGGER = "Interrupt";

    // Set in the scene.
    public SceneObject? m_staticObject;
    public SceneObject? m_dynamicObject;
    public SceneObject? m_cutObject;
    public ParticleSystem? m_leafParticle;
    public Transform? m_LootDropPlaceholder;
    /// <summary>Part of a house, not on the grid.</summary>
    public bool isBuiltWithHouse;
    /// <summary>Logs to drop; 0 drops 2 or 3.</summary>
    public int customLootDropCount;

    public WorldGrid.Node? m_node;
    public InteractableObject? m_interactable;
    public Animator? m_animator;
    public int treeHealth;
    public TREE_STATE treeState;

    static List<Tree>? m_allTrees;
    static Scene m_allTreesScene;
    static readonly List<Tree> m_disabledTrees = new();

    protected override void Start()
    {
        if (!isBuiltWithHouse)
        {
            var grid = WorldGrid.itself;
            var node = grid != null ? grid.ReturnNodeAtWorldPosition(transform.position) : null;
            if (node == null || node.IsOccupied())
            {
                Destroy(sceneObject);
                return;
            }
            m_node = node;
            node.SetOccupied(sceneObject, true, true, false);
        }
        m_animator = m_dynamicObject != null ? m_dynamicObject.GetComponent<Animator>() : null;
        m_interactable = GetComponent<InteractableObject>();
        treeHealth = TREE_HEALTH;
        SwapTreeState(TREE_STATE.STATIC);
    }

    public void SwapTreeState(TREE_STATE state)
    {
        switch (state)
        {
            case TREE_STATE.CUT:
                SetActive(m_staticObject, false);
                SetActive(m_dynamicObject, false);
                SetActive(m_cutObject, true);
                if (m_interactable != null) m_interactable.HighlightObject(false);
                break;
            case TREE_STATE.DYNAMIC:
                SetActive(m_staticObject, false);
                SetActive(m_dynamicObject, true);
                SetActive(m_cutObject, false);
                break;
            default:
                SetActive(m_dynamicObject, false);
                SetActive(m_staticObject, true);
                SetActive(m_cutObject, false);
                break;
        }
        treeState = state;
    }

    static void SetActive(SceneObject? o, bool state)
    {
        if (o != null && o.activeSelf != state) o.SetActive(state);
    }

    // ---- the player's use ----

    /// <summary>The tree's action: with the axe the player starts cutting (unless it is felled); without it the player stands.</summary>
    public void CutTree()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        var tools = Inventory.itself != null ? Inventory.itself.playerTools : null;
        if (tools == null || !tools.Contains(PlayerToolManager.PLAYER_TOOLS.AXE))
        {
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            return;
        }
        if (treeState == TREE_STATE.CUT) return;
        player.ChangeState(PlayerController.PLAYER_STATE.CUTTING_TREE, true);
        SwapTreeState(TREE_STATE.DYNAMIC);
    }

    /// <summary>The tree's interrupt: the shaking model settles and the standing one returns.</summary>
    public void Interrupt()
    {
        if (treeState == TREE_STATE.CUT || m_dynamicObject == null || !m_dynamicObject.activeSelf) return;
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(INTERRUPT_TRIGGER);
        SwapTreeState(TREE_STATE.STATIC);
    }

    /// <summary>One axe hit (the cutting animation's hit event); the fourth fells the tree.</summary>
    public void HitTree()
    {
        if (treeState == TREE_STATE.CUT) return;
        var player = GameManager.ReturnPlayerRefrence();
        if (m_animator == null)
        {
            if (player != null) player.Interrupt();
            return;
        }
        if (m_animator.isInitialized) m_animator.SetTrigger(HIT_TRIGGER);
        if (m_interactable != null) m_interactable.HighlightObject(true);
        if (m_leafParticle != null) m_leafParticle.Play();
        treeHealth--;
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (treeHealth > 0)
        {
            if (sounds != null) sounds.PlayRandomOneShot(sounds.wood_cutting);
            return;
        }
        if (sounds != null) sounds.PlayOneShot(sounds.tree_falls);
        SwapTreeState(TREE_STATE.CUT);
        if (m_leafParticle != null) m_leafParticle.Stop();
        if (m_interactable != null) MapData.AddEntry(m_interactable, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.RESOURCE);
        if (player != null && player.ReturnPlayerState() == PlayerController.PLAYER_STATE.CUTTING_TREE)
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
    }

    /// <summary>The felling animation's drop: 2 or 3 logs (or the tree's own count) fall toward the drop place.</summary>
    public void DropLoot() =>
        ResourceSystem.DropLoot(ResourceSystem.RESOURCE_TYPE.WOOD, ResourceSystem.DropCount(customLootDropCount), transform.position,
            m_LootDropPlaceholder != null ? m_LootDropPlaceholder.position : transform.position);

    /// <summary>The felling animation's end: the tree goes and its cell is free again.</summary>
    public void DestroyTree()
    {
        Destroy(sceneObject);
        if (m_node != null) m_node.SetOccupied(null, false, true, true);
        InteractableObject.RefreshInteractableObjects();
    }

    // A race car fells the tree on contact.
    protected override void OnCollisionEnter(Collision collision) => RunOver(collision.collider);

    protected override void OnTriggerEnter(Collider other) => RunOver(other);

    void RunOver(Collider? other)
    {
        if (!IsRaceCar(other) || treeState == TREE_STATE.CUT) return;
        treeHealth = 0;
        HitTree();
    }

    /// <summary>The collider is a race car's (the tag on its own object or on its body's).</summary>
    internal static bool IsRaceCar(Collider? other)
    {
        if (other == null) return false;
        if (other.sceneObject.tag == TagsList.RACE_CAR) return true;
        var body = other.attachedRigidbody;
        return body != null && body.sceneObject.tag == TagsList.RACE_CAR;
    }

    // ---- trees hidden for camera views ----

    /// <summary>The scene's trees, gathered on first use in each scene.</summary>
    public static List<Tree> ReturnAllTrees()
    {
        var scene = SceneManager.GetActiveScene();
        if (m_allTrees == null || m_allTreesScene != scene)
        {
            m_allTrees = new List<Tree>(FindObjectsOfType<Tree>());
            m_allTreesScene = scene;
        }
        return m_allTrees;
    }

    /// <summary>Shows the trees hidden last time, then hides <paramref name="trees"/> (none: hides nothing).</summary>
    public static void SetDisabledTrees(List<Tree>? trees)
    {
        foreach (var tree in m_disabledTrees)
            if (tree != null) tree.sceneObject.SetActive(true);
        m_disabledTrees.Clear();
        if (trees == null) return;
        foreach (var tree in trees)
        {
            if (tree == null) continue;
            tree.sceneObject.SetActive(false);
            m_disabledTrees.Add(tree);
        }
    }

    public void SetSelectedNode(WorldGrid.Node? node) => m_node = node;

    internal static void ResetStatics()
    {
        m_disabledTrees.Clear();
        m_allTrees = null;
        m_allTreesScene = default;
    }
}
