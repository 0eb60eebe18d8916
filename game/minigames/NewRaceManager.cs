using Engine;

namespace Game;

/// <summary>The lap race's controller. Only what the race unlock panel reads and calls so far.</summary>
public class NewRaceManager : Behaviour
{
    public enum RACE_STATE { GETTING_READY = 0, COUNTDOWN = 1, RACE = 2, FINISH = 3, UNLOCK_CAR = 4 }

    /// <summary>The race scene's controller (set only there).</summary>
    public static NewRaceManager? itself;

    public RACE_STATE state;
    /// <summary>The number of the track being raced.</summary>
    public int current_track_num;

    protected override void Awake() => itself = this;

    /// <summary>Ends the race and moves on to the podium.</summary>
    public void NextRace() { }

    internal static void ResetStatics() => itself = null;
}
