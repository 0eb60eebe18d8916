using Engine;

namespace Game;

public class CharCell : Behaviour
{
}
