using Engine;

namespace Game;

/// <summary>A rock the player mines. Only the hit the mining animation calls so far.</summary>
public class Rock : Behaviour
{
    /// <summary>One pickaxe hit; nothing happens to the rock yet.</summary>
    public void Hit() { }
}
