using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The intro's loading bar: shows its value as a fill and an "NN%" label, and announces done once,
/// one frame after its value has reached 1.
/// </summary>
public class ProgressBar : Behaviour
{
    public Image? m_fillImage;
    public Label? m_fillText;
    public float m_value;
    public bool m_isDone;

    public event Action<float>? OnChangeEvent;
    public event Action? OnDoneEvent;

    public float Value
    {
        get => m_value;
        set => m_value = value;
    }

    public void OnChange(Action<float> callback) => OnChangeEvent += callback;

    public void OnDone(Action callback) => OnDoneEvent += callback;

    protected override void Awake()
    {
        m_fillImage = GetComponent<Image>();
        m_fillText = GetComponent<Label>();
        m_value = 0f;
        m_isDone = false;
    }

    protected override void Update() => UpdateBar();

    /// <summary>The bar's per-frame step; the loader also runs it once by hand when it wakes.</summary>
    public void UpdateBar()
    {
        if (m_isDone)
        {
            OnDoneEvent?.Invoke();
            OnDoneEvent = null;
            OnChangeEvent = null;
            return;
        }

        int percentage = (int)(m_value * 100f);
        OnChangeEvent?.Invoke(percentage);
        if (m_fillImage != null) m_fillImage.fillAmount = m_value;
        if (m_fillText != null) m_fillText.text = m_value > 1f ? " Done!" : percentage.ToString(CultureInfo.InvariantCulture) + "%";
        m_isDone = m_value >= 1f;
    }
}
