using System.Numerics;
using Engine;
using Engine.Rendering;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The test network's overlay on the persistent SDK root: puts the test card up with the placement's
/// keyword and the ad type, closes it from the card's buttons and tells the adapter the result. It
/// also keeps the test panel's flag and rectangle, which nothing draws. One live instance; a later one
/// destroys itself.
/// </summary>
public class TestAdsController : Behaviour
{
    public static TestAdsController? instance;

    /// <summary>The full-window test card; its root carries <see cref="TestAdsReferences"/>, its buttons <see cref="TestAdsEvents"/>.</summary>
    public SceneObject? testAdTemplate;
    /// <summary>A test panel ad is "shown".</summary>
    public bool showPanel;
    /// <summary>The card on screen, none while nothing is up.</summary>
    public TestAdsReferences? testAdsReferences;
    /// <summary>Told when a card closes, with whether it counts as watched.</summary>
    public Action<bool>? close_callback;
    /// <summary>1 × 1 red, for a panel drawn where <see cref="position"/> says.</summary>
    public Texture2D? texture;
    /// <summary>Top-left corner of the panel rectangle, pixels.</summary>
    public Vector2 position;
    public Vector2 panelAdSize = new(85, 110);
    /// <summary>Distance of the panel from the bottom-right corner.</summary>
    public Vector2 offset = new(10, 10);
    public float multiplier = 1;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        position = new Vector2(Screen.width - (panelAdSize.X + offset.X), Screen.height - (panelAdSize.Y + offset.Y));
        texture = new Texture2D(1, 1) { name = "test_ads_panel" };
        texture.SetPixel(0, 0, Color.red);
        texture.Apply();
    }

    protected override void Update()
    {
        if (!showPanel || !DebugConsole.console_open) return;
        multiplier = Math.Max(Screen.width, Screen.height) / 1280f;
        position = new Vector2(Screen.width - (panelAdSize.X + offset.X) * multiplier, Screen.height - (panelAdSize.Y + offset.Y) * multiplier);
    }

    public void SetCloseCallback(Action<bool>? callback) => close_callback = callback;

    /// <summary>Puts the card up under this object (so a scene load does not take it away); absent texts read "undefined".</summary>
    public void ShowAd(string? ad_type, string? ad_location)
    {
        if (testAdsReferences != null)
        {
            Log.Warning("TestAdsController.ShowAd: a test ad is already on screen; the new one is dropped");
            return;
        }
        if (testAdTemplate == null)
        {
            Log.Error("TestAdsController.ShowAd: no test-ad template; the show ends not completed");
            Closed(false);
            return;
        }
        var card = Instantiate(testAdTemplate, transform);
        card.name = testAdTemplate.name;
        var references = card.GetComponent<TestAdsReferences>();
        if (references == null)
        {
            Log.Error("TestAdsController.ShowAd: the test-ad template has no TestAdsReferences; the show ends not completed");
            Destroy(card);
            Closed(false);
            return;
        }
        testAdsReferences = references;
        if (references.textAdLocationName != null) references.textAdLocationName.text = Text(ad_location);
        if (references.textAdTypeName != null) references.textAdTypeName.text = Text(ad_type);
    }

    /// <summary>From the card's buttons: the card goes, then the adapter hears the result. Nothing while no card is up.</summary>
    public void CloseAd(bool completed)
    {
        var shown = testAdsReferences;
        if (shown == null) return;
        testAdsReferences = null;
        Destroy(shown.sceneObject);
        Closed(completed);
    }

    public void ShowPanelAd() => showPanel = true;

    public void HidePanelAd() => showPanel = false;

    void Closed(bool completed)
    {
        var callback = close_callback;
        if (callback == null) return;
        try { callback(completed); }
        catch (Exception e) { Log.Error("TestAdsController: the close callback failed: " + e.Message); }
    }

    static string Text(string? value) => string.IsNullOrEmpty(value) ? TestAdsWrapper.UNDEFINED : value;

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        if (texture != null) texture.Destroy();
    }

    /// <summary>Forgets the live overlay (tests).</summary>
    internal static void ResetStatics() => instance = null;
}
