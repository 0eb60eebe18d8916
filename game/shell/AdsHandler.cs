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
        if (itself != null && itself != this)
        {
            Destroy(this);
            return;
        }
        itself = this;
        KeepAcrossLoads(sceneObject);
        interstitial_counter = 0;
        reward_counter = 0;
    }

    /// <summary>
    /// Asks the mediation for the interstitial between scenes (not on the macOS and Windows desktop
    /// players). The event and the count follow every request; the mediation's answer is not read.
    /// </summary>
    public void ShowInterstitial()
    {
        var platform = Application.platform;
        if (platform == RuntimePlatform.OSXPlayer || platform == RuntimePlatform.WindowsPlayer) return;
        AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, IntertitialCompleted, null);
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)SceneManager.GetActiveScene().buildIndex;
        AnalyticsWrapper.TrackAdShown(AnalyticsWrapper.AD_TYPE.INTERTITIAL, scene);
        interstitial_counter++;
    }

    /// <summary>The interstitial's completion callback; pacing and completion belong to the mediation.</summary>
    public void IntertitialCompleted(bool completed)
    {
    }
}
