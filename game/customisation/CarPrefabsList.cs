using Engine;

namespace Game;

/// <summary>The car templates a building chooses its car from. Only what a finished house calls so far.</summary>
public class CarPrefabsList : Behaviour
{
    /// <summary>The template of the player's chosen car; none until the cars are listed.</summary>
    public SceneObject? ReturnCurrentCar() => null;
}
