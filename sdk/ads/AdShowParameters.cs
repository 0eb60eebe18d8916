namespace VexaWORKS;

/// <summary>What travels with a show request: the in-game surface asked for, none for full-screen shows.</summary>
public class AdShowParameters
{
    public InGameAdUnit? in_game_ad_unit;
}
