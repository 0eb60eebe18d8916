using Engine;

namespace Game;

/// <summary>
/// The town's people on the map: the character registry with the food icons, the findable food, the
/// friends' manager (made before any character wakes), request components on the residents and the
/// givers, and the gift boxes' names and the resident by the hill's box.
/// </summary>
public static class PeopleContent
{
    public const string MANAGER_NAME = "NPCManager";
    public const string RANDOMIZER_NAME = "MissionRandomizer";
    public const string FRIENDS_NAME = "UnlocketNPCsManager";
    /// <summary>The kinds of the map's own food the residents ask for.</summary>
    public static readonly PickableItem.ITEM_TYPE[] findable = { PickableItem.ITEM_TYPE.APPLE, PickableItem.ITEM_TYPE.CARROT, PickableItem.ITEM_TYPE.PINECONE };

    public static void Register()
    {
        foreach (var person in CharacterTemplates.people)
            if (person.type == Character.NPC_TYPE.CASUAL)
                ContentRegistry.ExtendTemplate(CharacterTemplates.FOLDER + person.template, o => o.AddComponent<NPCMiniInteraction>());
        ContentRegistry.ExtendScene(SceneList.SCENE_INDEX.MAIN_MAP, _ => Managers());
        ContentRegistry.FinishScene(SceneList.SCENE_INDEX.MAIN_MAP, _ => Finish());
    }

    static void Managers()
    {
        FoodArt.Fill(new SceneObject(MANAGER_NAME).AddComponent<NPCManager>());
        new SceneObject(RANDOMIZER_NAME).AddComponent<MissionRandomizer>();
        new SceneObject(FRIENDS_NAME).AddComponent<UnlocketNPCsManager>();
    }

    static void Finish()
    {
        var randomizer = EngineObject.FindObjectOfType<MissionRandomizer>();
        if (randomizer != null)
            foreach (var item in EngineObject.FindObjectsOfType<PickableItem>())
                if (Array.IndexOf(findable, item.itemType) >= 0)
                {
                    var use = item.GetComponent<InteractableObject>();
                    if (use != null) randomizer.m_objectsToFind.Add(use);
                }
        var keeper = SceneObject.Find(MainMapLayout.GIFT_KEEPER);
        var keeperCharacter = keeper != null ? keeper.GetComponent<Character>() : null;
        // It keeps the box company rather than wandering off.
        if (keeperCharacter != null) keeperCharacter.isWithNPCBehaviour = false;
        foreach (var box in EngineObject.FindObjectsOfType<RewardBoxMainMap>())
        {
            box.giftName = box.name;
            if (box.name == MainMapLayout.GIFT_HILL) box.m_char = keeperCharacter;
        }
    }
}
