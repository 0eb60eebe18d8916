using Engine;

namespace Game;

/// <summary>The shelf the bath's sponge rests on; it only marks the piece in the scene.</summary>
public class SoapShelf : Behaviour
{
}
