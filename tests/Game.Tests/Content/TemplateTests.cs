/*
 * Loads templates by path through Resources and checks that what comes back is complete. Each test
 * starts the main map first, then compares the loaded objects with the tables that describe them:
 * the pinned names with ContentRegistry.templateNames, the pickables with ItemTemplates, and the
 * buildings with BuildingTemplates.all. A renamed template, a missing child or a changed footprint
 * therefore fails here and not in the middle of play.
 */
using Engine;
using Engine.Physics;

namespace Game.Tests.Content;

/// <summary>The templates other Parts load by path: their names are saved, so they are pinned here.</summary>
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// A new run for each test, so errors gathered in one do not show up in another.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Names saved in map data and building records, or loaded by other Parts: never renamed.</summary>
    static readonly string[] pinned =
    {
        "Buildings/MainHouse", "Buildings/Bakery", "Buildings/Garage", "Buildings/Mall", "Buildings/FishingHut", "Buildings/FuelStation",
        "Buildings/GuestHouse", "Buildings/BathHouse", "Buildings/CottageSmall", "Buildings/Cottage", "Buildings/CottageBig",
        "BuildingParts/ConstructionSite", "BuildingParts/BuildingTimer", "BuildingParts/BuiltParticle",
        "MapObjects/Tree", "MapObjects/PineTree", "MapObjects/PalmTree", "MapObjects/Rock",
        "MapObjects/GiftBox", "MapObjects/Grill", "MapObjects/Oven", "MapObjects/RiverFish", "MapObjects/PathTile", "Mounts/Pony", "Mounts/JetSki",
        "MapObjects/PickableObjects/Carrot", "MapObjects/PickableObjects/Pinecone", "MapObjects/PickableObjects/Fish", "MapObjects/PickableObjects/Sushi",
        "MapObjects/PickableObjects/Apple", "MapObjects/PickableObjects/BeachBall", "MapObjects/PickableObjects/Mushroom", "MapObjects/PickableObjects/Pie",
        "MapObjects/PickableObjects/Flower", "MapObjects/PickableObjects/Hose", "MapObjects/PickableObjects/Bannana", "MapObjects/PickableObjects/Bread",
        "MapObjects/PickableObjects/Burger", "MapObjects/PickableObjects/Candy", "MapObjects/PickableObjects/Cheese", "MapObjects/PickableObjects/Chips",
        "MapObjects/PickableObjects/Chocolate", "MapObjects/PickableObjects/Cupcake", "MapObjects/PickableObjects/Hotdog", "MapObjects/PickableObjects/IceCreamCone",
        "MapObjects/PickableObjects/IceCreamPopsicle", "MapObjects/PickableObjects/Milk", "MapObjects/PickableObjects/Pizza", "MapObjects/PickableObjects/Pumpkin",
        "MapObjects/PickableObjects/Sausage", "MapObjects/PickableObjects/Smoothie", "MapObjects/PickableObjects/SodaDrink", "MapObjects/PickableObjects/Soup",
        "MapObjects/PickableObjects/BannanaBread", "MapObjects/PickableObjects/Cake",
        "LootableItems/Log", "LootableItems/Stone", "LootableItems/Coin", "LootableItems/Heart",
        "Characters/Fisherman", "Characters/Baker", "Characters/Mechanic", "Characters/Refueller", "Characters/Waterkeeper", "Characters/Sportsman",
        "Characters/Bathman", "Characters/MallGirl", "Characters/HideNSeeker", "Characters/Mia", "Characters/Leo", "Characters/Pip", "Characters/Tess",
        "Pets/WuppetPink", "Pets/WuppetPurple", "Pets/WuppetBlue", "Pets/DoggoPikko", "Pets/DoggoDalmatian", "Pets/DoggoGinger", "Pets/DoggoRetriver",
        "Pets/CatttoPurple", "Pets/CattoWhite", "Pets/CattoCalicio", "Pets/Robot",
        "HeartsParticle", "CharacterInteractionCameraPoint", "InteractionPosition",
        "UI/LivesPopUp", "UI/NPCRequestBubble", "MiniGameScreen", "UI/TennisPanel", "FishingPopUp",
    };

    [Fact]
    public void Every_pinned_template_is_registered_and_builds()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Except leaves the pinned names that are not registered, so a failure lists exactly
        // those. It works one way only: further templates may be registered without being pinned.
        // Names must match letter for letter, "Bannana" included.
        Assert.Empty(pinned.Except(ContentRegistry.templateNames));
        foreach (var path in pinned) Assert.NotNull(Resources.Load<SceneObject>(path));
        // Catches a template that does load but reports an error while it is being built.
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void There_is_one_pickable_per_kind_named_from_it_and_only_four_kinds_fly()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        var items = Resources.LoadAll<SceneObject>(ItemTemplates.PICKABLE_FOLDER.TrimEnd('/'));
        // A new kind of pickable means raising this number. The pinned list above names 30
        // pickables too, so extend both together.
        Assert.Equal(30, items.Length);
        // Items are looked up by name, so two kinds sharing one could not be told apart.
        Assert.Equal(items.Length, items.Select(i => i.name).Distinct().Count());
        // The gift box's food is loaded by these exact names.
        foreach (var name in new[] { "Burger", "Hotdog", "Pizza", "Chips" }) Assert.Contains(items, i => i.name == name);
        // Both sides are sorted, so the order in the table does not matter, but a fifth kind or a
        // missing one fails.
        Assert.Equal(new[] { "PINECONE", "BEACH_BALL", "FLOWER", "HOSE" }.Order(), ItemTemplates.throwable.Order());
        foreach (var item in items)
        {
            Assert.Equal(LayerMask.NameToLayer("Interactable"), item.layer);
            Assert.NotNull(item.GetComponent<RigidBody>());
            // The collider may sit on a child, while the body and the InteractableObject must be
            // on the item itself.
            Assert.NotNull(item.GetComponentInChildren<Collider>(true));
            Assert.NotNull(item.GetComponent<InteractableObject>());
        }
    }

    [Fact]
    public void A_building_template_carries_its_footprint_price_and_the_parts_its_construction_switches()
    {
        run.Start((int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Runs over the whole table, so a building added to it is checked without touching this
        // test.
        foreach (var def in BuildingTemplates.all)
        {
            var b = Resources.Load<Building>(BuildingTemplates.FOLDER + def.name)!;
            // The footprint lies on the ground: y of buildingSize is the depth along z, not a
            // height.
            Assert.Equal((def.width, def.depth), (b.buildingSize.x, b.buildingSize.y));
            // Both sides must be even: 4 by 6 passes, 5 by 6 does not.
            Assert.True(def.width % 2 == 0 && def.depth % 2 == 0, def.name + " has an odd footprint");
            Assert.Equal(3, b.m_resourceNeeded.Count);
            Assert.True(b.buildTime > 0);
            Assert.Equal(def.owner, b.m_houseOwner);
            // The parts are found by these literal names, so renaming one in the template breaks
            // the lookup even if the model looks the same. All of them must exist in the template
            // itself, before anything has been built.
            foreach (var part in new[] { "Model", "Door", "CharacterPlaceholder", "ArrowPlaceholder", "Shadow", "ShowWhenBuilt", "Colliders", "OccupiedZone" })
                Assert.NotNull(b.transform.Find(part));
            Assert.NotNull(b.m_buildingPlaceholder!.transform.Find("Collider")!.GetComponent<BoxCollider>());
            Assert.NotNull(b.m_constructionSite);
            Assert.NotNull(b.m_buildingTimer);
            // The zone covers the body: all but the door row.
            var zone = b.m_ocuppiedZone!.GetComponent<BoxCollider>()!;
            // A footprint of 4 by 6 needs a zone of 4 by 5. The casts drop fractions, so a zone
            // 4.2 wide still counts as 4, but one of 3.9 counts as 3 and fails.
            Assert.Equal((def.width, def.depth - 1), ((int)zone.size.X, (int)zone.size.Z));
            // Holds in both directions: a building with an interior must have a TransitionRadius
            // on its entrance, and one without an interior must have none.
            Assert.Equal(def.interior.HasValue, b.entrance_object!.GetComponent<TransitionRadius>() != null);
        }
    }
}
