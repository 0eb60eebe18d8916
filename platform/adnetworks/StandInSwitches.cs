using Engine;

namespace Platform.AdNetworks;

/// <summary>
/// How a stand-in plugin answers. Unset values follow the settings ("adnetworks.fill",
/// "adnetworks.load_seconds", "adnetworks.interstitial_seconds", "adnetworks.video_seconds",
/// "adnetworks.auto_close"); tests set them per plugin.
/// </summary>
public sealed class StandInSwitches
{
    public const string SETTING_FILL = "adnetworks.fill";
    public const string SETTING_LOAD_SECONDS = "adnetworks.load_seconds";
    public const string SETTING_INTERSTITIAL_SECONDS = "adnetworks.interstitial_seconds";
    public const string SETTING_VIDEO_SECONDS = "adnetworks.video_seconds";
    public const string SETTING_AUTO_CLOSE = "adnetworks.auto_close";

    /// <summary>Loads find an ad; false answers each load with the network's no-fill answer.</summary>
    public bool? fill;
    /// <summary>Real seconds before a load answers.</summary>
    public double? load_seconds;
    /// <summary>Loads fail with the network's error answer (before fill is looked at).</summary>
    public bool load_error;
    /// <summary>Shows fail (where the network has an answer for that) or, without one, never open.</summary>
    public bool show_failure;
    /// <summary>A rewarded ad reports its reward when its countdown ends.</summary>
    public bool reward = true;
    /// <summary>Seconds after a show before impression data arrives; none sends no impression data.</summary>
    public double? impression_seconds = 0.3;
    /// <summary>Answers that a network should not send: fields left out, bad codes, doubled and late events.</summary>
    public bool malformed;
    /// <summary>Loads and shows are only recorded: nothing answers by itself, tests raise every event.</summary>
    public bool manual;
    public double? interstitial_seconds;
    public double? video_seconds;
    public bool? auto_close;

    public bool Fill => fill ?? Settings.GetBool(SETTING_FILL, true);
    public double LoadSeconds => load_seconds ?? Settings.GetFloat(SETTING_LOAD_SECONDS, 1f);
    public double InterstitialSeconds => interstitial_seconds ?? Settings.GetFloat(SETTING_INTERSTITIAL_SECONDS, 5f);
    public double VideoSeconds => video_seconds ?? Settings.GetFloat(SETTING_VIDEO_SECONDS, 15f);
    public bool AutoClose => auto_close ?? Settings.GetBool(SETTING_AUTO_CLOSE, false);

    public double CountdownFor(bool rewarded) => rewarded ? VideoSeconds : InterstitialSeconds;
}
