using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The persistent object through which the game requests the interstitial between scenes. The first
/// handler lives for the whole run; later copies remove themselves when they wake.
/// </summary>
public class AdsHandler : Behaviour
{
    /// <summary>The object template the game manager copies when no handler exists yet.</summary>
    public const string TEMPLATE = "AdsHandler";
    /// <summary>The copy's name.</summary>
    public const string OBJECT_NAME = "Ads_Handler";

    public static AdsHandler? itself;

    public int interstitial_counter;
    public int reward_counter;

    protected override void Awake()
    {
    }

    public void ShowInterstitial()
    {
    }

    /// <summary>The interstitial's completion callback; pacing and completion belong to the mediation.</summary>
    public void IntertitialCompleted(bool completed)
    {
    }
}
