using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.Utils;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// Measures the frame rate of one location (by default the scene) for 10 s, once per installation,
/// and reports it as "fps_location"; while the debug console is open it shows the result on screen
/// instead and saves nothing. One per scene.
/// </summary>
public class SceneFPSTracker : Behaviour
{
    public const float DEFAULT_DELAY = 5f;
    public const float DEFAULT_MEASURE_DURATION = 10f;
    public const float DEFAULT_TEXT_SHOW_DURATION = 10f;
    public const string DEFAULT_CATEGORY = "FPS";
    public const string SAVED_KEY_PREFIX = "tracked FPS_";
    public const string CONTAINER_NAME = "FPS measure container";
    /// <summary>It shows only while the console is open, so it goes over the console's canvases.</summary>
    const int LABEL_SORTING_ORDER = DebugConsoleBuilder.SORTING_ORDER + 2;

    public static SceneFPSTracker? instance;

    // Set with the scene.
    public bool autoStart = true;
    public string locationName = "default";

    public int framesElapsed;
    public float measureTime;
    public bool measuringInProgress;
    public Label? debugText;

    readonly Action begin;
    readonly Action hideText;

    public SceneFPSTracker()
    {
        begin = BeginMeasuring;
        hideText = HideText;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Log.Warning("Found another SceneFPSTracker instance, destroying this script...");
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (autoStart) StartMeasuring();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Measures after <see cref="DEFAULT_DELAY"/> seconds of game time.</summary>
    public void StartMeasuring() => StartMeasuring(DEFAULT_DELAY);

    public void StartMeasuring(float customDelay) => Invoke(begin, customDelay);

    public void StartMeasuring(float customDelay, string customLocation)
    {
        locationName = customLocation;
        StartMeasuring(customDelay);
    }

    /// <summary>Ends a measurement in progress, reporting it first when asked.</summary>
    public void StopMeasuring(bool shouldTrack)
    {
        if (!measuringInProgress) return;
        if (shouldTrack) Report();
        Stop();
    }

    /// <summary>The active scene's name for "default" (in any case, blanks around it ignored), else the set name.</summary>
    public string Location =>
        string.Equals((locationName ?? "").Trim(), "default", StringComparison.OrdinalIgnoreCase)
            ? SceneManager.GetActiveScene().name
            : locationName ?? "";

    static string SavedKey(string location) => SAVED_KEY_PREFIX + location;

    void BeginMeasuring()
    {
        string location = Location;
        if (SavedData.HasKey(SavedKey(location)))
        {
            Log.Info("FPS already tracked in '" + location + "'");
            return;
        }
        Log.Info("Started measuring FPS for '" + location + "'");
        framesElapsed = 0;
        measureTime = 0;
        measuringInProgress = true;
    }

    protected override void Update()
    {
        if (!measuringInProgress) return;
        if (measureTime >= DEFAULT_MEASURE_DURATION)
        {
            Report();
            Stop();
            return;
        }
        framesElapsed++;
        measureTime += TimeUtils.capped_unscaled_delta_time;
    }

    void Stop()
    {
        measuringInProgress = false;
        framesElapsed = 0;
        measureTime = 0;
    }

    void Report()
    {
        string location = Location;
        int average = measureTime > 0 ? (int)MathF.Round(framesElapsed / measureTime, MidpointRounding.ToEven) : 0;

        var console = DebugConsole.instance;
        if (console != null && console.console_active)
        {
            string text = string.Format(CultureInfo.InvariantCulture, "'{0}' average FPS: {1}. Measure duration: {2}s.",
                location, average, DEFAULT_MEASURE_DURATION);
            ShowText(text);
            Log.Info(text);
            return;
        }

        string key = SavedKey(location);
        if (SavedData.HasKey(key))
        {
            Log.Info("FPS already tracked in '" + location + "'. This should never happen.");
            return;
        }
        VexaMetricsListener.TrackLocationFPS(location, average);
        SavedData.SetInt(key, 1);
        // At once: a run killed before the autosave must not report this location again.
        SavedData.Save();
        Log.Info("FPS tracked successfully for '" + location + "'");
    }

    void ShowText(string text)
    {
        if (debugText == null) debugText = BuildLabel();
        debugText.text = text;
        debugText.sceneObject.SetActive(true);
        CancelInvoke(hideText);
        Invoke(hideText, DEFAULT_TEXT_SHOW_DURATION);
    }

    void HideText()
    {
        if (debugText != null) debugText.sceneObject.SetActive(false);
    }

    /// <summary>The result label: top right on its own overlay canvas, bold, taking no taps.</summary>
    static Label BuildLabel()
    {
        var container = UIFactory.CreateCanvas(CONTAINER_NAME, LABEL_SORTING_ORDER);
        var rect = UIFactory.CreateRect("Text", container.transform, new Vector2(460, 120));
        rect.anchorMin = new Vector2(1, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.anchoredPosition = new Vector2(-230, -200);
        var label = rect.sceneObject.AddComponent<Label>();
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.fontSize = 30;
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        // Readable over the dark console window and over a bright scene alike.
        label.color = Color.white;
        label.outlineWidth = 3f;
        label.outlineColor = new Color(0.17f, 0.18f, 0.26f, 0.9f);
        return label;
    }
}
