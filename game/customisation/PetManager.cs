using Engine;

namespace Game;

/// <summary>
/// The saved pet state ("PetData"): the selected pet type and the types owned. It spawns the selected
/// pet beside the player in every scene that has pets.
/// </summary>
[Serializable]
public class PetManager
{
    public enum PET_TYPE
    {
        NONE = 0,
        WUPPET_PINK = 1,
        WUPPET_PURPLE = 2,
        WUPPET_BLUE = 3,
        DOGGO_PIKKO = 4,
        DOGGO_DALMATIAN = 5,
        DOGGO_GINGER = 6,
        DOGGO_RETRIVER = 7,
        CATTTO_PURPLE = 8,
        CATTO_WHITE = 9,
        CATTO_CALICIO = 10,
        ROBOT = 11,
    }

    public const string SAVE_KEY = "PetData";
    public const string PETS_FOLDER = "Pets";

    /// <summary>The loaded record.</summary>
    public static PetManager? itself;
    /// <summary>The pet spawned in the current scene, if any.</summary>
    public static PlayerPet? m_currentPetSelected;
    /// <summary>The pet templates in "Pets/" order.</summary>
    public static List<PlayerPet> m_allPets = new();

    public PET_TYPE currentPetTypeSelected;
    public List<int>? petsUnlocked = new();

    /// <summary>Loads the record and spawns the selected pet; nothing in the race and tennis scenes. A new record is saved at once.</summary>
    public static void Init()
    {
        var scene = CurrentScene.Index;
        if (scene == SceneList.SCENE_INDEX.RACE_MINIGAME || scene == SceneList.SCENE_INDEX.TENNIS_MINIGAME) return;
        bool created = Load();
        m_allPets = new List<PlayerPet>();
        foreach (var template in Resources.LoadAll<PlayerPet>(PETS_FOLDER))
        {
            var byName = Resources.Load<PlayerPet>(PETS_FOLDER + "/" + template.sceneObject.name);
            if (byName != null) m_allPets.Add(byName);
        }
        LoadPet();
        if (created) SaveData();
    }

    /// <summary>Reads "PetData" into <see cref="itself"/>; true when there was no record and a new one was made.</summary>
    static bool Load()
    {
        itself = SavedDocument.Read<PetManager>(SAVE_KEY);
        if (itself != null) return false;
        itself = new PetManager { petsUnlocked = new List<int> { (int)PET_TYPE.NONE }, currentPetTypeSelected = PET_TYPE.NONE };
        return true;
    }

    static PetManager Loaded()
    {
        if (itself == null) Load();
        return itself!;
    }

    /// <summary>Replaces the scene's pet with a copy of the selected type's template beside the player.</summary>
    public static void LoadPet()
    {
        if (m_currentPetSelected != null) EngineObject.Destroy(m_currentPetSelected.sceneObject);
        m_currentPetSelected = null;
        var selected = Loaded().currentPetTypeSelected;
        if (selected == PET_TYPE.NONE) return;
        foreach (var template in m_allPets)
        {
            if (template == null || template.petType != selected) continue;
            var player = GameManager.ReturnPlayerRefrence();
            var at = player != null ? player.transform.position + player.transform.forward : template.transform.position;
            m_currentPetSelected = EngineObject.Instantiate(template, at, template.transform.rotation);
            return;
        }
    }

    /// <summary>Owns and selects <paramref name="type"/>, spawns it and saves.</summary>
    public static void UnlockAndSelectNewPet(PET_TYPE type)
    {
        var record = Loaded();
        record.petsUnlocked ??= new List<int>();
        if (!record.petsUnlocked.Contains((int)type)) record.petsUnlocked.Add((int)type);
        record.currentPetTypeSelected = type;
        LoadPet();
        SaveData();
    }

    public static bool CheckIfPetIsUnlocked(PET_TYPE type)
    {
        var list = Loaded().petsUnlocked;
        return list != null && list.Contains((int)type);
    }

    public static void SaveData()
    {
        if (itself != null) SavedDocument.Write(SAVE_KEY, itself);
    }


    internal static void ResetStatics()
    {
        itself = null;
        m_currentPetSelected = null;
        m_allPets = new List<PlayerPet>();
    }
}
