using Engine;

namespace Game;

/// <summary>The mission chain. Only what the shell calls so far.</summary>
public class MissionManager : Behaviour
{
    public enum MISSIONS_STATE { ENABLED = 0, DISABLED = 1 }

    public static MissionManager? itself;

    public MISSIONS_STATE missionsState;

    public static void Init() { }

    public void SetMissionUIActive(bool active) { }
}
