using System.Globalization;
using Engine;
using VexaWORKS.Utils;

namespace VexaWORKS;

// The events the client raises by itself: the session start, the gameplay time on pause, crash
// reports from the engine's log and the native bridge's not-responding reports.
public partial class VexaMetricsWrapper
{
    public const int DEFAULT_MIN_CLICKS = 3;
    public const float DEFAULT_MIN_SESSION_LENGTH = 5f;
    /// <summary>Crash reports kept while the client is not initialised; later ones are dropped.</summary>
    public const int PENDING_CRASH_LIMIT = 50;
    /// <summary>The most of a crash text ever kept, whatever the rule's "stacktrace_size" says.</summary>
    public const int CRASH_TEXT_LIMIT = 16 * 1024;
    /// <summary>Room past the kept length, so that a home folder cut at the edge is still recognised and replaced.</summary>
    const int CRASH_TEXT_MARGIN = 4096;

    /// <summary>Presses counted toward the session start (also before initialisation).</summary>
    public int clickCount;
    public bool sessionStartTracked;

    // The session rule's two numbers, read once per rule rather than parsed every frame.
    EventConfig? sessionRule;
    int minClicks;
    float minSessionLength;

    /// <summary>Crash texts that arrived before initialisation, oldest first.</summary>
    static readonly List<string> pendingCrashes = new();
    static bool pendingCrashesDropped;
    /// <summary>Set while a crash is being reported, so an exception logged meanwhile makes no new one.</summary>
    static bool reportingCrash;

    static readonly Action<string, string, LogType> crashHandler = OnLogMessage;
    static readonly Action<string?> anrHandler = OnReceivedANR;

    /// <summary>
    /// The load-time hook: crash reports from the engine's log messages, "anr" from the native
    /// bridge. Made once; calling it again does not subscribe twice.
    /// </summary>
    public static void SubscribeCrashAndANR()
    {
        Log.messageReceived -= crashHandler;
        Log.messageReceived += crashHandler;
        VexaTools.onReceivedANR -= anrHandler;
        VexaTools.onReceivedANR += anrHandler;
    }

    protected override void Update()
    {
        if (!ReferenceEquals(instance, this)) return;
        timer += TimeUtils.capped_unscaled_delta_time;
        if (!sessionStartTracked) CheckSessionStart();
    }

    void CheckSessionStart()
    {
        if (Input.GetMouseButtonDown(0) || TouchBegan()) clickCount++;
        if (!initialized) return;

        var rule = GetConfigForEvent(EVENT_NAME_SESSION_START);
        if (rule == null) return;
        if (!ReferenceEquals(rule, sessionRule))
        {
            sessionRule = rule;
            minClicks = rule.GetInt("minClicks", DEFAULT_MIN_CLICKS);
            minSessionLength = rule.GetFloat("minSessionLength", DEFAULT_MIN_SESSION_LENGTH);
        }
        if (clickCount < minClicks || timer < minSessionLength) return;

        // Once per run, whatever the gate answers.
        sessionStartTracked = true;
        TrackSessionStart();
    }

    static bool TouchBegan()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>A pause (not a resume) while no ad is on screen reports the play time.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(instance, this) || !paused) return;
        if (AdServices.state == AdServices.STATE_SHOWING_AD) return;
        TrackGameplayTime(SavedData.total_play_time, timer);
    }

    // ------------------------------------------------------------------ crash reports

    static void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || reportingCrash) return;
        string text = PrepareCrashText(message + "\n" + stackTrace);
        if (initialized)
        {
            ReportCrash(text);
            return;
        }
        if (pendingCrashes.Count < PENDING_CRASH_LIMIT)
        {
            pendingCrashes.Add(text);
            return;
        }
        if (pendingCrashesDropped) return;
        pendingCrashesDropped = true;
        reportingCrash = true;
        try
        {
            Log.Warning("VexaMetricsWrapper: " + PENDING_CRASH_LIMIT.ToString(CultureInfo.InvariantCulture)
                        + " crash reports are waiting for the event service; later ones are dropped");
        }
        finally { reportingCrash = false; }
    }

    /// <summary>At initialisation: the crashes that waited for it, each with the scene active now.</summary>
    static void ReportPendingCrashes()
    {
        if (pendingCrashes.Count == 0) return;
        var texts = pendingCrashes.ToArray();
        pendingCrashes.Clear();
        pendingCrashesDropped = false;
        foreach (var text in texts) ReportCrash(text);
    }

    /// <summary>Reports one crash with the scene active now; a failure on the way is dropped, never reported again.</summary>
    static void ReportCrash(string text)
    {
        reportingCrash = true;
        try
        {
            TrackException(text, SceneManager.GetActiveScene().name);
        }
        catch (Exception e)
        {
            Log.Warning("VexaMetricsWrapper: a crash report could not be made: " + e.Message);
        }
        finally { reportingCrash = false; }
    }

    /// <summary>
    /// A crash text fit to leave the machine: at most <see cref="CRASH_TEXT_LIMIT"/> characters and
    /// the home folder written as "~".
    /// </summary>
    static string PrepareCrashText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > CRASH_TEXT_LIMIT + CRASH_TEXT_MARGIN) text = text.Substring(0, CRASH_TEXT_LIMIT + CRASH_TEXT_MARGIN);
        text = OutsideText.WithoutHome(text);
        return text.Length > CRASH_TEXT_LIMIT ? text.Substring(0, CRASH_TEXT_LIMIT) : text;
    }

    static void OnReceivedANR(string? text) => TrackANR();

    static void ResetTriggers()
    {
        Log.messageReceived -= crashHandler;
        VexaTools.onReceivedANR -= anrHandler;
        pendingCrashes.Clear();
        pendingCrashesDropped = false;
        reportingCrash = false;
    }
}
