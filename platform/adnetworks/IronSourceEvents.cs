/*
 * Relays ironSource ad callbacks to game code as static events covering interstitials, rewarded
 * videos, banners, impression data, the segment and SDK start-up. Each event is paired with a
 * Raise method that wraps the invocation in a lambda and passes it to Post, which hands it to
 * StandInPlugins. The event field is read only when that lambda runs, so whoever is subscribed at
 * delivery is told, not whoever was subscribed at the raise. The class keeps no ad state and
 * checks no sequence: callers decide which events are raised and in what order.
 */
namespace Platform.AdNetworks;

/// <summary>
/// The ironSource plugin's events. The plugin raises them through the main thread's queue (never
/// inside a call), so they arrive in the order raised at the start of a later frame; tests raise any of
/// them with the Raise… methods, which queue the same way.
/// </summary>
public static class IronSourceEvents
{
    /// <summary>
    /// Being static, these events keep their subscribers reachable until they unsubscribe or Reset
    /// runs, so a short-lived listener must remove its handler with -=.
    /// </summary>
    public static event Action? onInterstitialAdReadyEvent;
    public static event Action? onInterstitialAdOpenedEvent;
    public static event Action? onInterstitialAdClosedEvent;
    public static event Action? onInterstitialAdClickedEvent;
    /// <summary>
    /// The same error object goes to every handler. Its fields are readonly, but the description
    /// may be null; code 7 without one prints as "7 : ".
    /// </summary>
    public static event Action<IronSourceError>? onInterstitialAdShowFailedEvent;
    public static event Action<IronSourceError>? onInterstitialAdLoadFailedEvent;
    public static event Action? onInterstitialAdShowSucceededEvent;

    public static event Action? onRewardedVideoAdReadyEvent;
    public static event Action? onRewardedVideoAdOpenedEvent;
    public static event Action? onRewardedVideoAdClosedEvent;
    public static event Action<IronSourcePlacement>? onRewardedVideoAdClickedEvent;
    /// <summary>
    /// Carries the placement with the reward's name and amount. Nothing here ties it to the closed
    /// event, so a handler that pays out on close must cope with either arriving first.
    /// </summary>
    public static event Action<IronSourcePlacement>? onRewardedVideoAdRewardedEvent;
    public static event Action? onRewardedVideoAdAvailableEvent;
    public static event Action<IronSourceError>? onRewardedVideoAdShowFailedEvent;
    public static event Action<IronSourceError>? onRewardedVideoAdLoadFailedEvent;
    public static event Action? onRewardedVideoAdUnavailableEvent;

    public static event Action? onBannerAdLoadedEvent;
    public static event Action? onBannerAdClickedEvent;
    public static event Action<IronSourceError>? onBannerAdLoadFailedEvent;
    public static event Action? onBannerAdLeftApplicationEvent;
    public static event Action? onBannerAdScreenDismissedEvent;
    public static event Action? onBannerAdScreenPresentedEvent;

    /// <summary>
    /// Revenue is a nullable double, so handlers must test it before doing arithmetic. A missing
    /// value is null, not 0.
    /// </summary>
    public static event Action<IronSourceImpressionData>? onImpressionDataReadyEvent;
    public static event Action<string>? onSegmentReceivedEvent;
    public static event Action? onSdkInitializationCompletedEvent;

    /// <summary>
    /// The single route to the queue for the Raise methods. Invoking an event directly would run
    /// handlers inside the caller's own call and ahead of raises already waiting.
    /// </summary>
    static void Post(Action raise) => StandInPlugins.Post(raise);

    /// <summary>
    /// The null-conditional call makes a raise without subscribers do nothing. Handlers run one
    /// after another in subscription order, and an exception in one stops the later ones for that
    /// raise.
    /// </summary>
    public static void RaiseInterstitialAdReady() => Post(() => onInterstitialAdReadyEvent?.Invoke());
    public static void RaiseInterstitialAdOpened() => Post(() => onInterstitialAdOpenedEvent?.Invoke());
    public static void RaiseInterstitialAdClosed() => Post(() => onInterstitialAdClosedEvent?.Invoke());
    public static void RaiseInterstitialAdClicked() => Post(() => onInterstitialAdClickedEvent?.Invoke());
    /// <summary>
    /// The lambda captures the argument, so the error given at the raise is the one delivered
    /// later.
    /// </summary>
    public static void RaiseInterstitialAdShowFailed(IronSourceError error) => Post(() => onInterstitialAdShowFailedEvent?.Invoke(error));
    public static void RaiseInterstitialAdLoadFailed(IronSourceError error) => Post(() => onInterstitialAdLoadFailedEvent?.Invoke(error));
    public static void RaiseInterstitialAdShowSucceeded() => Post(() => onInterstitialAdShowSucceededEvent?.Invoke());

    public static void RaiseRewardedVideoAdReady() => Post(() => onRewardedVideoAdReadyEvent?.Invoke());
    public static void RaiseRewardedVideoAdOpened() => Post(() => onRewardedVideoAdOpenedEvent?.Invoke());
    public static void RaiseRewardedVideoAdClosed() => Post(() => onRewardedVideoAdClosedEvent?.Invoke());
    public static void RaiseRewardedVideoAdClicked(IronSourcePlacement placement) => Post(() => onRewardedVideoAdClickedEvent?.Invoke(placement));
    public static void RaiseRewardedVideoAdRewarded(IronSourcePlacement placement) => Post(() => onRewardedVideoAdRewardedEvent?.Invoke(placement));
    public static void RaiseRewardedVideoAdAvailable() => Post(() => onRewardedVideoAdAvailableEvent?.Invoke());
    public static void RaiseRewardedVideoAdShowFailed(IronSourceError error) => Post(() => onRewardedVideoAdShowFailedEvent?.Invoke(error));
    public static void RaiseRewardedVideoAdLoadFailed(IronSourceError error) => Post(() => onRewardedVideoAdLoadFailedEvent?.Invoke(error));
    public static void RaiseRewardedVideoAdUnavailable() => Post(() => onRewardedVideoAdUnavailableEvent?.Invoke());

    public static void RaiseBannerAdLoaded() => Post(() => onBannerAdLoadedEvent?.Invoke());
    public static void RaiseBannerAdClicked() => Post(() => onBannerAdClickedEvent?.Invoke());
    public static void RaiseBannerAdLoadFailed(IronSourceError error) => Post(() => onBannerAdLoadFailedEvent?.Invoke(error));
    public static void RaiseBannerAdLeftApplication() => Post(() => onBannerAdLeftApplicationEvent?.Invoke());
    public static void RaiseBannerAdScreenDismissed() => Post(() => onBannerAdScreenDismissedEvent?.Invoke());
    public static void RaiseBannerAdScreenPresented() => Post(() => onBannerAdScreenPresentedEvent?.Invoke());

    /// <summary>
    /// Only the reference is captured and the data's fields are writable: changing the object after
    /// this call but before delivery changes what handlers see. Pass a new instance for each
    /// impression.
    /// </summary>
    public static void RaiseImpressionDataReady(IronSourceImpressionData data) => Post(() => onImpressionDataReadyEvent?.Invoke(data));
    public static void RaiseSegmentReceived(string segment) => Post(() => onSegmentReceivedEvent?.Invoke(segment));
    public static void RaiseSdkInitializationCompleted() => Post(() => onSdkInitializationCompletedEvent?.Invoke());

    /// <summary>Drops every subscriber (tests).</summary>
    internal static void Reset()
    {
        // Only the declaring class may assign null to an event, so the clearing has to live here,
        // and a new event needs its own line. Raises already queued are not withdrawn: they find
        // no handlers, unless someone subscribes again before they run and so receives an event
        // from before the reset.
        onInterstitialAdReadyEvent = null;
        onInterstitialAdOpenedEvent = null;
        onInterstitialAdClosedEvent = null;
        onInterstitialAdClickedEvent = null;
        onInterstitialAdShowFailedEvent = null;
        onInterstitialAdLoadFailedEvent = null;
        onInterstitialAdShowSucceededEvent = null;
        onRewardedVideoAdReadyEvent = null;
        onRewardedVideoAdOpenedEvent = null;
        onRewardedVideoAdClosedEvent = null;
        onRewardedVideoAdClickedEvent = null;
        onRewardedVideoAdRewardedEvent = null;
        onRewardedVideoAdAvailableEvent = null;
        onRewardedVideoAdShowFailedEvent = null;
        onRewardedVideoAdLoadFailedEvent = null;
        onRewardedVideoAdUnavailableEvent = null;
        onBannerAdLoadedEvent = null;
        onBannerAdClickedEvent = null;
        onBannerAdLoadFailedEvent = null;
        onBannerAdLeftApplicationEvent = null;
        onBannerAdScreenDismissedEvent = null;
        onBannerAdScreenPresentedEvent = null;
        onImpressionDataReadyEvent = null;
        onSegmentReceivedEvent = null;
        onSdkInitializationCompletedEvent = null;
    }
}
