using Engine;

namespace Game;

/// <summary>A town character's food request. Only the switch-off a mission giver's speak-with objective asks for, so far.</summary>
public class NPCMiniInteraction : Behaviour
{
    /// <summary>Switches the request off while the character gives a mission.</summary>
    public void DisableNPCInteraction() { }
}
