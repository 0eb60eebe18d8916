namespace Game;

/// <summary>Object tags used across the game.</summary>
public static class TagsList
{
    public const string RACE_CAR = "race_car";
    public const string PLAYER_RIGHT_HAND = "player_right_hand";
    public const string FISHING_FLOATER = "fishing_floater";
    /// <summary>A runner ramp: the player jumps on touching it.</summary>
    public const string JUMP = "Jump";
    /// <summary>A deadly runner obstacle (built into the engine's tags).</summary>
    public const string RESPAWN = "Respawn";
    /// <summary>The character's soapable trigger, which the bath's sponge is dragged over.</summary>
    public const string BUBBLE_AREA = "bubble_area";

    public static readonly string[] all = { RACE_CAR, PLAYER_RIGHT_HAND, FISHING_FLOATER, JUMP, BUBBLE_AREA };
}
