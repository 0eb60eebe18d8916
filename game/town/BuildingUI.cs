using Engine;

namespace Game;

/// <summary>The building mode screen. Only what the shell calls so far.</summary>
public class BuildingUI : Behaviour
{
    public static BuildingUI? itself;

    public void SetBuildingUIOff(bool playerCanWalk, bool change_player_state) { }

    public void SetBuildingToggleActive(bool state) { }
}
