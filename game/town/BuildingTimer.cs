using Engine;

namespace Game;

/// <summary>A building's countdown on the HUD. Only what the HUD calls so far.</summary>
public class BuildingTimer : Behaviour
{
    public void SetActive(bool state) => sceneObject.SetActive(state);
}
