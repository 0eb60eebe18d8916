using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// A construction site's countdown, 2 units over the site facing the camera: a bar that fills
/// smoothly and the time left as text. It counts whole seconds of game time (a paused game stops it,
/// at most one second per frame) and completes the building when it reaches zero.
/// </summary>
public class BuildingTimer : Behaviour
{
    public const float OFFSET_Y = 2.0f;

    public Image? m_timeFiller;
    public Label? m_textTimer;
    public SceneObject? m_timerVisual;

    public Building? m_targetBuilding;
    public int allBuildingTime;
    public int timeLeft;
    /// <summary>The fraction of the current second, 0..1.</summary>
    public float TimerDeltaTime;
    public bool isVisualEnabled;

    /// <summary>Starts the countdown over <paramref name="targetBuilding"/>; nothing without a building.</summary>
    public void Init(Building? targetBuilding, int allBuildingTime, int timeLeft)
    {
        if (targetBuilding == null) return;
        m_targetBuilding = targetBuilding;
        transform.position = targetBuilding.transform.position + new Vector3(0, OFFSET_Y, 0);
        if (UISystem.itself != null) UISystem.itself.AddBuildTimer(this);
        this.allBuildingTime = allBuildingTime;
        this.timeLeft = timeLeft;
        isVisualEnabled = true;
        FaceCamera();
    }

    // A countdown restored while the scene wakes is made before the camera: it turns to it when it starts.
    [NonSerialized] bool facing;

    protected override void Start()
    {
        if (!facing && m_targetBuilding != null) FaceCamera();
    }

    void FaceCamera()
    {
        var rig = PlayerCameraController.itself;
        if (rig == null) return;
        facing = true;
        var camera = rig.m_camera != null ? rig.m_camera.transform : rig.transform;
        transform.eulerAngles = camera.eulerAngles;
        RefreshTimer();
    }

    protected override void Update()
    {
        if (m_targetBuilding == null) return;
        TimerDeltaTime = Math.Clamp(TimerDeltaTime + Time.deltaTime, 0f, 1f);
        if (isVisualEnabled) RefreshFiller();
        if (TimerDeltaTime != 1f) return;
        timeLeft--;
        TimerDeltaTime = 0;
        RefreshTimer();
    }

    /// <summary>The bar moves smoothly through the current second.</summary>
    public void RefreshFiller()
    {
        if (m_timeFiller == null) return;
        if (allBuildingTime <= 0)
        {
            m_timeFiller.fillAmount = 1;
            return;
        }
        float from = 1f - (float)timeLeft / allBuildingTime, to = 1f - (float)(timeLeft - 1) / allBuildingTime;
        m_timeFiller.fillAmount = Mathx.Lerp(from, to, TimerDeltaTime);
    }

    /// <summary>At zero the building is finished and the countdown goes; otherwise the time left is copied to the building and shown.</summary>
    public void RefreshTimer()
    {
        var building = m_targetBuilding;
        if (building == null) return;
        if (timeLeft <= 0)
        {
            m_targetBuilding = null;
            building.Build();
            building.buildTimeLeft = 0;
            if (UISystem.itself != null) UISystem.itself.RemoveBuildTimer(this);
            Destroy(sceneObject);
            return;
        }
        building.buildTimeLeft = timeLeft;
        if (isVisualEnabled && m_textTimer != null) m_textTimer.text = Format(timeLeft);
    }

    /// <summary>"1h 6min", "2min 5s" or "59s": hours with minutes, minutes with seconds, or seconds alone.</summary>
    public static string Format(int t)
    {
        int h = t / 3600, m = (t - 3600 * h) / 60, s = t - 3600 * h - 60 * m;
        var c = CultureInfo.InvariantCulture;
        if (h > 0) return h.ToString(c) + "h " + m.ToString(c) + "min";
        if (m > 0) return m.ToString(c) + "min " + s.ToString(c) + "s";
        return s.ToString(c) + "s";
    }

    /// <summary>Shows or hides the countdown's visible part; it keeps counting.</summary>
    public void SetActive(bool state)
    {
        if (m_timerVisual != null) m_timerVisual.SetActive(state);
        isVisualEnabled = state;
    }
}
