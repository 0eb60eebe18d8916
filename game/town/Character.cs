using Engine;

namespace Game;

/// <summary>A town character. Only its presence, which the player's interrupt asks about, so far.</summary>
public class Character : Behaviour
{
}
