using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// A town character's food request: it asks for a kind of food the map holds, shows the food's icon in
/// a bubble over its head, and, once handed the food, drops a gift and two to five coins.
/// </summary>
public class NPCMiniInteraction : Behaviour
{
    public enum NPC_QUEST_STATE { DISABLED = 0, ENABLED = 1 }

    public const float WAIT_FOR_MINI_INTERACTION = 5.0f;
    public const float REFRESH_NEW_INTERACTION = 5.0f;
    public const string BUBBLE_TEMPLATE = "UI/NPCRequestBubble";
    public const string REWARD_FOLDER = "MapObjects/PickableObjects/";
    public const string ASKING_PREFIX = "I was wondering... Could you bring me a ";
    public const string COMPLETION_LINE = "Thanks! Here, I got something for you too";
    public const float BUBBLE_HEIGHT = 2f;

    public NPC_QUEST_STATE npcQuestState;
    public PickableItem.ITEM_TYPE itemType;
    /// <summary>The food has been handed over and the thanks are pending.</summary>
    public bool isInteractionCompleted;
    public List<string> askingLines = new();
    public SceneObject? m_reward;
    public Transform? m_questBubble;
    public Image? m_questIconImage;
    public bool isAvailableForNewInteraction = true;
    public float currentDeltaTimeTillNewInteraction;
    public Character? m_character;

    // The bubble is still the packed template until the first request makes the scene's copy.
    [NonSerialized] SceneObject? bubbleTemplate;

    protected override void Awake()
    {
        bubbleTemplate = Resources.Load<SceneObject>(BUBBLE_TEMPLATE);
        m_questBubble = bubbleTemplate != null ? bubbleTemplate.transform : null;
        isAvailableForNewInteraction = true;
        m_character = GetComponent<Character>();
    }

    protected override void Start()
    {
        if (GameManager.itself == null || GameManager.itself.scene_type != SceneList.SCENE_INDEX.MAIN_MAP) enabled = false;
    }

    protected override void Update()
    {
        if (!isAvailableForNewInteraction)
        {
            currentDeltaTimeTillNewInteraction += Time.deltaTime;
            if (currentDeltaTimeTillNewInteraction > REFRESH_NEW_INTERACTION) isAvailableForNewInteraction = true;
        }
        if (npcQuestState == NPC_QUEST_STATE.ENABLED) PlaceBubble();
    }

    bool BubbleIsTemplate => m_questBubble == null || (bubbleTemplate != null && m_questBubble == bubbleTemplate.transform);

    void PlaceBubble()
    {
        if (m_questBubble == null || BubbleIsTemplate) return;
        m_questBubble.position = transform.position + Vector3.UnitY * BUBBLE_HEIGHT;
    }

    /// <summary>Opens a request for a kind of food the map holds (nothing while one is open or the map holds none).</summary>
    public void TrySetupNPCInteraction()
    {
        if (npcQuestState == NPC_QUEST_STATE.ENABLED) return;
        var randomizer = MissionRandomizer.itself;
        var found = randomizer != null ? PickOne(randomizer.ReturnObjectsToFind()) : null;
        if (found == null) return;
        var rewards = Resources.LoadAll<SceneObject>(REWARD_FOLDER);
        if (rewards.Length == 0) return;
        itemType = found.itemType;

        if (BubbleIsTemplate && bubbleTemplate != null)
        {
            var holder = ResourceSystem.itself != null ? ResourceSystem.itself.transform : null;
            var copy = Instantiate(bubbleTemplate, holder);
            copy.transform.SetAsFirstSibling();
            m_questBubble = copy.transform;
        }
        SetQuestBubble();
        askingLines = new List<string> { ASKING_PREFIX + KindName(itemType) + "?" };
        if (m_character != null) m_character.Wave(true);
        npcQuestState = NPC_QUEST_STATE.ENABLED;
        m_reward = rewards[Rng.Range(0, rewards.Length)];
    }

    /// <summary>A kind as the asking line reads it: lower case, words apart ("BANNANA_BREAD" → "bannana bread").</summary>
    public static string KindName(PickableItem.ITEM_TYPE kind) =>
        kind.ToString().ToLowerInvariant().Replace('_', ' ');

    /// <summary>The pickable kind of a uniformly chosen entry that still stands; none when none does.</summary>
    static PickableItem? PickOne(List<InteractableObject>? objects)
    {
        if (objects == null) return null;
        int live = 0;
        foreach (var o in objects) if (o != null && o.ReturnPickableItem() != null) live++;
        if (live == 0) return null;
        int pick = Rng.Range(0, live);
        foreach (var o in objects)
        {
            if (o == null) continue;
            var item = o.ReturnPickableItem();
            if (item == null) continue;
            if (pick-- == 0) return item;
        }
        return null;
    }

    /// <summary>Shows the bubble with the food's icon over the character's head.</summary>
    public void SetQuestBubble()
    {
        if (m_questBubble == null || BubbleIsTemplate) return;
        if (m_questIconImage == null && m_questBubble.childCount > 0) m_questIconImage = m_questBubble.GetChild(0).GetComponent<Image>();
        if (m_questIconImage != null)
        {
            m_questIconImage.sprite = NPCManager.ReturnFoodIcon(itemType);
            m_questIconImage.enabled = m_questIconImage.sprite != null;
        }
        m_questBubble.sceneObject.SetActive(true);
        PlaceBubble();
    }

    void HideBubble()
    {
        if (m_questBubble != null && !BubbleIsTemplate) m_questBubble.sceneObject.SetActive(false);
    }

    /// <summary>The end of the thanks: the gift falls before the character, the camera shakes and two to five coins fly out.</summary>
    public void CompleteInteraction()
    {
        isInteractionCompleted = false;
        npcQuestState = NPC_QUEST_STATE.DISABLED;
        HideBubble();
        var t = transform;
        var point = t.position + t.forward * 0.2f + t.up * 0.8f;
        if (m_reward != null)
        {
            var gift = Instantiate(m_reward, point, Quaternion.Identity);
            var body = gift.GetComponent<RigidBody>();
            if (body != null) body.isKinematic = false;
        }
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ShakeCamera();
        DropCoins(point);
    }

    /// <summary>One coin, then another while fewer have dropped than a fresh draw of 2..5.</summary>
    public static int CoinCount()
    {
        int count = 1;
        while (count < Rng.Range(2, 6)) count++;
        return count;
    }

    static void DropCoins(Vector3 point)
    {
        var hud = ResourceSystem.itself;
        var template = hud != null ? hud.ReturnLootObject(ResourceSystem.RESOURCE_TYPE.COIN) : null;
        int count = CoinCount();
        if (template == null) return;
        for (int i = 0; i < count; i++)
        {
            var coin = Instantiate(template.sceneObject, point, template.transform.rotation).GetComponent<LootableObject>();
            if (coin != null) coin.DropLoot(point, false);
        }
    }

    /// <summary>Closes an open request without a gift; the character is unavailable for a fresh wait.</summary>
    public void DisableNPCInteraction()
    {
        npcQuestState = NPC_QUEST_STATE.DISABLED;
        isInteractionCompleted = false;
        if (m_character != null) m_character.Wave(false);
        HideBubble();
        isAvailableForNewInteraction = false;
        currentDeltaTimeTillNewInteraction = 0;
    }

    public List<string> ReturnMiniInteractionLines() => askingLines;
    public List<string> ReturnCompletionLines() => new() { COMPLETION_LINE };
    public NPC_QUEST_STATE ReturnIfInteractionIsActive() => npcQuestState;
    public PickableItem.ITEM_TYPE ReturnItemType() => itemType;
    public bool ReturnIfInteractionAvailable() => isAvailableForNewInteraction;
}
