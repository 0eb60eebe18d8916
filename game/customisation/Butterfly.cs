using Engine;

namespace Game;

/// <summary>A butterfly the player catches with the net. Only its presence, which the world input asks about, so far.</summary>
public class Butterfly : Behaviour
{
}
