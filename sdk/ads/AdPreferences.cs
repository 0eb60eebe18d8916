namespace VexaWORKS;

/// <summary>Options given to adapters with every load request; nothing in the game sets any.</summary>
public class AdPreferences
{
    public int banner_size { get; set; }
    public int banner_position { get; set; }
}
