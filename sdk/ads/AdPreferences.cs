namespace VexaWORKS;

/// <summary>Options given to adapters with every load request; nothing in the game sets any.</summary>
public class AdPreferences
{
    // Banner positions and sizes; 0, a blank record's value, is none of them.
    public const int TOP = 1;
    public const int BOTTOM = 2;
    public const int SMALL = 1;
    public const int LARGE = 2;
    public const int SMART = 3;

    public int banner_size { get; set; }
    public int banner_position { get; set; }
}
