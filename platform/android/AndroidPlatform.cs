using Engine;

namespace Platform.Android;

/// <summary>Registers the desktop's Android side: the engine's player class, the core bridge, the in-app browser and the house-ads engine.</summary>
public static class AndroidPlatform
{
    public static void Register()
    {
        if (!JavaRegistry.IsRegistered(JavaPlayer.ClassName)) JavaPlayer.Register();
        JavaRegistry.Register(EngineBridge.CLASS_NAME, null, typeof(EngineBridge));
        EngineHost.RegisterStaticReset(EngineBridge.Reset);
        Browser.InAppBrowserBridge.Register();
        HouseAds.HouseAdsEngine.Register();
    }
}
