using Engine;

namespace Game;

/// <summary>
/// A town character. So far the values its template carries, its presence, which the player's
/// interrupt asks about, and the scene's list of characters, which the runner bends with its world;
/// the town-people issue grows the conversation here.
/// </summary>
public class Character : Behaviour
{
    public enum NPC_TYPE { CASUAL = 0, FISHERMAN = 1, BAKER = 2, MECHANIC = 3, REFUELLER = 4, WATERKEEPER = 5, SPORTSMAN = 6, BATHMAN = 7, MALL_GIRL = 8, HIDE_N_SEEKER = 9 }

    public NPC_TYPE npcType;
    /// <summary>The name on the dialog's name plate.</summary>
    public string characterName = "";
    /// <summary>What the character says when no mission or request applies; empty: a random greeting.</summary>
    public List<string> customDialogLines = new();
    public bool isSitting;
    public bool isWithNPCBehaviour = true;
    public bool characterHasHouse;
    /// <summary>The conversation's camera template; none: the packed "CharacterInteractionCameraPoint".</summary>
    public Transform? m_characterInteractionCameraPoint;
    public Transform? m_head;
    /// <summary>Hidden when the character wakes.</summary>
    public SceneObject? m_questMark;

    /// <summary>The scene's town characters; none until the first one wakes, and none again after <see cref="ClearKittens"/>.</summary>
    public static List<Character>? m_allKittens;

    protected override void Awake()
    {
        m_allKittens ??= new List<Character>();
        m_allKittens.Add(this);
    }

    protected override void OnDestroy()
    {
        if (m_allKittens != null) m_allKittens.Remove(this);
    }

    /// <summary>Forgets the list (a scene leaving for one that keeps no characters).</summary>
    public static void ClearKittens() => m_allKittens = null;

    /// <summary>The conversation; bound to the character's interactable. Nothing happens yet.</summary>
    public void Interact() { }
}
