using Engine;

namespace Game;

/// <summary>
/// A scene object that changes once the chain has reached a given point (mission index, objective
/// index within it, inserted speak-with objectives counted): its action runs at most once per scene load.
/// </summary>
public class AffectObjectInProgression : Behaviour
{
    public int missionIndex;
    public int missionObjectiveIndex;
    /// <summary>What happens to the object (shown, hidden, moved ...).</summary>
    public EventList m_affectAction = new();
    public bool isAlreadyAffected;

    /// <summary>The switches found by the last <see cref="UpdateAffectedObjects"/>.</summary>
    public static AffectObjectInProgression[] m_AffectedObjects = Array.Empty<AffectObjectInProgression>();

    protected override void Start() => UpdateAffectedObject();

    /// <summary>Runs the action when the chain has reached the point (in scenes without missions, only in sandbox mode).</summary>
    public void UpdateAffectedObject()
    {
        if (isAlreadyAffected || !PointReached() || m_affectAction.listenerCount == 0) return;
        isAlreadyAffected = true;
        m_affectAction.Invoke();
    }

    bool PointReached()
    {
        var manager = MissionManager.itself;
        var position = manager != null ? manager.m_currentMission : null;
        if (position == null || position.m_mission == null) return GameManager.gameMode == GameManager.GAME_MODE.SANDOBX;
        if (missionIndex < position.currentMissionIndex) return true;
        return missionIndex == position.currentMissionIndex && position.m_mission.currentObjective >= missionObjectiveIndex;
    }

    /// <summary>Evaluates every switch of the scene (the chain, whenever a new objective becomes current).</summary>
    public static void UpdateAffectedObjects()
    {
        m_AffectedObjects = FindObjectsOfType<AffectObjectInProgression>();
        foreach (var o in m_AffectedObjects) o.UpdateAffectedObject();
    }

    internal static void ResetStatics() => m_AffectedObjects = Array.Empty<AffectObjectInProgression>();
}
