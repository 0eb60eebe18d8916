using Engine;

namespace Game;

/// <summary>
/// Every game scene and template, registered from one table. Later content adds managers to a scene
/// with <see cref="ExtendScene"/> (built after the scene's kit, before its own content, so they wake
/// before what registers with them) and characters or props with <see cref="ExtendScenePlacements"/>
/// (built after it); <see cref="FinishScene"/> hooks run last, over the whole built scene. A scene's
/// builder may be replaced with <see cref="ReplaceScene"/>.
/// </summary>
public static class ContentRegistry
{
    /// <summary>What a scene is, which decides its kit and its stand-in.</summary>
    public enum SceneKind { StartScreen, Selection, Map, Interior, Minigame, Podium, Tutorial }

    /// <summary>One row of the table: build index, the engine's scene name (what analytics reports), kind and shown title.</summary>
    public sealed record SceneSpec(SceneList.SCENE_INDEX index, string name, SceneKind kind, string title)
    {
        /// <summary>The game manager sets up a HUD in every scene but the start, character selection and podium scenes.</summary>
        public bool hasHud => kind is not (SceneKind.StartScreen or SceneKind.Podium) && index != SceneList.SCENE_INDEX.CHARACTER_SELECTION;
        public bool isInterior => kind == SceneKind.Interior;
    }

    /// <summary>Builds a scene's own content on top of its kit.</summary>
    public delegate void SceneContent(GameplaySceneKit kit);

    public static readonly IReadOnlyList<SceneSpec> scenes = new SceneSpec[]
    {
        new(SceneList.SCENE_INDEX.START_SCREEN, "StartScreen", SceneKind.StartScreen, "Vexa Town"),
        new(SceneList.SCENE_INDEX.CHARACTER_SELECTION, "CharacterSelection", SceneKind.Selection, "Characters"),
        new(SceneList.SCENE_INDEX.MAIN_MAP, "MainMap", SceneKind.Map, "Town"),
        new(SceneList.SCENE_INDEX.BAKERY, "Bakery", SceneKind.Interior, "Bakery"),
        new(SceneList.SCENE_INDEX.MAIN_HOUSE, "MainHouse", SceneKind.Interior, "My House"),
        new(SceneList.SCENE_INDEX.GARAGE, "Garage", SceneKind.Interior, "Garage"),
        new(SceneList.SCENE_INDEX.FUEL_STATION, "FuelStation", SceneKind.Interior, "Fuel Station"),
        new(SceneList.SCENE_INDEX.GUEST_HOUSE, "GuestHouse", SceneKind.Interior, "Guest House"),
        new(SceneList.SCENE_INDEX.FISHING_HUT, "FishingHut", SceneKind.Interior, "Fishing Hut"),
        new(SceneList.SCENE_INDEX.RACE_MINIGAME, "RaceMinigame", SceneKind.Minigame, "Race"),
        new(SceneList.SCENE_INDEX.TENNIS_MINIGAME, "TennisMinigame", SceneKind.Minigame, "Tennis"),
        new(SceneList.SCENE_INDEX.PODIUM, "Podium", SceneKind.Podium, "Podium"),
        new(SceneList.SCENE_INDEX.BATH_HOUSE, "BathHouse", SceneKind.Interior, "Bath House"),
        new(SceneList.SCENE_INDEX.MALL, "Mall", SceneKind.Interior, "Mall"),
        new(SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME, "ZibZibMinigame", SceneKind.Minigame, "Box Game"),
        new(SceneList.SCENE_INDEX.PET_SELECTION, "PetSelection", SceneKind.Selection, "Pets"),
        new(SceneList.SCENE_INDEX.CAR_SELECTION, "CarSelection", SceneKind.Selection, "Cars"),
        new(SceneList.SCENE_INDEX.TUTORIAL, "Tutorial", SceneKind.Tutorial, "Tutorial"),
        new(SceneList.SCENE_INDEX.RUNNER_MINIGAME, "RunnerMinigame", SceneKind.Minigame, "Runner"),
    };

    static readonly SortedDictionary<int, (SceneSpec spec, SceneContent content)> registered = new();
    static readonly Dictionary<int, List<Action<GameplaySceneKit>>> extensions = new();
    static readonly Dictionary<int, List<Action<GameplaySceneKit>>> placements = new();
    static readonly Dictionary<int, List<Action<GameplaySceneKit>>> finishers = new();
    static readonly Dictionary<string, List<Action<SceneObject>>> templateHooks = new();
    static readonly List<string> templatePaths = new();

    /// <summary>Registers every scene and template (again from scratch when called twice).</summary>
    public static void Register()
    {
        ResetStatics();
        foreach (var spec in scenes) AddScene(spec, ContentOf(spec));
        SoundtrackContent.Register();
        PlayerSkinContent.Register();
        HealthBarContent.Register();
        WorldInputContent.Register();
        GardenHoseContent.Register();
        MiscTemplates.Register();
        BuildingTemplates.Register();
        NatureTemplates.Register();
        ItemTemplates.Register();
        UiTemplates.Register();
        CharacterTemplates.Register();
        TownGroundContent.Register();
        RunnerContent.Register();
        MissionContent.Register();
        PeopleContent.Register();
        BuildingContent.Register();
        CustomisationContent.Register();
        RideContent.Register();
        PhotoContent.Register();
        BathContent.Register();
        TennisContent.Register();
        RaceProps.Register();
        RaceContent.Register();
        PodiumContent.Register();
        BoxGameContent.Register();
        CollectionBookContent.Register();
        FishingContent.Register();
        ButterflyContent.Register();
    }

    /// <summary>The builder of a scene's own content.</summary>
    static SceneContent ContentOf(SceneSpec spec) => spec.kind switch
    {
        SceneKind.StartScreen => StartScreenScene.Build,
        SceneKind.Map => MainMapScene.Build,
        SceneKind.Interior => InteriorScenes.Build,
        _ => StageScenes.Build,
    };

    /// <summary>
    /// Registers a template of the game's content under <paramref name="path"/>; the hooks added with
    /// <see cref="ExtendTemplate"/> run on it right after it is built (once, on its first load).
    /// </summary>
    public static void AddTemplate(string path, Func<SceneObject> build)
    {
        if (!templatePaths.Contains(path)) templatePaths.Add(path);
        Resources.Register(path, () =>
        {
            var o = build();
            if (templateHooks.TryGetValue(path, out var hooks))
                foreach (var hook in hooks) hook(o);
            return o;
        });
    }

    /// <summary>Adds behaviour to a content template (a later Part's component and its values); call it before the template's first load.</summary>
    public static void ExtendTemplate(string path, Action<SceneObject> hook)
    {
        if (!templateHooks.TryGetValue(path, out var list)) templateHooks[path] = list = new List<Action<SceneObject>>();
        list.Add(hook);
    }

    /// <summary>Every template path the content registered, in registration order.</summary>
    public static IReadOnlyList<string> templateNames => templatePaths;

    /// <summary>Adds or replaces a game scene (a later scene such as a new minigame, or the real scene of a stand-in).</summary>
    public static void AddScene(SceneSpec spec, SceneContent content)
    {
        int index = (int)spec.index;
        registered[index] = (spec, content);
        SceneTable.Register(index, spec.name, scene => Build(index, scene));
    }

    /// <summary>Replaces the content of a registered scene, keeping its row.</summary>
    public static void ReplaceScene(SceneList.SCENE_INDEX index, SceneContent content)
    {
        if (!registered.TryGetValue((int)index, out var entry)) throw new ArgumentException("ContentRegistry: no scene " + (int)index, nameof(index));
        AddScene(entry.spec, content);
    }

    /// <summary>Adds managers to a scene: built right after its kit.</summary>
    public static void ExtendScene(SceneList.SCENE_INDEX index, Action<GameplaySceneKit> hook) => Add(extensions, index, hook);

    /// <summary>Adds characters or props to a scene: built after its own content.</summary>
    public static void ExtendScenePlacements(SceneList.SCENE_INDEX index, Action<GameplaySceneKit> hook) => Add(placements, index, hook);

    /// <summary>Runs after every placement: for what must see the whole built scene (the mission chain finds its targets by name).</summary>
    public static void FinishScene(SceneList.SCENE_INDEX index, Action<GameplaySceneKit> hook) => Add(finishers, index, hook);

    static void Add(Dictionary<int, List<Action<GameplaySceneKit>>> table, SceneList.SCENE_INDEX index, Action<GameplaySceneKit> hook)
    {
        if (!table.TryGetValue((int)index, out var list)) table[(int)index] = list = new List<Action<GameplaySceneKit>>();
        list.Add(hook);
    }

    /// <summary>True for a build index the game registered (the intro and developer scenes are not game scenes).</summary>
    public static bool IsGameScene(int index) => registered.ContainsKey(index);

    public static SceneSpec? Spec(int index) => registered.TryGetValue(index, out var entry) ? entry.spec : null;

    /// <summary>Builds game scene <paramref name="index"/>'s content into <paramref name="scene"/> (a developer scene run as it).</summary>
    public static void BuildAs(SceneList.SCENE_INDEX index, Scene scene) => Build((int)index, scene);

    static void Build(int index, Scene scene)
    {
        var (spec, content) = registered[index];
        var kit = GameplaySceneKit.Build(spec);
        Run(extensions, index, kit);
        content(kit);
        Run(placements, index, kit);
        Run(finishers, index, kit);
    }

    static void Run(Dictionary<int, List<Action<GameplaySceneKit>>> table, int index, GameplaySceneKit kit)
    {
        if (!table.TryGetValue(index, out var list)) return;
        foreach (var hook in list) hook(kit);
    }

    internal static void ResetStatics()
    {
        registered.Clear();
        extensions.Clear();
        placements.Clear();
        finishers.Clear();
        templateHooks.Clear();
        templatePaths.Clear();
    }
}
