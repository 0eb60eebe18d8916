/*
 * Checks the content of the town map and not its behaviour: who flies and swims where, what the
 * fish templates carry, and how the waterkeeper's missions are linked. It uses GameRun directly,
 * because CollectionRun starts the map bare and so would not show what the map itself places. Each
 * test loads the map and compares the objects, templates or missions found there with fixed
 * numbers and names.
 */
using Engine;
using Engine.Rendering;
using TOOL = Game.PlayerToolManager.PLAYER_TOOLS;

namespace Game.Tests.Collection;

/// <summary>What the town map holds for collecting: butterflies over three areas, river fish in their zones, the thirteen fish, the waterkeeper's two missions.</summary>
public sealed class CollectionContentTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_map_has_four_butterflies_per_area_and_its_river_fish_swim_in_their_zones()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        run.host.Step(2);
        var butterflies = EngineObject.FindObjectsOfType<Butterfly>();
        Assert.Equal(12, butterflies.Length);
        // A butterfly counts for an area only if all its targets lie under that area's path. The
        // closing slash keeps an area from matching another whose name merely begins the same way.
        foreach (var area in ButterflyContent.areas)
            Assert.Equal(4, butterflies.Count(b => b.m_targets.All(t => t!.name.StartsWith(MainMapLayout.BUTTERFLY_TARGETS + area + "/", StringComparison.Ordinal))));
        Assert.All(butterflies, b =>
        {
            Assert.Equal(15, b.m_collectionObject.Length);
            Assert.Equal(Shader.WingFlutter, b.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
            Assert.Equal(ButterflyContent.INTERACTION_RADIUS, b.GetComponent<InteractableObject>()!.interactionRadius);
        });

        var fish = EngineObject.FindObjectsOfType<RiverFish>();
        // The slice cuts the common path off the zone's name. Sorting makes the comparison
        // independent of the order in which objects are found.
        Assert.Equal(new[] { ("River North", 3), ("River South", 3), ("Sea", 2) },
            fish.GroupBy(f => f.fishing_zone!.name[MainMapLayout.FISH_ZONES.Length..]).Select(g => (g.Key, g.Count())).Order());
        Assert.All(fish, f => Assert.Same(EngineObject.FindObjectOfType<FishingActivity>(), f.fishing_activity));
        var south = fish.First(f => f.fishing_zone!.name.EndsWith("South", StringComparison.Ordinal)).fishing_zone!;
        // Zones lie flat on the ground, so the height of the rectangle runs along z: this one is
        // centred at x 0, z -20 and measures 2 along x and 10 along z.
        Assert.Equal((0f, -20f, 2f, 10f), (south.position.X, south.position.Z, south.sizeDelta.X, south.sizeDelta.Y));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Thirteen_fish_templates_are_carried_eaten_or_cooked_and_name_their_kind()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        var activity = EngineObject.FindObjectOfType<FishingActivity>()!;
        Assert.Equal(13, activity.catched_fishes.Length);
        // One index ties three things together: the template's path, its slot in the fishing
        // activity and the kind in its collection entry. Reordering one of them alone would make a
        // catch record the wrong fish.
        for (int i = 0; i < 13; i++)
        {
            var template = Resources.Load<SceneObject>(FishingContent.PathOf(i))!;
            Assert.Same(template, activity.catched_fishes[i]);
            var item = template.GetComponent<PickableItem>()!;
            Assert.Equal((PickableItem.ITEM_TYPE.FISH, PickableItem.ACTION_TYPE.EATABLE), (item.itemType, item.actionType));
            Assert.Equal("Sushi", item.after_cook_object!.name);
            var kind = template.GetComponent<FishingObject>()!;
            Assert.Equal((CollectionManager.COLLECTION_OBJECT_TYPE.Fish, i), (kind.m_collectionObject!.objectType, kind.m_collectionObject.index));
            Assert.Equal("Wow, a " + kind.m_collectionObject.name + "!", kind.dialog_after_catched[0]);
        }
        Assert.Equal("It is as shiny as a coin.", Resources.Load<SceneObject>(FishingContent.PathOf(0))!.GetComponent<FishingObject>()!.dialog_after_catched[1]);
    }

    [Fact]
    public void The_waterkeeper_lends_the_rod_for_a_butterfly_and_pays_coins_for_a_fish()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        var missions = MissionManager.itself!.m_missions;
        var friends = missions.Single(m => m.missionName == "Butterfly friends");
        var fishing = missions.Single(m => m.missionName == "Gone fishing");
        // Fishing must come directly after the butterfly mission, whose reward is the rod.
        Assert.Equal(Array.IndexOf(missions, friends) + 1, Array.IndexOf(missions, fishing));
        Assert.Equal(MissionChain.WATERKEEPER, friends.m_missionGiver!.sceneObject.name);
        Assert.Equal(TOOL.FISHING_ROD, friends.m_missionReward!.tool);
        Assert.Equal(15, fishing.m_missionReward!.rewardResource!.resourceCount);
        // Compares order as well as content: the player first starts fishing, then catches.
        Assert.Equal(new[] { EventTracker.EVENT_TYPE.START_FISHING, EventTracker.EVENT_TYPE.CATCHED },
            fishing.m_objectives.Select(o => o.m_objectiveCompletionEvent!.eventType));
    }
}
