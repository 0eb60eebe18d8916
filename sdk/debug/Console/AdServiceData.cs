using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One ad-unit row of the Ads tab: network, type, load limits and next load, a state pill and a show button.</summary>
public class AdServiceData : Behaviour
{
    public const string TEXT_LOADED = "Loaded";
    public const string TEXT_LOADING = "Loading";
    public const string TEXT_EMPTY = "Empty";
    public static readonly Color COLOR_LOADED = Color.green;
    public static readonly Color COLOR_LOADING = Color.yellow;
    public static readonly Color COLOR_EMPTY = Color.white;

    // Set with the template.
    /// <summary>The object whose label holds the row's text.</summary>
    public SceneObject? title_obj;
    public Image? ad_state_button_image;
    public Label? ad_state_button_text;

    public AdData? ad_data;

    Label? title;
    // What the label shows was made from these; it is rebuilt only when one changes.
    string? shown_title, shown_type;
    int shown_state = -1, shown_max = int.MinValue, shown_attempt = int.MinValue;
    long shown_timeout = long.MinValue;

    public void Init(AdData unit)
    {
        ad_data = unit;
        title = title_obj != null ? title_obj.GetComponentInChildren<Label>(true) : null;
        shown_state = -1;
    }

    protected override void Update()
    {
        var unit = ad_data;
        if (unit == null) return;
        ShowText(unit);
        ShowState(unit.state);
    }

    void ShowText(AdData unit)
    {
        if (title == null) return;
        string network = unit.ad_service != null ? unit.ad_service.title : "";
        bool counting = unit.state != AdData.STATE_LOADING && unit.state != AdData.STATE_LOADED;
        // Hundredths of the wait, so the label changes only as its figure does.
        long timeout = counting ? (long)Math.Round(unit.preload_timeout * 100.0) : 0;
        if (ReferenceEquals(network, shown_title) && ReferenceEquals(unit.type, shown_type) && unit.state == shown_state
            && unit.max_attempts == shown_max && unit.attempt == shown_attempt && timeout == shown_timeout) return;
        shown_title = network;
        shown_type = unit.type;
        shown_max = unit.max_attempts;
        shown_attempt = unit.attempt;
        shown_timeout = timeout;
        title.text = Text(unit);
    }

    /// <summary>"title, type: T, max load attempts: A, loads left: L, next load: N."</summary>
    public static string Text(AdData unit)
    {
        var inv = CultureInfo.InvariantCulture;
        bool unlimited = unit.max_attempts < 0;
        string attempts = unlimited ? "unlimited" : unit.max_attempts.ToString(inv);
        string left = unlimited ? "unlimited" : (unit.attempt >= 0 ? unit.max_attempts - unit.attempt : unit.max_attempts).ToString(inv);
        string next = unit.state == AdData.STATE_LOADING || unit.state == AdData.STATE_LOADED ? "0.00s"
            : unlimited || unit.max_attempts - unit.attempt > 0 ? unit.preload_timeout.ToString("0.##", inv) + "s"
            : "next session";
        string network = unit.ad_service != null ? unit.ad_service.title : "";
        return network + ", type: " + unit.type + ", max load attempts: " + attempts + ", loads left: " + left + ", next load: " + next + ".";
    }

    void ShowState(int state)
    {
        if (state == shown_state) return;
        shown_state = state;
        if (ad_state_button_text == null || ad_state_button_image == null) return;
        switch (state)
        {
            case AdData.STATE_LOADED:
                ad_state_button_text.text = TEXT_LOADED;
                ad_state_button_image.color = COLOR_LOADED;
                break;
            case AdData.STATE_LOADING:
                ad_state_button_text.text = TEXT_LOADING;
                ad_state_button_image.color = COLOR_LOADING;
                break;
            case AdData.STATE_EMPTY:
                ad_state_button_text.text = TEXT_EMPTY;
                ad_state_button_image.color = COLOR_EMPTY;
                break;
        }
    }

    /// <summary>
    /// Shows a loaded unit through its own adapter at the console's placement, past the mediation's
    /// pacing, placement choice and completion callback; a unit not loaded, or a refused show, changes nothing.
    /// </summary>
    public void ShowAd()
    {
        var unit = ad_data;
        if (unit == null || unit.state != AdData.STATE_LOADED) return;
        var service = unit.ad_service;
        if (service == null) return;
        var location = GenerateDebugAdLocation(unit);
        var previous = unit.ad_location;
        unit.UpdateAdLocation(location);
        bool shown;
        try { shown = service.ShowAd(unit); }
        catch (Exception e)
        {
            Log.Error("AdServiceData.ShowAd: ad service " + service.title + " failed to show: " + e.Message);
            shown = false;
        }
        if (!shown)
        {
            unit.ad_location = previous;
            return;
        }
        AdServices.active_service = service;
        service.location_showing = location;
    }

    public static AdLocation GenerateDebugAdLocation(AdData unit) => new()
    {
        keyword = AdLocation.KEYWORD_DEBUG_CONSOLE,
        location_id = 0,
        campaign_id = 0,
        ad_id = 0,
        fill_rate = 0,
        priority = 0,
        ad = unit,
    };
}
