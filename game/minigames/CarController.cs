using Engine;

namespace Game;

/// <summary>The drivable car. Only what the shell calls so far.</summary>
public class CarController : Behaviour
{
    public void SavePos() { }
}
