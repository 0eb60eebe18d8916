using Engine;

namespace Game;

/// <summary>The drivable car. Only what the shell and the mission completion screen call so far.</summary>
public class CarController : Behaviour
{
    public void SavePos() { }

    /// <summary>Takes the player out of the car.</summary>
    public void ExitCar() { }
}
