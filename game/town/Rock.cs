using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using MapObject = Game.MapData.MapObject;

namespace Game;

/// <summary>
/// A rock on its grid cell. The player breaks it with the pickaxe in six hits, each throwing sparks
/// and dust and showing the next of its damage stages; the last records it as removed in the map data,
/// drops two or three stones and frees its cell. A race car breaks it on contact. A broken rock takes
/// no further hits.
/// </summary>
public class Rock : Behaviour
{
    public const int MAX_HEALTH = 6;
    /// <summary>Kept for the record; the drop count is 2 or 3 unless a rock sets its own.</summary>
    public const int STONES_TO_DROP = 4;
    public const string HIT_TRIGGER = "Hit";
    public const float MIN_SCALE = 0.4f, MAX_SCALE = 0.6f;

    // Set in the scene.
    /// <summary>Its children are the damage stages, whole first.</summary>
    public Transform? rockStatesPlaceholder;
    public ParticleSystem? m_particleSystem;
    public ParticleSystem? m_sparksParticle;
    /// <summary>Stones to drop; 0 drops 2 or 3.</summary>
    public int customLootDropCount;

    public InteractableObject? m_interactable;
    public SceneObject[] rockStates = Array.Empty<SceneObject>();
    public Animator? m_animator;
    public WorldGrid.Node? m_node;
    public int health;

    bool broken;

    protected override void Start()
    {
        var grid = WorldGrid.itself;
        m_node = grid != null ? grid.ReturnNodeAtWorldPosition(transform.position) : null;
        m_interactable = GetComponent<InteractableObject>();
        transform.localScale = Vector3.One * Rng.Range(MIN_SCALE, MAX_SCALE);
        if (m_node == null || m_node.IsOccupied())
        {
            Destroy(sceneObject);
            return;
        }
        m_node.SetOccupied(sceneObject, true, true, true);
        var states = rockStatesPlaceholder;
        rockStates = new SceneObject[states != null ? states.childCount : 0];
        for (int i = 0; i < rockStates.Length; i++) rockStates[i] = states!.GetChild(i).sceneObject;
        m_animator = GetComponentInChildren<Animator>(true);
        health = MAX_HEALTH;
    }

    /// <summary>The rock's action: with the pickaxe the player starts mining; without it the player's action is dropped.</summary>
    public void MineRock()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        var tools = Inventory.itself != null ? Inventory.itself.playerTools : null;
        if (tools != null && tools.Contains(PlayerToolManager.PLAYER_TOOLS.PICKAXE))
            player.ChangeState(PlayerController.PLAYER_STATE.MINING, true);
        else player.Interrupt();
    }

    /// <summary>The damage stage shown with <paramref name="health"/> left of <paramref name="stages"/> stages.</summary>
    public static int StageFor(int stages, int health)
    {
        if (stages <= 0) return 0;
        int stage = (int)Math.Round(stages - (float)health / stages - 1, MidpointRounding.ToEven);
        return Math.Clamp(stage, 0, stages - 1);
    }

    /// <summary>One pickaxe hit (the mining animation's hit event); the sixth breaks the rock.</summary>
    public void Hit()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || broken) return;
        health--;
        int stage = StageFor(rockStates.Length, health);
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(HIT_TRIGGER);
        var pt = player.transform;
        if (m_sparksParticle != null)
        {
            m_sparksParticle.transform.position = pt.position + pt.forward * 0.5f + pt.up * 0.5f;
            m_sparksParticle.Play();
        }
        if (m_particleSystem != null) m_particleSystem.Play();
        for (int i = 0; i < rockStates.Length; i++)
            if (rockStates[i] != null && rockStates[i].activeSelf != (i == stage)) rockStates[i].SetActive(i == stage);

        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (health > 0)
        {
            if (sounds != null) sounds.PlayRandomOneShot(sounds.stone_cutting);
            return;
        }
        broken = true;
        if (sounds != null) sounds.PlayOneShot(sounds.stone_explodes);
        if (m_interactable != null) MapData.AddEntry(m_interactable, MapObject.MAP_OBJECT_STATE.REMOVED, MapObject.MAP_OBJECT_TYPE.RESOURCE);
        player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        if (m_interactable != null) m_interactable.HighlightObject(false);
        InteractableObject.RefreshInteractableObjects();
        if (m_node != null) m_node.SetOccupied(null, false, true, true);
        DropLoot();
        Destroy(sceneObject);
    }

    /// <summary>2 or 3 stones (or the rock's own count) fall where the rock stood.</summary>
    public void DropLoot() =>
        ResourceSystem.DropLoot(ResourceSystem.RESOURCE_TYPE.STONE, ResourceSystem.DropCount(customLootDropCount), transform.position, transform.position);

    // A race car breaks the rock on contact.
    protected override void OnCollisionEnter(Collision collision) => RunOver(collision.collider);

    protected override void OnTriggerEnter(Collider other) => RunOver(other);

    void RunOver(Collider? other)
    {
        if (!Tree.IsRaceCar(other) || broken) return;
        health = 0;
        Hit();
    }
}
