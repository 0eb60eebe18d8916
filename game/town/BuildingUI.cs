using Engine;

namespace Game;

/// <summary>The building mode screen. Only what the shell and the mission chain call so far.</summary>
public class BuildingUI : Behaviour
{
    public static BuildingUI? itself;

    public void SetBuildingUIOff(bool playerCanWalk, bool change_player_state) { }

    public void SetBuildingToggleActive(bool state) { }

    /// <summary>Opens or closes the table of buildings.</summary>
    public void SetBuildingTableUIActive(bool state) { }

    /// <summary>Makes the screen's decline button available (again) or not.</summary>
    public void SetDeclineButtonActive(bool state) { }
}
