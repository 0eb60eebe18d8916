using System.Globalization;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The game's scene numbering (build indices; 0 is the SDK's intro), the two scene sets that change
/// the flow, and the saved last scene a started game resumes from.
/// </summary>
public static class SceneList
{
    public enum SCENE_INDEX
    {
        START_SCREEN = 1,
        CHARACTER_SELECTION = 2,
        MAIN_MAP = 3,
        BAKERY = 4,
        MAIN_HOUSE = 5,
        GARAGE = 6,
        FUEL_STATION = 7,
        GUEST_HOUSE = 8,
        FISHING_HUT = 9,
        RACE_MINIGAME = 10,
        TENNIS_MINIGAME = 11,
        PODIUM = 12,
        BATH_HOUSE = 13,
        MALL = 14,
        ZIB_ZIB_MINIGAME = 15,
        PET_SELECTION = 16,
        SHIP_RACE_MINIGAME = 16,
        CAR_SELECTION = 17,
        GREEN_RED_MINIGAME = 17,
        TUTORIAL = 18,
        RUNNER_MINIGAME = 22,
    }

    public struct SceneData
    {
        public bool isSet;
        public int lastSceneIndex;

        public SceneData(bool isSet, int lastSceneIndex)
        {
            this.isSet = isSet;
            this.lastSceneIndex = lastSceneIndex;
        }
    }

    public const string LAST_SCENE_KEY = "LastSceneLoaded";
    public const string LAST_LEFT_SCENE_KEY = "last_scene";

    // Index = scene value; the text used wherever a scene becomes a key or an analytics label.
    static readonly string?[] sceneNames =
    {
        null, "START_SCREEN", "CHARACTER_SELECTION", "MAIN_MAP", "BAKERY", "MAIN_HOUSE", "GARAGE",
        "FUEL_STATION", "GUEST_HOUSE", "FISHING_HUT", "RACE_MINIGAME", "TENNIS_MINIGAME", "PODIUM",
        "BATH_HOUSE", "MALL", "ZIB_ZIB_MINIGAME", "PET_SELECTION", "GREEN_RED_MINIGAME", "TUTORIAL",
        null, null, null, "RUNNER_MINIGAME",
    };

    /// <summary>The scene-name text of a value; a value outside the table is its decimal digits.</summary>
    public static string SceneName(SCENE_INDEX scene) => SceneName((int)scene);

    public static string SceneName(int scene)
    {
        if (scene >= 0 && scene < sceneNames.Length && sceneNames[scene] != null) return sceneNames[scene]!;
        return scene.ToString(CultureInfo.InvariantCulture);
    }

    static HashSet<SCENE_INDEX>? notToInterrupt, notWalkForward;

    /// <summary>Scenes never stored as the last scene and never jumping to the stored one.</summary>
    public static HashSet<SCENE_INDEX> ReturnScenesWhereNotToInterrupt() => notToInterrupt ??= new HashSet<SCENE_INDEX>
    {
        SCENE_INDEX.CHARACTER_SELECTION, SCENE_INDEX.START_SCREEN, SCENE_INDEX.PODIUM, SCENE_INDEX.RACE_MINIGAME,
        SCENE_INDEX.TENNIS_MINIGAME, SCENE_INDEX.ZIB_ZIB_MINIGAME, SCENE_INDEX.PET_SELECTION,
        SCENE_INDEX.CAR_SELECTION, SCENE_INDEX.RUNNER_MINIGAME,
    };

    /// <summary>Scenes where the player is not walked in from the door.</summary>
    public static HashSet<SCENE_INDEX> ReturnScenesWhereNotWalkForward() => notWalkForward ??= new HashSet<SCENE_INDEX>
    {
        SCENE_INDEX.ZIB_ZIB_MINIGAME, SCENE_INDEX.MAIN_MAP, SCENE_INDEX.TENNIS_MINIGAME, SCENE_INDEX.PODIUM,
        SCENE_INDEX.PET_SELECTION, SCENE_INDEX.TUTORIAL,
    };

    static int warnedLastScene = int.MinValue;

    /// <summary>The saved last scene (default <c>MAIN_MAP</c>); a value naming no game scene reads as <c>MAIN_MAP</c>.</summary>
    public static SceneData ReturnSceneData()
    {
        int saved = SavedData.GetInt(LAST_SCENE_KEY, (int)SCENE_INDEX.MAIN_MAP);
        if (saved == (int)SCENE_INDEX.MAIN_MAP || ContentRegistry.IsGameScene(saved)) return new SceneData(false, saved);
        if (saved != warnedLastScene)
        {
            warnedLastScene = saved;
            Log.Warning("SceneList: the saved last scene " + saved.ToString(CultureInfo.InvariantCulture) + " is no game scene; resuming on the town map");
        }
        return new SceneData(false, (int)SCENE_INDEX.MAIN_MAP);
    }

    /// <summary>Stores the scene (the current one for an unset record) unless it is a scene not to interrupt.</summary>
    public static void SetSceneData(SceneData data)
    {
        int index;
        if (data.isSet) index = data.lastSceneIndex;
        else if (GameManager.itself != null) index = (int)GameManager.itself.scene_type;
        else return;
        if (ReturnScenesWhereNotToInterrupt().Contains((SCENE_INDEX)index)) return;
        SavedData.SetInt(LAST_SCENE_KEY, index);
    }

    internal static void ResetStatics() => warnedLastScene = int.MinValue;

    public static bool IsTutorial() => ReturnSceneData().lastSceneIndex == (int)SCENE_INDEX.TUTORIAL;
}
