using Engine;

namespace Game;

/// <summary>
/// A town character. So far the values its template carries and its presence, which the player's
/// interrupt asks about; the town-people issue grows the conversation here.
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

    /// <summary>The conversation; bound to the character's interactable. Nothing happens yet.</summary>
    public void Interact() { }
}
