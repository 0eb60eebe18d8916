using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// Samples the frame rate over the whole run; at each full minute hands the average since start and
/// the last minute's rate to its one listener. Ticked by the SDK root.
/// </summary>
public static class FPSTrackerController
{
    public const double SECONDS_IN_MINUTE = 60.0;

    static double total_time;
    static double last_minute_time;
    static long total_frames;
    static long last_minute_frames;
    static long minutes_passed;
    static IFPSTrackerListener? fps_tracker;

    public static void Init()
    {
        total_time = 0;
        last_minute_time = 0;
        total_frames = 0;
        last_minute_frames = 0;
    }

    /// <summary>Stores the listener only while none is stored: the first one wins.</summary>
    public static void SetFpsTracker(IFPSTrackerListener listener)
    {
        if (fps_tracker == null) fps_tracker = listener;
    }

    public static void Update()
    {
        double dt = TimeUtils.unscaled_delta_time;
        total_time += dt;
        last_minute_time += dt;
        total_frames++;
        last_minute_frames++;

        if (total_time < (minutes_passed + 1) * SECONDS_IN_MINUTE) return;
        minutes_passed++;

        int totalFps = (int)Math.Round(total_frames / total_time, MidpointRounding.ToEven);
        int minuteFps = (int)Math.Round(last_minute_frames / last_minute_time, MidpointRounding.ToEven);
        last_minute_time = 0;
        last_minute_frames = 0;

        if (fps_tracker != null && fps_tracker.CanSendEvent())
            fps_tracker.Track((int)(minutes_passed * SECONDS_IN_MINUTE), totalFps, minuteFps);
    }

    internal static void ResetStatics()
    {
        Init();
        minutes_passed = 0;
        fps_tracker = null;
    }
}
