using Engine;

namespace Game;

/// <summary>The player character. Only what the shell calls so far; the player issue grows it.</summary>
public class PlayerController : Behaviour
{
    public void Init() { }
}
