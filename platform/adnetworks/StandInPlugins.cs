using Engine;

namespace Platform.AdNetworks;

/// <summary>What the stand-in ad plugins (the three networks and the house-ads engine) share: event delivery and one reset for tests.</summary>
public static class StandInPlugins
{
    /// <summary>
    /// Hands a plugin event to the main thread for the next frame. While an ad covers the game no frame
    /// pumps, so the events of a show queue and arrive in order from the first frame after it closes.
    /// </summary>
    public static void Post(Action raise) => MainThread.Post(raise);

    /// <summary>Every plugin back to its first state, the ad screen taken away, pending answers dropped (tests).</summary>
    public static void Reset()
    {
        StandInAdScreen.Dismiss();
        StandInClock.Reset();
        IronSource.Reset();
        Kidoz.Reset();
        AwesomeAds.Reset();
        Android.HouseAds.HouseAdsEngine.Reset();
    }
}
