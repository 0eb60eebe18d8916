using Engine;
using Platform.Android;
using Platform.Android.HouseAds;
using Sdk.Tests.Ads.Networks;
using VexaWORKS;
using VexaWORKS.Ads;
using HouseUtils = VexaWORKS.Ads.Utils;

namespace Sdk.Tests.Ads.House;

/// <summary>
/// The mediation with the house-ads adapter over the facade on an object named as the SDK root, and
/// the engine stand-in behind the Android bridge. In manual mode the engine only records its calls and
/// the test plays the engine's messages; otherwise it runs against the host given (a closed port by default).
/// </summary>
public sealed class HouseRun : IDisposable
{
    public const string CLOSED_HOST = "http://127.0.0.1:9";

    public readonly NetworkRun net = new();
    public readonly VexaAds facade;

    public EngineHost host => net.host;

    public HouseRun(bool manual = true, string host = CLOSED_HOST)
    {
        AndroidPlatform.Register();
        HouseAdsEngine.manual = manual;
        Settings.Set(HouseAdsEngine.HOST_SETTING, host);
        facade = new SceneObject(HouseUtils.VEXA_ADS_OBJECT_NAME).AddComponent<VexaAds>();
    }

    public void Dispose() => net.Dispose();

    /// <summary>Registers the adapter at "load time" and lists network 17 in the configuration.</summary>
    public VexaAdsWrapper House()
    {
        VexaAdsWrapper.RegisterAdService();
        net.ads.Network(AdService.SERVICE_VEXAADS, "VexaAds");
        return (VexaAdsWrapper)AdServices.unintialized_ad_services[^1];
    }

    /// <summary>The receiver the engine names for each event number.</summary>
    public static string Receiver(VexaAdsEvent.eventId id)
    {
        int n = (int)id;
        if (n == 36) return HouseUtils.METHOD_NAME_PRODUCTION_APP_ID_REQUEST;
        if (n == 38) return HouseUtils.METHOD_NAME_LOGGED_MESSAGE_EVENT;
        var all = HouseUtils.InterstitialReceivers.Concat(HouseUtils.InterstitialVideoReceivers).Concat(HouseUtils.RewardedVideoReceivers)
            .Concat(HouseUtils.PlayableReceivers).Concat(HouseUtils.PanelReceivers).ToArray();
        return all[n];
    }

    /// <summary>The engine sends one event; it arrives at the next frame.</summary>
    public void Raise(VexaAdsEvent.eventId id, string text = "")
    {
        NativeMessages.Send(HouseUtils.VEXA_ADS_OBJECT_NAME, Receiver(id), text);
        host.Step(1);
    }

    public static string[] EngineCalls => HouseAdsEngine.calls.methods;

    /// <summary>Waits (bounded) for the engine's downloads, decodes and hits, then runs a frame to deliver what they sent.</summary>
    public void Settle()
    {
        for (int round = 0; round < 4; round++)
        {
            Assert.True(HouseAdsEngine.WhenIdle().Wait(TimeSpan.FromSeconds(30)), "the engine's work did not end");
            host.Step(1);
        }
    }

    /// <summary>Start-up, the configuration read, and the frame of the first loads.</summary>
    public void Enable()
    {
        net.Enable();
        host.Step(1);
    }

    public void Frames(int frames = 1) => host.Step(frames);
}
