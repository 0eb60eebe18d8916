using Engine;

namespace Game;

/// <summary>The bath's sound record, reached through the sound player. The bath and toilet fill it.</summary>
public class BathSounds : Behaviour
{
}
