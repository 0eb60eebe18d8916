using System.Globalization;
using VexaWORKS;

/// <summary>
/// The event service's frame-rate listener: of the run-wide sampler's minute marks it reports those
/// named by the "fps" rule's "tracked_on" list ("60;300;600"), each list entry once, in list order.
/// </summary>
public class FPSTrackerListener : IFPSTrackerListener
{
    public const string TRACKED_ON_KEY = "tracked_on";

    /// <summary>Second marks still to report, in text order; absent without a rule or setting.</summary>
    public List<int>? tracked_on;
    public int currently_tracked_index;

    readonly Action loader;

    /// <summary>The load-time hook: one listener offered to the sampler (the first one offered wins).</summary>
    public static void Init() => FPSTrackerController.SetFpsTracker(new FPSTrackerListener());

    public FPSTrackerListener()
    {
        loader = LoadTrackedOn;
        if (VexaMetricsWrapper.IsInitialized) LoadTrackedOn();
        else VexaMetricsWrapper.onInitialized.Add(loader);
    }

    void LoadTrackedOn()
    {
        VexaMetricsWrapper.onInitialized.Remove(loader);
        var rule = VexaMetricsWrapper.GetConfigForEvent(VexaMetricsWrapper.EVENT_NAME_FPS);
        string? text = rule == null ? null : rule.GetString(TRACKED_ON_KEY, null);
        if (text == null) return;
        var marks = new List<int>();
        foreach (var piece in text.Split(';'))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mark)) marks.Add(mark);
        tracked_on = marks;
    }

    public bool CanSendEvent() => tracked_on != null && currently_tracked_index < tracked_on.Count;

    /// <summary>One minute mark uses at most one entry, so the marks must ascend to be met at their own minute.</summary>
    public void Track(int second, int totalFps, int minuteFps)
    {
        if (tracked_on == null || currently_tracked_index >= tracked_on.Count) return;
        if (second < tracked_on[currently_tracked_index]) return;
        currently_tracked_index++;
        VexaMetricsWrapper.TrackFPS(second, totalFps, minuteFps);
    }
}
