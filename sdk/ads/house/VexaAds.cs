/*
 * Passes calls in two directions between the game and the native ads engine. Outgoing calls take
 * one of three routes: settings go straight to the bridge, ad calls are dropped until Init has
 * succeeded, and targeting calls are queued until then. Incoming messages arrive either at a named
 * public receiver or through a callback registered in InitNativeBridge, and both end in Raise,
 * which calls the event's subscribers. Awake has to run before InitNativeBridge, which reads the
 * first facade's object name. The waiting list and the started flag change together under one
 * lock, so no queued call is lost during the start.
 */
using Engine;

namespace VexaWORKS.Ads;

/// <summary>
/// The one way in to the maker's native house-ads engine. It forwards configuration, capping,
/// targeting, loading and showing to the platform bridge and raises each message the engine sends
/// back as a <see cref="VexaAdsEvent"/> to the subscribers of that event. It decides nothing itself.
/// <para>
/// All state is static and lives for the process: whichever instance an operation is called on, it
/// acts on the same bridge and lists. The component sits on the SDK root object, whose name is the
/// target of the engine's messages. Three states, never left: not connected (settings dropped by
/// the bridge, ads ignored, targeting held), connected after <see cref="InitNativeBridge"/> (settings
/// reach the engine, messages arrive), initialised after <see cref="Init"/> (everything reaches it).
/// </para>
/// </summary>
public class VexaAds : Behaviour
{
    /// <summary>The platform bridge: the Android one in this build. Never replaced.</summary>
    static InterfaceNativeBridge? vexaAds = new VexaAdsAndroid();

    /// <summary>
    /// Volatile because is_initialized reads it without the lock. Init sets it inside the lock on
    /// waiting, which lets AfterInit check the flag and queue its work as one step.
    /// </summary>
    static volatile bool initialized;
    static TaskCompletionSource<bool> initialization_completion = NewSignal();
    /// <summary>Work waiting for the start, handed to the main thread when the signal is raised.</summary>
    static readonly List<Action> waiting = new();

    /// <summary>The live facade component; empty until the first one wakes.</summary>
    public static VexaAds? instance;

    /// <summary>True from <see cref="Init"/> on, for good.</summary>
    public static bool is_initialized => initialized;

    /// <summary>The bridge the facade forwards to.</summary>
    public static InterfaceNativeBridge? bridge => vexaAds;

    // ---- Subscriber lists, one per engine event ----
    // Field-like events: subscribing and unsubscribing swap the whole invocation list with one
    // compare-and-swap, retried until it holds, so they are safe from any thread; a receiver reads the
    // list once and calls that one list. Handlers run in subscription order (twice if subscribed
    // twice), and a handler that throws ends the delivery of that message to the rest.

    public static event Action<VexaAdsEvent>? OnInterstitialLoaded;
    /// <summary>
    /// Raising happens through the matching receiver or ListOf. A new event needs an id, a receiver
    /// and its name in Utils, a callback in InitNativeBridge, an arm in ListOf and a line in
    /// ResetStatics.
    /// </summary>
    public static event Action<VexaAdsEvent>? OnInterstitialOpened;
    public static event Action<VexaAdsEvent>? OnInterstitialClicked;
    public static event Action<VexaAdsEvent>? OnInterstitialClosed;
    public static event Action<VexaAdsEvent>? OnInterstitialNoFill;
    public static event Action<VexaAdsEvent>? OnInterstitialError;
    public static event Action<VexaAdsEvent>? OnInterstitialCached;
    /// <summary>
    /// Separate from the plain interstitial events: a subscriber to OnInterstitialLoaded hears
    /// nothing about interstitial videos.
    /// </summary>
    public static event Action<VexaAdsEvent>? OnInterstitialVideoLoaded;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoOpened;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoClosed;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoCompleted;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoClicked;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoNoFill;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoError;
    public static event Action<VexaAdsEvent>? OnInterstitialVideoCached;
    public static event Action<VexaAdsEvent>? OnRewardedVideoLoaded;
    public static event Action<VexaAdsEvent>? OnRewardedVideoOpened;
    public static event Action<VexaAdsEvent>? OnRewardedVideoClosed;
    /// <summary>
    /// Closed and completed are independent messages, and nothing here orders or combines them. A
    /// handler must not assume that one implies the other.
    /// </summary>
    public static event Action<VexaAdsEvent>? OnRewardedVideoCompleted;
    public static event Action<VexaAdsEvent>? OnRewardedVideoClicked;
    public static event Action<VexaAdsEvent>? OnRewardedVideoNoFill;
    public static event Action<VexaAdsEvent>? OnRewardedVideoError;
    public static event Action<VexaAdsEvent>? OnRewardedVideoCached;
    public static event Action<VexaAdsEvent>? OnPlayableLoaded;
    public static event Action<VexaAdsEvent>? OnPlayableOpened;
    public static event Action<VexaAdsEvent>? OnPlayableClosed;
    public static event Action<VexaAdsEvent>? OnPlayableCompleted;
    public static event Action<VexaAdsEvent>? OnPlayableClicked;
    public static event Action<VexaAdsEvent>? OnPlayableNoFill;
    public static event Action<VexaAdsEvent>? OnPlayableError;
    public static event Action<VexaAdsEvent>? OnPlayableCached;
    /// <summary>
    /// No event reports that a panel was hidden, so a caller that needs to know has to track its
    /// own HidePanel calls.
    /// </summary>
    public static event Action<VexaAdsEvent>? OnPanelLoaded;
    public static event Action<VexaAdsEvent>? OnPanelShow;
    public static event Action<VexaAdsEvent>? OnPanelClick;
    public static event Action<VexaAdsEvent>? OnPanelNoFill;
    public static event Action<VexaAdsEvent>? OnPanelError;
    /// <summary>
    /// Carries the engine's log text rather than an ad's state, in the same VexaAdsEvent record as
    /// the others.
    /// </summary>
    public static event Action<VexaAdsEvent>? OnLoggedNativeMessage;

    // ---- Lifecycle ----

    /// <summary>The first facade stays for the process; a later one on another object goes with its object.</summary>
    protected override void Awake()
    {
        // Three cases arise. With no instance yet, this one takes the place. On a different
        // object, the newcomer's object is destroyed. A second component on the same object falls
        // through both branches, because destroying that object would take the first facade with
        // it.
        if (instance == null)
        {
            instance = this;
            // The object must outlive scene changes because its name is the address given to the
            // engine; without it, messages sent by name would find no target.
            KeepAcrossLoads(sceneObject);
        }
        else if (instance.sceneObject != sceneObject)
        {
            // Destroys the whole object, not just this component, so anything else placed on a
            // duplicate object goes too. The static instance is left untouched.
            Destroy(sceneObject);
        }
    }

    /// <summary>
    /// Connects the bridge to the engine with this facade's object name as the messages' target, then
    /// hands it one callback per receiver (for bridges that deliver events by callback).
    /// </summary>
    public void InitNativeBridge()
    {
        // The local copy keeps the null check and all the calls below on one and the same bridge.
        var bridge = vexaAds;
        if (bridge == null) return;
        // The name is taken from the registered facade, not from this, so a call on a later
        // duplicate still points the engine at the surviving object. Awake must already have set
        // instance.
        var owner = instance;
        // The connection is made before any callback is handed over, so a bridge can rely on being
        // connected when the setters below reach it.
        bridge.InitNativeBridge(owner!.sceneObject.name);
        // Arguments are matched by position and share one delegate type, so a swap compiles and
        // raises the wrong event. The lambdas capture nothing and go through the static Receive,
        // so they do not depend on any one component.
        bridge.SetInterstitialEventCallbacks(m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_LOADED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_OPENED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_CLICKED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_CLOSED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_NOFILL, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_ERROR, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_CACHED, m));
        // Here closed is third, ahead of completed and clicked, whereas in the call above clicked
        // is third and closed fourth. The rewarded and playable calls below repeat this order.
        bridge.SetInterstitialVideoEventCallbacks(m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_LOADED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_OPENED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLOSED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_COMPLETED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLICKED, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_NOFILL, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_ERROR, m), m => Receive(VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CACHED, m));
        bridge.SetRewardedVideoEventCallbacks(m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_LOADED, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_OPENED, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_CLOSED, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_COMPLETED, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_CLICKED, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_NOFILL, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_ERROR, m), m => Receive(VexaAdsEvent.eventId.REWARDED_VIDEO_CACHED, m));
        bridge.SetPlayableEventCallbacks(m => Receive(VexaAdsEvent.eventId.PLAYABLE_LOADED, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_OPENED, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_CLOSED, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_COMPLETED, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_CLICKED, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_NOFILL, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_ERROR, m), m => Receive(VexaAdsEvent.eventId.PLAYABLE_CACHED, m));
        // Five callbacks in the order loaded, show, click, no fill, error.
        bridge.SetPanelEventCallbacks(m => Receive(VexaAdsEvent.eventId.PANEL_LOADED, m), m => Receive(VexaAdsEvent.eventId.PANEL_SHOW, m), m => Receive(VexaAdsEvent.eventId.PANEL_CLICK, m), m => Receive(VexaAdsEvent.eventId.PANEL_NOFILL, m), m => Receive(VexaAdsEvent.eventId.PANEL_ERROR, m));
        // Connected last, so log messages delivered by callback reach subscribers only from this
        // point on.
        bridge.SetMessageLoggedEventCallback(m => Receive(VexaAdsEvent.eventId.LOGGED_MESSAGE, m));
    }

    /// <summary>Starts the engine, once; everything waiting on the start goes on, on the main thread.</summary>
    public void Init()
    {
        // Makes repeated calls harmless: once a start has succeeded, later ones return before
        // touching the bridge.
        if (initialized) return;
        var bridge = vexaAds;
        if (bridge == null) return;
        // Runs before the flag is set. If the bridge throws, the exception reaches the caller,
        // initialized stays false and the waiting list is untouched, so Init can be called again.
        bridge.Init();
        Action[] resumed;
        // Setting the flag and emptying the list form one step. A concurrent AfterInit either adds
        // its action before the copy, and is resumed below, or sees the flag and runs directly; it
        // cannot add to a list that nobody will read again.
        lock (waiting)
        {
            initialized = true;
            resumed = waiting.ToArray();
            waiting.Clear();
        }
        initialization_completion.TrySetResult(true);
        // Posted outside the lock, so the lock is never held while other code runs. Actions go out
        // in the order they were queued: AddFilter("a") then AddFilter("b") before the start are
        // posted as a, then b.
        foreach (var action in resumed) MainThread.Post(action);
    }

    /// <summary>
    /// Not gated by the start, so it may be called ahead of Init. The lower-case name is the
    /// facade's own; the bridge method it calls begins with a capital.
    /// </summary>
    public void initSharedData(string suiteName) => Bridge().InitSharedData(suiteName);

    /// <summary>
    /// Also ungated: the call goes to the bridge whether or not Init has run, and it is not queued
    /// for later.
    /// </summary>
    public void TrackInstall() => Bridge().TrackInstall();

    /// <summary>
    /// Sends text towards the native side. OnLoggedNativeMessage is the opposite direction, from
    /// the engine to subscribers.
    /// </summary>
    public void Print(string tag, string message) => Bridge().Print(tag, message);

    // ---- Configuration, capping switches and limits: forwarded at once, connected or not ----

    public void SetDebugMode(bool state) => Bridge().SetDebugMode(state);
    /// <summary>
    /// These setters pass values on unchecked, zero and negative included, so any range rule is the
    /// bridge's or the engine's. Nothing is remembered here: a value the bridge ignores before the
    /// connection has to be sent again afterwards.
    /// </summary>
    public void SetCacheIdleTimeout(int limit) => Bridge().SetCacheIdleTimeout(limit);
    public void SetCacheFailedTimeout(int limit) => Bridge().SetCacheFailedTimeout(limit);
    public void SetCacheHandleTimeout(int limit) => Bridge().SetCacheHandleTimeout(limit);
    public void SetConnectionSpeedLimit(int limit) => Bridge().SetConnectionSpeedLimit(limit);
    public void SetConnectionTimeout(int limit) => Bridge().SetConnectionTimeout(limit);
    /// <summary>
    /// Null is accepted and handed on unchanged, as it is for the VAST and install-tracking
    /// addresses.
    /// </summary>
    public void SetSpeedTestPacketUrl(string? url) => Bridge().SetSpeedTestPacketUrl(url);
    public void SetSpeedTestPacketSize(int size) => Bridge().SetSpeedTestPacketSize(size);
    public void SetVastUrl(string? url) => Bridge().SetVastUrl(url);
    public void SetCacheStaticLimit(int limit) => Bridge().SetCacheStaticLimit(limit);
    public void SetCacheVideoLimit(int limit) => Bridge().SetCacheVideoLimit(limit);
    public void SetCachePanelLimit(int limit) => Bridge().SetCachePanelLimit(limit);
    public void SetCachedAdsQueueLimit(int limit) => Bridge().SetCachedAdsQueueLimit(limit);
    public void SetAutoCacheStaticState(bool state) => Bridge().SetAutoCacheStaticState(state);
    public void SetAutoCacheVideoState(bool state) => Bridge().SetAutoCacheVideoState(state);
    public void SetAutoCachePanelState(bool state) => Bridge().SetAutoCachePanelState(state);
    public void SetCachedAdsQueueState(bool state) => Bridge().SetCachedAdsQueueState(state);
    public void SetInstallTrackingUrl(string? tracking_url) => Bridge().SetInstallTrackingUrl(tracking_url);
    public void SetCloseableVideo(bool state) => Bridge().SetCloseableVideo(state);
    /// <summary>
    /// A setter despite its name; it returns no duration.
    /// </summary>
    public void InterstitialVideoDuration(int duration) => Bridge().InterstitialVideoDuration(duration);
    public void SetSingularEnabled(bool enabled) => Bridge().SetSingularEnabled(enabled);
    /// <summary>
    /// Each capping rule is spread over separate calls: the switches here turn rules on or off,
    /// while the numeric limits are set by the methods further down. Neither kind changes the other
    /// in this class.
    /// </summary>
    public void SetCampaignCappingState(bool state) => Bridge().SetCampaignCappingState(state);
    public void SetCreativeCappingState(bool state) => Bridge().SetCreativeCappingState(state);
    public void SetGameCappingState(bool state) => Bridge().SetGameCappingState(state);
    public void SetCampaignInRowCappingState(bool state) => Bridge().SetCampaignInRowCappingState(state);
    public void SetCreativeInRowCappingState(bool state) => Bridge().SetCreativeInRowCappingState(state);
    public void SetGameInRowCappingState(bool state) => Bridge().SetGameInRowCappingState(state);
    public void SetCampaignMaxLoadsCappingState(bool state) => Bridge().SetCampaignMaxLoadsCappingState(state);
    public void SetCreativeMaxLoadsCappingState(bool state) => Bridge().SetCreativeMaxLoadsCappingState(state);
    public void SetGameMaxLoadsCappingState(bool state) => Bridge().SetGameMaxLoadsCappingState(state);
    public void SetCampaignsCappedByAdType(bool state) => Bridge().SetCampaignsCappedByAdType(state);
    public void SetCreativeCappedByAdType(bool state) => Bridge().SetCreativeCappedByAdType(state);
    public void SetGamesCappedByAdType(bool state) => Bridge().SetGamesCappedByAdType(state);
    public void SetCampaignsInRowLimit(int limit) => Bridge().SetCampaignsInRowLimit(limit);
    public void SetCreativeInRowLimit(int limit) => Bridge().SetCreativeInRowLimit(limit);
    public void SetGameInRowLimit(int limit) => Bridge().SetGameInRowLimit(limit);
    /// <summary>
    /// The numeric counterpart to the switches above. Passing a limit does not turn a switch on
    /// here.
    /// </summary>
    public void SetCappingPerCampaign(int limit) => Bridge().SetCappingPerCampaign(limit);
    public void SetCappingPerCreative(int limit) => Bridge().SetCappingPerCreative(limit);
    public void SetCappingPerGame(int limit) => Bridge().SetCappingPerGame(limit);

    // ---- Ads: nothing until the engine has started ----

    public void LoadInterstitial() { if (is_initialized) Bridge().LoadInterstitial(); }
    /// <summary>
    /// A call before the start is dropped, not queued, and the caller gets no sign of it. Code that
    /// loads early should check is_initialized or repeat the call after Init; compare the targeting
    /// methods, which wait.
    /// </summary>
    public void ShowInterstitial() { if (is_initialized) Bridge().ShowInterstitial(); }
    /// <summary>
    /// The facade keeps no record of what is loaded or cached, so the choice between this and
    /// ShowInterstitial is left to the caller and the outcome to the engine.
    /// </summary>
    public void ShowCachedInterstitial() { if (is_initialized) Bridge().ShowCachedInterstitial(); }
    public void LoadInterstitialVideo() { if (is_initialized) Bridge().LoadInterstitialVideo(); }
    public void ShowInterstitialVideo() { if (is_initialized) Bridge().ShowInterstitialVideo(); }
    public void ShowCachedInterstitialVideo() { if (is_initialized) Bridge().ShowCachedInterstitialVideo(); }
    /// <summary>
    /// Returns before any result is known. The outcome arrives later, if at all, through the
    /// OnRewardedVideo events, so subscribe before calling.
    /// </summary>
    public void LoadRewardedVideo() { if (is_initialized) Bridge().LoadRewardedVideo(); }
    public void ShowRewardedVideo() { if (is_initialized) Bridge().ShowRewardedVideo(); }
    public void ShowCachedRewardedVideo() { if (is_initialized) Bridge().ShowCachedRewardedVideo(); }
    public void LoadPlayable() { if (is_initialized) Bridge().LoadPlayable(); }
    public void ShowPlayable() { if (is_initialized) Bridge().ShowPlayable(); }
    public void ShowCachedPlayable() { if (is_initialized) Bridge().ShowCachedPlayable(); }
    /// <summary>
    /// Behind the same gate as the other formats: loading a panel before the start does nothing.
    /// </summary>
    public void LoadPanel() { if (is_initialized) Bridge().LoadPanel(); }

    /// <summary>Shows the panel at the mediation's panel offset as it stands now.</summary>
    public void ShowPanel(bool animated)
    {
        // The offset is read after the check passes, so an early call does not touch AdServices at
        // all.
        if (is_initialized) Bridge().ShowPanel(animated, AdServices.panel_offset);
    }

    public void HidePanel(bool animated)
    {
        // Ignoring an early call loses nothing, because ShowPanel is behind the same check and
        // cannot have shown a panel yet.
        if (is_initialized) Bridge().HidePanel(animated);
    }

    // ---- Targeting: held until the engine has started, then carried out on the main thread ----

    public void AddFilter(string filter) => WhenInitialized(bridge => bridge.AddFilter(filter));

    /// <summary>
    /// Held calls are replayed one by one, not merged. AddFilter("a") followed by RemoveFilter("a")
    /// before the start reaches the bridge as both calls, in that order.
    /// </summary>
    public void RemoveFilter(string filter) => WhenInitialized(bridge => bridge.RemoveFilter(filter));

    /// <summary>Makes the engine prefer one campaign; the empty text clears the preference.</summary>
    public void SetTargetAdCampaign(string campaign_id) => WhenInitialized(bridge => bridge.SetTargetAdCampaign(campaign_id));

    /// <summary>The engine's filter keywords, once it has started (an empty list without an engine).</summary>
    public Task<List<string>> GetFilters() => Query(bridge => bridge.GetFilters(), new List<string>());

    /// <summary>The engine's target campaign, once it has started (the empty text without an engine).</summary>
    public Task<string> GetTargetAdCampaign() => Query(bridge => bridge.GetTargetAdCampaign(), "");

    /// <summary>
    /// Shared path for targeting commands that return nothing. The caller is told neither when the
    /// command runs nor whether it succeeded.
    /// </summary>
    static void WhenInitialized(Action<InterfaceNativeBridge> command)
    {
        // The local hides the static property of the same name and is captured by the closure, so
        // a held command goes to the bridge that was current when it was requested.
        var bridge = vexaAds;
        if (bridge == null) return;
        AfterInit(() =>
        {
            // Failures are logged and stop here, both for commands run at once and for held ones.
            // A held command has no caller left to catch its exception, and one that fails does
            // not affect the others.
            try { command(bridge); }
            catch (Exception e) { Log.Exception(e); }
        });
    }

    /// <summary>
    /// Turns a bridge getter into a task. The question is put when the engine has started, not when
    /// the caller asks, so the answer reflects the state at that later moment. If Init never
    /// succeeds, the task never completes.
    /// </summary>
    static Task<T> Query<T>(Func<InterfaceNativeBridge, T> question, T without)
    {
        var bridge = vexaAds;
        // The fallback value serves just this case, no bridge at all, and comes back as an already
        // finished task. It does not stand in for a failed question.
        if (bridge == null) return Task.FromResult(without);
        // Continuations are scheduled separately, so code awaiting the answer does not run inside
        // TrySetResult and hold up the thread that answers.
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        AfterInit(() =>
        {
            // An exception becomes the task's failure and is seen by whoever awaits it; unlike in
            // WhenInitialized, it is not logged here.
            try { answer.TrySetResult(question(bridge)); }
            catch (Exception e) { answer.TrySetException(e); }
        });
        // Await this rather than block on it from the main thread. A held question is answered by
        // an action posted to that thread, which cannot run while the thread is waiting for the
        // result.
        return answer.Task;
    }

    /// <summary>Runs at once when the engine has started, else on the main thread once it has (never, if it never starts).</summary>
    static void AfterInit(Action action)
    {
        // The check and the add share the lock with Init. Without it, Init could copy and clear
        // the list between the two, and the action would stay queued for good.
        lock (waiting)
        {
            if (!initialized)
            {
                waiting.Add(action);
                return;
            }
        }
        // Reached once started, on the caller's own thread and outside the lock, so a slow bridge
        // call does not block others and the action may itself call AfterInit.
        action();
    }

    /// <summary>
    /// The null-forgiving mark checks nothing at run time. It holds because both assignments to
    /// vexaAds, the initializer and ResetStatics, store a non-null bridge; code that sets it to
    /// null would make the direct setters throw.
    /// </summary>
    static InterfaceNativeBridge Bridge() => vexaAds!;

    static TaskCompletionSource<bool> NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    // ---- Messages from the engine (the receiver names are the wire's, see Utils) ----

    public void OnInterstitialLoadedCallback(string message) => Raise(OnInterstitialLoaded, VexaAdsEvent.eventId.INTERSTITIAL_LOADED, message);
    /// <summary>
    /// The engine finds these receivers by name through the texts in Utils, so they may look
    /// unreferenced in C# and must not be renamed or removed alone. Passing the event as an
    /// argument hands Raise the subscriber list as it is at that moment.
    /// </summary>
    public void OnInterstitialOpenedCallback(string message) => Raise(OnInterstitialOpened, VexaAdsEvent.eventId.INTERSTITIAL_OPENED, message);
    public void OnInterstitialClickedCallback(string message) => Raise(OnInterstitialClicked, VexaAdsEvent.eventId.INTERSTITIAL_CLICKED, message);
    public void OnInterstitialClosedCallback(string message) => Raise(OnInterstitialClosed, VexaAdsEvent.eventId.INTERSTITIAL_CLOSED, message);
    public void OnInterstitialNoFillCallback(string message) => Raise(OnInterstitialNoFill, VexaAdsEvent.eventId.INTERSTITIAL_NOFILL, message);
    public void OnInterstitialErrorCallback(string message) => Raise(OnInterstitialError, VexaAdsEvent.eventId.INTERSTITIAL_ERROR, message);
    public void OnInterstitialCachedCallback(string message) => Raise(OnInterstitialCached, VexaAdsEvent.eventId.INTERSTITIAL_CACHED, message);
    /// <summary>
    /// Event and id are paired by hand on each line. A mismatched pair would reach one format's
    /// subscribers carrying another format's id, so check both when adding a receiver.
    /// </summary>
    public void OnInterstitialVideoLoadedCallback(string message) => Raise(OnInterstitialVideoLoaded, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_LOADED, message);
    public void OnInterstitialVideoOpenedCallback(string message) => Raise(OnInterstitialVideoOpened, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_OPENED, message);
    public void OnInterstitialVideoClosedCallback(string message) => Raise(OnInterstitialVideoClosed, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLOSED, message);
    public void OnInterstitialVideoCompletedCallback(string message) => Raise(OnInterstitialVideoCompleted, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_COMPLETED, message);
    public void OnInterstitialVideoClickedCallback(string message) => Raise(OnInterstitialVideoClicked, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLICKED, message);
    public void OnInterstitialVideoNoFillCallback(string message) => Raise(OnInterstitialVideoNoFill, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_NOFILL, message);
    public void OnInterstitialVideoErrorCallback(string message) => Raise(OnInterstitialVideoError, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_ERROR, message);
    public void OnInterstitialVideoCachedCallback(string message) => Raise(OnInterstitialVideoCached, VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CACHED, message);
    public void OnRewardedVideoLoadedCallback(string message) => Raise(OnRewardedVideoLoaded, VexaAdsEvent.eventId.REWARDED_VIDEO_LOADED, message);
    public void OnRewardedVideoOpenedCallback(string message) => Raise(OnRewardedVideoOpened, VexaAdsEvent.eventId.REWARDED_VIDEO_OPENED, message);
    public void OnRewardedVideoClosedCallback(string message) => Raise(OnRewardedVideoClosed, VexaAdsEvent.eventId.REWARDED_VIDEO_CLOSED, message);
    public void OnRewardedVideoCompletedCallback(string message) => Raise(OnRewardedVideoCompleted, VexaAdsEvent.eventId.REWARDED_VIDEO_COMPLETED, message);
    public void OnRewardedVideoClickedCallback(string message) => Raise(OnRewardedVideoClicked, VexaAdsEvent.eventId.REWARDED_VIDEO_CLICKED, message);
    public void OnRewardedVideoNoFillCallback(string message) => Raise(OnRewardedVideoNoFill, VexaAdsEvent.eventId.REWARDED_VIDEO_NOFILL, message);
    public void OnRewardedVideoErrorCallback(string message) => Raise(OnRewardedVideoError, VexaAdsEvent.eventId.REWARDED_VIDEO_ERROR, message);
    public void OnRewardedVideoCachedCallback(string message) => Raise(OnRewardedVideoCached, VexaAdsEvent.eventId.REWARDED_VIDEO_CACHED, message);
    public void OnPlayableLoadedCallback(string message) => Raise(OnPlayableLoaded, VexaAdsEvent.eventId.PLAYABLE_LOADED, message);
    public void OnPlayableOpenedCallback(string message) => Raise(OnPlayableOpened, VexaAdsEvent.eventId.PLAYABLE_OPENED, message);
    public void OnPlayableClosedCallback(string message) => Raise(OnPlayableClosed, VexaAdsEvent.eventId.PLAYABLE_CLOSED, message);
    public void OnPlayableCompletedCallback(string message) => Raise(OnPlayableCompleted, VexaAdsEvent.eventId.PLAYABLE_COMPLETED, message);
    public void OnPlayableClickedCallback(string message) => Raise(OnPlayableClicked, VexaAdsEvent.eventId.PLAYABLE_CLICKED, message);
    public void OnPlayableNoFillCallback(string message) => Raise(OnPlayableNoFill, VexaAdsEvent.eventId.PLAYABLE_NOFILL, message);
    public void OnPlayableErrorCallback(string message) => Raise(OnPlayableError, VexaAdsEvent.eventId.PLAYABLE_ERROR, message);
    public void OnPlayableCachedCallback(string message) => Raise(OnPlayableCached, VexaAdsEvent.eventId.PLAYABLE_CACHED, message);
    public void OnPanelLoadedCallback(string message) => Raise(OnPanelLoaded, VexaAdsEvent.eventId.PANEL_LOADED, message);
    public void OnPanelShowCallback(string message) => Raise(OnPanelShow, VexaAdsEvent.eventId.PANEL_SHOW, message);
    public void OnPanelClickCallback(string message) => Raise(OnPanelClick, VexaAdsEvent.eventId.PANEL_CLICK, message);
    public void OnPanelNoFillCallback(string message) => Raise(OnPanelNoFill, VexaAdsEvent.eventId.PANEL_NOFILL, message);
    public void OnPanelErrorCallback(string message) => Raise(OnPanelError, VexaAdsEvent.eventId.PANEL_ERROR, message);
    /// <summary>
    /// Same path as the ad events; the log text is neither parsed nor filtered.
    /// </summary>
    public void OnLoggedNativeMessageCallback(string message) => Raise(OnLoggedNativeMessage, VexaAdsEvent.eventId.LOGGED_MESSAGE, message);

    /// <summary>The record a receiver raises: the event's number and the text as it came.</summary>
    public VexaAdsEvent parseEvent(VexaAdsEvent.eventId @event, string? message) => new(@event, message);

    /// <summary>
    /// Both delivery routes meet here. Handlers run synchronously on the thread that delivered the
    /// message, with no move to the main thread, and an exception from a handler travels back to
    /// that deliverer.
    /// </summary>
    static void Raise(Action<VexaAdsEvent>? list, VexaAdsEvent.eventId id, string? message)
    {
        // Without subscribers the message is discarded, not stored, so a later subscriber does not
        // receive it.
        if (list == null) return;
        list(new VexaAdsEvent(id, message));
    }

    /// <summary>The callback form of a message: the receiver of that event, without needing an instance.</summary>
    static void Receive(VexaAdsEvent.eventId id, string message) => Raise(ListOf(id), id, message);

    /// <summary>
    /// Looks up the subscribers when a message arrives, not when the callbacks are registered, so
    /// handlers added after InitNativeBridge are still found. An id with no arm gives null, which
    /// Raise treats as having no subscribers: forgetting an arm loses that event silently on the
    /// callback route, while the named receiver still works.
    /// </summary>
    static Action<VexaAdsEvent>? ListOf(VexaAdsEvent.eventId id) => id switch
    {
        VexaAdsEvent.eventId.INTERSTITIAL_LOADED => OnInterstitialLoaded,
        VexaAdsEvent.eventId.INTERSTITIAL_OPENED => OnInterstitialOpened,
        VexaAdsEvent.eventId.INTERSTITIAL_CLICKED => OnInterstitialClicked,
        VexaAdsEvent.eventId.INTERSTITIAL_CLOSED => OnInterstitialClosed,
        VexaAdsEvent.eventId.INTERSTITIAL_NOFILL => OnInterstitialNoFill,
        VexaAdsEvent.eventId.INTERSTITIAL_ERROR => OnInterstitialError,
        VexaAdsEvent.eventId.INTERSTITIAL_CACHED => OnInterstitialCached,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_LOADED => OnInterstitialVideoLoaded,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_OPENED => OnInterstitialVideoOpened,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLOSED => OnInterstitialVideoClosed,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_COMPLETED => OnInterstitialVideoCompleted,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLICKED => OnInterstitialVideoClicked,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_NOFILL => OnInterstitialVideoNoFill,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_ERROR => OnInterstitialVideoError,
        VexaAdsEvent.eventId.INTERSTITIAL_VIDEO_CACHED => OnInterstitialVideoCached,
        VexaAdsEvent.eventId.REWARDED_VIDEO_LOADED => OnRewardedVideoLoaded,
        VexaAdsEvent.eventId.REWARDED_VIDEO_OPENED => OnRewardedVideoOpened,
        VexaAdsEvent.eventId.REWARDED_VIDEO_CLOSED => OnRewardedVideoClosed,
        VexaAdsEvent.eventId.REWARDED_VIDEO_COMPLETED => OnRewardedVideoCompleted,
        VexaAdsEvent.eventId.REWARDED_VIDEO_CLICKED => OnRewardedVideoClicked,
        VexaAdsEvent.eventId.REWARDED_VIDEO_NOFILL => OnRewardedVideoNoFill,
        VexaAdsEvent.eventId.REWARDED_VIDEO_ERROR => OnRewardedVideoError,
        VexaAdsEvent.eventId.REWARDED_VIDEO_CACHED => OnRewardedVideoCached,
        VexaAdsEvent.eventId.PLAYABLE_LOADED => OnPlayableLoaded,
        VexaAdsEvent.eventId.PLAYABLE_OPENED => OnPlayableOpened,
        VexaAdsEvent.eventId.PLAYABLE_CLOSED => OnPlayableClosed,
        VexaAdsEvent.eventId.PLAYABLE_COMPLETED => OnPlayableCompleted,
        VexaAdsEvent.eventId.PLAYABLE_CLICKED => OnPlayableClicked,
        VexaAdsEvent.eventId.PLAYABLE_NOFILL => OnPlayableNoFill,
        VexaAdsEvent.eventId.PLAYABLE_ERROR => OnPlayableError,
        VexaAdsEvent.eventId.PLAYABLE_CACHED => OnPlayableCached,
        VexaAdsEvent.eventId.PANEL_LOADED => OnPanelLoaded,
        VexaAdsEvent.eventId.PANEL_SHOW => OnPanelShow,
        VexaAdsEvent.eventId.PANEL_CLICK => OnPanelClick,
        VexaAdsEvent.eventId.PANEL_NOFILL => OnPanelNoFill,
        VexaAdsEvent.eventId.PANEL_ERROR => OnPanelError,
        VexaAdsEvent.eventId.LOGGED_MESSAGE => OnLoggedNativeMessage,
        _ => null,
    };

    /// <summary>A new process's facade: a fresh bridge, not started, no subscribers, no instance (tests).</summary>
    internal static void ResetStatics(InterfaceNativeBridge? bridge = null)
    {
        // Passing null or nothing creates a new Android bridge, so the field is non-null
        // afterwards.
        vexaAds = bridge ?? new VexaAdsAndroid();
        initialized = false;
        initialization_completion = NewSignal();
        // Held work is dropped without running, so tasks from earlier GetFilters or
        // GetTargetAdCampaign calls that were still waiting stay incomplete.
        lock (waiting) waiting.Clear();
        // Lets the next facade to wake take the place as if it were the first; the old component
        // and its object are not destroyed here.
        instance = null;
        // Each event is cleared by name, which only this class can do from outside a subscription.
        // An event missing from this list would keep its handlers from one test to the next.
        OnInterstitialLoaded = null;
        OnInterstitialOpened = null;
        OnInterstitialClicked = null;
        OnInterstitialClosed = null;
        OnInterstitialNoFill = null;
        OnInterstitialError = null;
        OnInterstitialCached = null;
        OnInterstitialVideoLoaded = null;
        OnInterstitialVideoOpened = null;
        OnInterstitialVideoClosed = null;
        OnInterstitialVideoCompleted = null;
        OnInterstitialVideoClicked = null;
        OnInterstitialVideoNoFill = null;
        OnInterstitialVideoError = null;
        OnInterstitialVideoCached = null;
        OnRewardedVideoLoaded = null;
        OnRewardedVideoOpened = null;
        OnRewardedVideoClosed = null;
        OnRewardedVideoCompleted = null;
        OnRewardedVideoClicked = null;
        OnRewardedVideoNoFill = null;
        OnRewardedVideoError = null;
        OnRewardedVideoCached = null;
        OnPlayableLoaded = null;
        OnPlayableOpened = null;
        OnPlayableClosed = null;
        OnPlayableCompleted = null;
        OnPlayableClicked = null;
        OnPlayableNoFill = null;
        OnPlayableError = null;
        OnPlayableCached = null;
        OnPanelLoaded = null;
        OnPanelShow = null;
        OnPanelClick = null;
        OnPanelNoFill = null;
        OnPanelError = null;
        OnLoggedNativeMessage = null;
    }
}
