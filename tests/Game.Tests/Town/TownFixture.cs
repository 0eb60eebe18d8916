using System.Numerics;
using Engine;
using VexaWORKS;

namespace Game.Tests.Town;

/// <summary>
/// A small town map in place of the real one: the game's own tree, rock and item templates at fixed
/// places with fixed ids, and the world generator. The player holds the axe and the pickaxe.
/// </summary>
public static class TownFixture
{
    public const int TREE_ID = -1001, SECOND_TREE_ID = -1002, ROCK_ID = -2001, APPLE_ID = -3001;
    public static readonly Vector3 treeAt = new(3, 0, 2), secondTreeAt = new(-6, 0, 6), rockAt = new(-3, 0, 2), appleAt = new(0, 0.05f, -3);
    public static readonly Vector3 playerAt = new(1, 0, 1);

    /// <summary>Replaces the town map's content (call from the run's start hook) and saves a tool kit.</summary>
    public static void Install(Action<GameplaySceneKit>? extra = null)
    {
        ContentRegistry.ReplaceScene(SceneList.SCENE_INDEX.MAIN_MAP, kit =>
        {
            new SceneObject(TownGroundContent.WORLD_GENERATOR_NAME).AddComponent<WorldGenerator>();
            LayoutBuilder.Place(new Placement(NatureTemplates.TREE, treeAt, 0, TREE_ID));
            LayoutBuilder.Place(new Placement(NatureTemplates.PINE_TREE, secondTreeAt, 0, SECOND_TREE_ID));
            LayoutBuilder.Place(new Placement(NatureTemplates.ROCK, rockAt, 0, ROCK_ID));
            LayoutBuilder.Place(new Placement(ItemTemplates.PathOf("APPLE"), appleAt, 0, APPLE_ID));
            if (extra != null) extra(kit);
        });
        SavedData.SetJSON(Inventory.SAVE_KEY, "{\"playerResources\":[],\"playerTools\":[1,2]}");
        SavedData.SetJSON(PlayerPositionData.SAVE_KEY, "{\"xPos\":1,\"yPos\":0,\"zPos\":1}");
    }

    public static Tree Tree(int id) => EngineObject.FindObjectsOfType<Tree>().Single(t => t.GetComponent<ObjectMapData>()!.ReturnPersistentID() == id);

    public static Rock Rock => EngineObject.FindObjectOfType<Rock>()!;

    /// <summary>The player chooses <paramref name="interactable"/> and uses it, as on arriving beside it.</summary>
    public static void Use(InteractableObject interactable)
    {
        var player = GameRun.Player;
        player.SetTarget(interactable, false);
        interactable.Action.Invoke();
    }

    public static MapData.MapObject? Record(int id)
    {
        var entry = MapData.instance!.m_currentInstance!;
        return entry.affectedObjects.SingleOrDefault(r => r.index == id);
    }
}
