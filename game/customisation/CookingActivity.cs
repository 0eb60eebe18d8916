using Engine;

namespace Game;

/// <summary>The cooking spot. Only its presence, which the player's interrupt asks about, so far.</summary>
public class CookingActivity : Behaviour
{
}
