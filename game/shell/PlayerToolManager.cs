using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The player's tools: the ones owned (the inventory's saved tool list) and the one shown in the hand.
/// Every player owns the tennis racket; the net is granted on first use.
/// </summary>
public class PlayerToolManager : Behaviour
{
    public enum PLAYER_TOOLS { EMPTY = 0, AXE = 1, PICKAXE = 2, FISHING_ROD = 3, TENNIS_RACKET = 4, NET = 5 }

    public static PlayerToolManager? itself;

    // Set on the template.
    public SceneObject? m_axe;
    public SceneObject? m_pickaxe;
    public SceneObject? m_fishing_rod;
    public SceneObject? m_tennisRacket;
    public SceneObject? m_net;
    /// <summary>The sparkle shown when a tool is won (a template).</summary>
    public SceneObject? m_shineParticle;
    public Transform? m_rightPalm;

    public PLAYER_TOOLS currentToolUsed;
    public List<PLAYER_TOOLS> playerToolInventory = new();
    public List<SceneObject?> all_tools = new();
    public SceneObject? active_tool;

    protected override void Start()
    {
        itself = this;
        currentToolUsed = PLAYER_TOOLS.EMPTY;
        if (Inventory.itself == null) return;
        playerToolInventory = Inventory.itself.playerTools ?? new List<PLAYER_TOOLS>();
        SelectTool(PLAYER_TOOLS.EMPTY);
        all_tools = new List<SceneObject?> { m_axe, m_pickaxe, m_fishing_rod, m_tennisRacket, m_net };
        DisableAllTools();
        AddNewTool(PLAYER_TOOLS.TENNIS_RACKET, false);
        if (GameManager.itself != null && GameManager.itself.scene_type == SceneList.SCENE_INDEX.TENNIS_MINIGAME)
            SelectTool(PLAYER_TOOLS.TENNIS_RACKET);
    }

    /// <summary>Shows <paramref name="tool"/> in the hand when it is owned; <c>EMPTY</c> only hides the hand's tool.</summary>
    public void SelectTool(PLAYER_TOOLS tool)
    {
        if (active_tool != null) active_tool.SetActive(false);
        if (tool == PLAYER_TOOLS.NET && !PlayerHasRightTool(PLAYER_TOOLS.NET)) AddNewTool(PLAYER_TOOLS.NET, false);
        if (!PlayerHasRightTool(tool)) return;
        active_tool = ToolObject(tool);
        if (active_tool == null) return;
        currentToolUsed = tool;
        active_tool.SetActive(true);
    }

    SceneObject? ToolObject(PLAYER_TOOLS tool) => tool switch
    {
        PLAYER_TOOLS.AXE => m_axe,
        PLAYER_TOOLS.PICKAXE => m_pickaxe,
        PLAYER_TOOLS.FISHING_ROD => m_fishing_rod,
        PLAYER_TOOLS.TENNIS_RACKET => m_tennisRacket,
        PLAYER_TOOLS.NET => m_net,
        _ => null,
    };

    /// <summary>
    /// Grants a tool (saved with the inventory); with <paramref name="withCelebrationAnimation"/> an
    /// unmounted player turns to the camera, sparkles and celebrates with the tool in hand.
    /// </summary>
    public void AddNewTool(PLAYER_TOOLS toolToAdd, bool withCelebrationAnimation)
    {
        if (PlayerHasRightTool(toolToAdd)) return;
        playerToolInventory.Add(toolToAdd);
        Inventory.AddTool(toolToAdd);
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null || !withCelebrationAnimation || player.isMounted) return;
        player.transform.rotation = Mathx.Euler(0, 180, 0);
        if (m_shineParticle != null)
            Instantiate(m_shineParticle, transform.position - transform.forward * 0.5f + Vector3.UnitY * 0.8f, Quaternion.Identity);
        SelectTool(toolToAdd);
        player.SetCelebrationAnim(true);
    }

    public void DisableAllTools()
    {
        foreach (var tool in new[] { m_axe, m_pickaxe, m_fishing_rod, m_tennisRacket, m_net })
            if (tool != null) tool.SetActive(false);
    }

    public bool PlayerHasRightTool(PLAYER_TOOLS tool) => playerToolInventory.Contains(tool);
    public PLAYER_TOOLS ReturnCurrentTool() => currentToolUsed;
    public Transform? ReturnPalmTransform() => m_rightPalm;
    public Transform ReturnButterflyNet() => m_net!.transform;
}
