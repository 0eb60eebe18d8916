namespace Game;

/// <summary>
/// The podium's hand-over record: a ladder minigame writes whether its match was won and which game
/// it was before it changes to the podium scene. Only the hand-over and what the shell calls so far.
/// </summary>
public class PodiumScene
{
    public enum PODIUM_TYPE { TENNIS = 0, RACE = 1, ZIBZIB = 2, RUNNER = 3 }

    /// <summary>The finishing match was won.</summary>
    public static bool wonMatch;
    /// <summary>Which ladder game ended.</summary>
    public static PODIUM_TYPE podiumType;

    public static void Init() { }

    internal static void ResetStatics()
    {
        wonMatch = false;
        podiumType = PODIUM_TYPE.TENNIS;
    }
}
