using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// A developer scene for trees, rocks and the resource HUD (<c>--scene 914</c>), run as the town map:
/// grass on the grid, the game's trees and a rock, the player with the axe and the pickaxe. It plays
/// itself: the player walks to the tree and fells it (its logs fly into the HUD), then breaks the
/// rock, then the coins' get-more offer opens. Screenshots at different frames show each step.
/// </summary>
public static class TownGroundDevScene
{
    public const int BuildIndex = 914;
    public const string SceneName = "TownGroundDevScene";
    /// <summary>Where the player comes in (the town map's start); the rest stands round it.</summary>
    public static readonly Vector3 origin = MainMapLayout.playerStart;
    public static readonly Vector3 treeAt = origin + new Vector3(2f, 0, 2f), rockAt = origin + new Vector3(-2.5f, 0, 1.5f);

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var spec = ContentRegistry.Spec((int)SceneList.SCENE_INDEX.MAIN_MAP)!;
        var kit = GameplaySceneKit.Build(spec);
        new SceneObject(TownGroundContent.WORLD_GENERATOR_NAME).AddComponent<WorldGenerator>();

        Props.Ground("Grass", new Vector2(24, 16), Palette.grass, Palette.grassDark).transform.position = origin;
        Terrain.Walkable("Walkable", null, origin.X - 12, origin.X + 12, origin.Z - 8, origin.Z + 8);
        LayoutBuilder.Place(new Placement(NatureTemplates.TREE, treeAt, 20));
        LayoutBuilder.Place(new Placement(NatureTemplates.PINE_TREE, origin + new Vector3(5.5f, 0, 4f), 70));
        LayoutBuilder.Place(new Placement(NatureTemplates.PALM_TREE, origin + new Vector3(-6f, 0, 4.5f), 0));
        LayoutBuilder.Place(new Placement(NatureTemplates.ROCK, rockAt, 30));
        new SceneObject("Demo").AddComponent<TownGroundDemo>();
        SceneCamera.Place(kit, origin);
    }
}

/// <summary>Plays the developer scene: fell the tree, break the rock, open the coins' offer.</summary>
public class TownGroundDemo : Behaviour
{
    protected override void Start()
    {
        if (Inventory.itself != null && Inventory.itself.playerTools != null)
        {
            if (!Inventory.itself.playerTools.Contains(PlayerToolManager.PLAYER_TOOLS.AXE)) Inventory.itself.playerTools.Add(PlayerToolManager.PLAYER_TOOLS.AXE);
            if (!Inventory.itself.playerTools.Contains(PlayerToolManager.PLAYER_TOOLS.PICKAXE)) Inventory.itself.playerTools.Add(PlayerToolManager.PLAYER_TOOLS.PICKAXE);
        }
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        yield return new WaitForSeconds(0.5f);
        var tree = FindObjectsOfType<Tree>().OrderBy(t => Vector3.DistanceSquared(t.transform.position, TownGroundDevScene.treeAt)).First();
        Use(tree.GetComponent<InteractableObject>());
        yield return new WaitUntil(() => tree == null);
        yield return new WaitForSeconds(1.5f);
        var rock = FindObjectOfType<Rock>();
        if (rock != null)
        {
            Use(rock.GetComponent<InteractableObject>());
            yield return new WaitUntil(() => rock == null);
        }
        yield return new WaitForSeconds(1.5f);
        var coins = FindObjectsOfType<ResourceUI>().FirstOrDefault(u => u.type == ResourceSystem.RESOURCE_TYPE.COIN);
        if (coins != null) LivesPopUp.CreatePopUp(coins.DropLoot, null, "Get Free Coins!", "", true, true, ResourceSystem.RESOURCE_TYPE.COIN, ResourceUI.COINS_ADD_COUNT);
    }

    static void Use(InteractableObject? target)
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (target == null || player == null || ObjectSelector.itself == null) return;
        ObjectSelector.itself.DrawPathToInteractable(target, player);
    }
}
