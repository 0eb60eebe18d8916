using Engine;
using Engine.Rendering;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using TOOL = Game.PlayerToolManager.PLAYER_TOOLS;

namespace Game;

/// <summary>
/// The game's one mission chain, as data: every gameplay scene's mission manager gets it, with its
/// givers and targets found by name in the scene being built (none where a scene lacks them).
/// Later missions are appended to <see cref="missions"/>; rows are never reordered.
/// </summary>
public static class MissionChain
{
    /// <summary>
    /// One objective: its HUD line, the event that completes it, its target's object name (or a
    /// template's path) and, for a collection, what to hold; <paramref name="spotlit"/> lights the
    /// target with the tutorial spotlight, and an objective not <paramref name="saved"/> is not kept
    /// as the position in the chain (a reload starts at the one before).
    /// </summary>
    /// <paramref name="lines"/> are what the target character says during the objective.
    public sealed record Step(string name, EVENT type, string? target = null, RESOURCE? resource = null, int count = 0, bool spotlit = false, bool saved = true,
        string[]? lines = null);

    /// <summary>A reward: a tool, or a number of pieces of a resource.</summary>
    public sealed record Reward(string name, TOOL tool = TOOL.EMPTY, RESOURCE resource = RESOURCE.COIN, int count = 0);

    public sealed record Def(string name, string giver, string[] start, string[] finish, Step[] objectives, Reward reward,
        SceneList.SCENE_INDEX location = SceneList.SCENE_INDEX.MAIN_MAP);

    public static readonly IReadOnlyList<Def> missions = new Def[]
    {
        new("Welcome to Vexa Town", MissionGivers.MO,
            ["Hi! I'm Mo. Welcome to Vexa Town!", "You look hungry. Take an apple from the orchard!"],
            ["Yum! Now you're ready to help.", "Take my old axe. Trees give us wood!"],
            [new Step("Pick up an apple", EVENT.PICK_UP_ITEM, MissionGivers.ORCHARD_APPLE), new Step("Eat the apple", EVENT.EAT)],
            new Reward("Axe", TOOL.AXE)),
        new("Wood for the town", MissionGivers.PIP,
            ["Hello, I'm Pip!", "Can you chop some trees? I need 6 logs."],
            ["What lovely logs!", "Here is a pickaxe. Rocks hide stones!"],
            [new Step("Collect wood", EVENT.COLLECT, resource: RESOURCE.WOOD, count: 6)],
            new Reward("Pickaxe", TOOL.PICKAXE)),
        new("Stones for the road", MissionGivers.PIP,
            ["Our roads need stones.", "Please bring me 4 stones."],
            ["Thank you! Here are some coins."],
            [new Step("Collect stone", EVENT.COLLECT, resource: RESOURCE.STONE, count: 4)],
            new Reward("Coins", resource: RESOURCE.COIN, count: 10)),
        new(BuildingContent.GUEST_HOUSE_MISSION, MissionGivers.MO,
            ["Visitors are coming to town!", "Let's build them a guest house."],
            ["What a cosy guest house!", "Now you can build a fuel station and a bath house."],
            [
                new Step("Open the build menu", EVENT.CLICK, BuildingContent.OPEN_BUTTON, spotlit: true),
                // The menu is closed after a reload, so the chain keeps the step before.
                new Step("Choose the guest house", EVENT.CLICK, BuildingContent.EntryName(GUEST_HOUSE), spotlit: true, saved: false),
                new Step("Place the guest house", EVENT.CONSTRUCT, BuildingTemplates.FOLDER + GUEST_HOUSE, saved: false),
                new Step("Wait for the guest house", EVENT.BUILD, BuildingTemplates.FOLDER + GUEST_HOUSE),
                new Step("Go inside the guest house", EVENT.GO_INSIDE_HOUSE, BuildingTemplates.FOLDER + GUEST_HOUSE),
                new Step("Come back outside", EVENT.GO_OUTSIDE),
            ],
            new Reward("Coins", resource: RESOURCE.COIN, count: 15)),
        new("Meet the neighbours", MissionGivers.MO,
            ["Our town is growing!", "Go and say hello to our neighbours."],
            ["Everyone likes you already!"],
            [
                Hello(Character.NPC_TYPE.SPORTSMAN, "Hi! Fancy a game of tennis one day?"),
                Hello(Character.NPC_TYPE.WATERKEEPER, "The sea is lovely today!"),
                Hello(Character.NPC_TYPE.CASUAL, "Welcome, neighbour!", MainMapLayout.NEIGHBOUR),
            ],
            new Reward("Coins", resource: RESOURCE.COIN, count: 20)),
        // The eating step gets its food when the cooking is done: the cooker ties it to what it made.
        new("Dinner time", MissionGivers.MO,
            ["Are you hungry? Let's cook!", "Put some food on the grill."],
            ["Yummy! You're a real chef!"],
            [new Step("Cook some food", EVENT.COOK), new Step("Eat what you cooked", EVENT.EAT)],
            new Reward("Coins", resource: RESOURCE.COIN, count: 20)),
        new("Butterfly friends", WATERKEEPER,
            ["Butterflies love the garden patch.", "Catch one with your net, and I'll lend you my fishing rod!"],
            ["Beautiful! Here is my fishing rod."],
            [new Step("Catch a butterfly", EVENT.CATCH_BUTTERFLY)],
            new Reward("Fishing rod", TOOL.FISHING_ROD)),
        new("Gone fishing", WATERKEEPER,
            ["Tap the river to cast.", "Pull when the fish bites!"],
            ["What a catch!"],
            [new Step("Cast your line", EVENT.START_FISHING), new Step("Catch a fish", EVENT.CATCHED)],
            new Reward("Coins", resource: RESOURCE.COIN, count: 15)),
    };

    /// <summary>The waterkeeper on the pier (the town character's object).</summary>
    public const string WATERKEEPER = "Waterkeeper";

    /// <summary>Saying hello to a town character (by its kind's template, or the named resident), who answers with <paramref name="line"/>.</summary>
    static Step Hello(Character.NPC_TYPE type, string line, string? template = null)
    {
        var def = template != null ? CharacterTemplates.people.First(p => p.template == template) : CharacterTemplates.Find(type);
        return new Step(SAY_HELLO + def.name, EVENT.SPEAK, def.template, lines: [line]);
    }

    public const string SAY_HELLO = "Say hello to ";

    const string GUEST_HOUSE = "GuestHouse";

    /// <summary>Gives <paramref name="manager"/> the chain with the targets of the scene being built.</summary>
    public static void Fill(MissionManager? manager)
    {
        if (manager != null) manager.m_missions = Build(missions, FindTarget);
    }

    /// <summary>
    /// A scene object by name, hidden ones too (a build-menu entry waits in its closed table), else a
    /// template by its path (buildings are targets through their templates).
    /// </summary>
    static SceneObject? FindTarget(string name)
    {
        var found = SceneObject.Find(name);
        if (found != null) return found;
        foreach (var t in EngineObject.FindObjectsOfType<Transform>(true))
            if (t.sceneObject.name == name) return t.sceneObject;
        return Resources.Load<SceneObject>(name);
    }

    /// <summary>The missions of <paramref name="defs"/>, their givers and targets looked up with <paramref name="find"/>.</summary>
    public static Mission[] Build(IReadOnlyList<Def> defs, Func<string, SceneObject?> find)
    {
        var result = new Mission[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var def = defs[i];
            var giverObject = find(def.giver);
            var giver = giverObject != null ? giverObject.GetComponent<Character>() : null;
            if (giverObject != null && giver == null) Log.Warning("MissionChain: " + def.giver + " has no character; \"" + def.name + "\" runs without its dialogs");
            var mission = new Mission
            {
                missionName = def.name,
                m_missionGiver = giver,
                m_missionGiverImage = MissionGivers.PortraitOf(def.giver),
                startDialog = new List<string>(def.start),
                finishDialog = new List<string>(def.finish),
                missionLocation = def.location,
                m_missionReward = RewardOf(def.reward),
            };
            foreach (var step in def.objectives) mission.m_objectives.Add(ObjectiveOf(step, find));
            result[i] = mission;
        }
        return result;
    }

    static Objective ObjectiveOf(Step step, Func<string, SceneObject?> find)
    {
        var target = step.target != null ? find(step.target) : null;
        var need = step.resource is RESOURCE type ? new Resource { resourceType = type, resourceCount = step.count } : null;
        var objective = new Objective(new EventTracker.GameEvent(step.type, target != null ? target.transform : null, need))
        {
            objectiveName = step.name,
            canSaveObjective = step.saved,
        };
        if (step.lines != null) objective.objectiveDialogs.AddRange(step.lines);
        if (step.spotlit && target != null) objective.m_tutorialTargets.Add(target.transform);
        return objective;
    }

    static MissionReward RewardOf(Reward r) => new()
    {
        rewardName = r.name,
        tool = r.tool,
        rewardResource = r.count != 0 ? new Resource { resourceType = r.resource, resourceCount = r.count } : null,
        m_rewardIcon = IconOf(r.tool),
    };

    static Sprite? IconOf(TOOL tool) => tool switch
    {
        TOOL.AXE => MissionArt.Axe,
        TOOL.PICKAXE => MissionArt.Pickaxe,
        TOOL.FISHING_ROD => CollectionArt.Rod,
        _ => null,
    };
}
