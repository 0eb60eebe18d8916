using Engine;

namespace Game;

/// <summary>Keeps a character visible behind buildings. Only the switch its owners set so far.</summary>
public class CharacterMask : Behaviour
{
    public enum MASK_STATE { DISABLED = 0, ENABLED = 1 }

    /// <summary>The line-of-sight check runs only while enabled.</summary>
    public MASK_STATE maskState { get; set; }
}
