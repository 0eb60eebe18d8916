using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The registry of the town's characters and the giver of their food requests: every 5 seconds each
/// available casual character (but the running mission's giver) is a candidate, and each candidate
/// gets a request with one chance in three. Wandering characters greet the characters listed here.
/// </summary>
public class NPCManager : Behaviour
{
    public const float INTERACTION_PASS_TIME = 5f;

    public static NPCManager? itself;

    /// <summary>Every character registered since the process started; destroyed ones are dropped in the next pass.</summary>
    public static List<Character>? m_allCharacters;

    public List<Character>? m_charactersWithInteraction;
    public float currentInteractionDeltaTime;

    public Sprite? m_carrotSprite, m_appleSprite, m_pineConeSprite, m_cakeSprite, m_milkSprite, m_hotDogSprite, m_BananaSprite, m_soupSprite, m_batonSprite;

    protected override void Awake()
    {
        if (GameManager.itself == null || GameManager.itself.scene_type != SceneList.SCENE_INDEX.MAIN_MAP)
        {
            if (itself == this) itself = null;
            Destroy(this);
            return;
        }
        itself = this;
        // Residents of restored buildings wake inside the game manager's wake, before this registry.
        var woken = Character.m_allKittens;
        if (woken != null)
            foreach (var character in woken)
                if (character != null) AddCharacter(character);
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    /// <summary>Registers a character (once); nothing while no registry exists.</summary>
    public static void AddCharacter(Character character)
    {
        if (itself == null) return;
        m_allCharacters ??= new List<Character>();
        if (!m_allCharacters.Contains(character)) m_allCharacters.Add(character);
    }

    public static List<Character>? ReturnAllCharacters() => m_allCharacters;

    /// <summary>The bubble's picture of a kind of food; none for kinds nobody asks for.</summary>
    public static Sprite? ReturnFoodIcon(PickableItem.ITEM_TYPE kind)
    {
        var m = itself;
        if (m == null) return null;
        return kind switch
        {
            PickableItem.ITEM_TYPE.CARROT => m.m_carrotSprite,
            PickableItem.ITEM_TYPE.PINECONE => m.m_pineConeSprite,
            PickableItem.ITEM_TYPE.APPLE => m.m_appleSprite,
            PickableItem.ITEM_TYPE.PIE => m.m_cakeSprite,
            PickableItem.ITEM_TYPE.BANNANA => m.m_BananaSprite,
            PickableItem.ITEM_TYPE.HOTDOG => m.m_hotDogSprite,
            PickableItem.ITEM_TYPE.MILK => m.m_milkSprite,
            PickableItem.ITEM_TYPE.SOUP => m.m_soupSprite,
            PickableItem.ITEM_TYPE.BANNANA_BREAD => m.m_batonSprite,
            _ => null,
        };
    }

    protected override void Update()
    {
        if (currentInteractionDeltaTime < INTERACTION_PASS_TIME)
        {
            currentInteractionDeltaTime += Time.deltaTime;
            return;
        }
        AssignCharacterInteraction();
        currentInteractionDeltaTime = 0;
    }

    /// <summary>One pass: refresh the candidates, then give each a request with one chance in three.</summary>
    public void AssignCharacterInteraction()
    {
        m_charactersWithInteraction ??= new List<Character>();
        var candidates = m_charactersWithInteraction;
        var missions = MissionManager.itself;
        var running = missions != null && missions.m_currentMission != null ? missions.m_currentMission.m_mission : null;
        var giver = running != null ? running.m_missionGiver : null;

        var all = m_allCharacters;
        if (all != null)
            for (int i = 0; i < all.Count; i++)
            {
                var character = all[i];
                if (character == null)
                {
                    all.RemoveAt(i--);
                    continue;
                }
                if (character.npcType != Character.NPC_TYPE.CASUAL) continue;
                var request = character.ReturnMiniInteraction();
                if (request == null || !request.ReturnIfInteractionAvailable()) continue;
                if (giver != null && character == giver)
                {
                    if (candidates.Remove(character)) request.DisableNPCInteraction();
                    continue;
                }
                if (!candidates.Contains(character)) candidates.Add(character);
            }

        for (int i = 0; i < candidates.Count; i++)
        {
            var character = candidates[i];
            if (character == null) continue;
            if (Rng.Range(0, 3) != 1) continue;
            var request = character.ReturnMiniInteraction();
            if (request != null) request.TrySetupNPCInteraction();
        }
    }
}
