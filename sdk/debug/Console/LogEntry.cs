using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// One row of a text tab: the first line of its text (at most 100 characters), expanded to the full
/// text by a tap, with a copy button and a repeat counter.
/// </summary>
public class LogEntry : Behaviour
{
    public const int SHORT_TEXT_LENGTH = 100;
    public const string COPY_TEXT = "Copy";
    public const string COPIED_TEXT = "Coppied!";
    /// <summary>Seconds of game time the copy button thanks for before it reads "Copy" again.</summary>
    public const float COPIED_TIME = 3f;

    /// <summary>Every live row of every tab, in creation order.</summary>
    public static readonly List<LogEntry> instances = new();

    // Set with the row template.
    public Button? button;
    public Button? copy_button;
    public Label? copy_button_text;
    public Label? counter_text;
    /// <summary>The counter's pill, shown from the first repeat on.</summary>
    public SceneObject? counter_holder;
    public RectTransform? rt;
    public Label? text;

    public string full_text = "";
    public string short_text = "";
    public bool show_full;
    public bool is_debug_log;
    public int counter = 1;

    public void Init(string text) => Init(text, Color.white);

    public void Init(string value, Color colour)
    {
        instances.Add(this);
        full_text = value ?? "";
        short_text = ShortText(full_text);
        if (rt != null && Screen.width < Screen.height)
        {
            if (text != null) text.fontSize = 12;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X * 0.7f, rt.sizeDelta.Y);
        }
        if (text != null)
        {
            text.text = short_text;
            text.color = colour;
        }
        if (button != null) button.onClick.AddListener(Toggle);
        if (copy_button != null) copy_button.onClick.AddListener(CopyToClipboard);
    }

    /// <summary>The first line (the whole text when it has none or starts with one), cut at 100 characters with "...".</summary>
    public static string ShortText(string full)
    {
        int end = full.IndexOf('\n');
        string first = end > 0 ? full[..end] : full;
        return first.Length >= SHORT_TEXT_LENGTH ? first[..SHORT_TEXT_LENGTH] + "..." : first;
    }

    protected override void Start() => FitHeight();

    void Toggle()
    {
        show_full = !show_full;
        if (text != null) text.text = show_full ? full_text : short_text;
        FitHeight();
    }

    void FitHeight()
    {
        if (rt == null || text == null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, text.preferredHeight + 10);
    }

    public void IncreaseCounter()
    {
        if (counter_text == null) return;
        counter++;
        counter_text.text = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (counter_holder != null && !counter_holder.activeSelf) counter_holder.SetActive(true);
    }

    public void UpdateText(string value)
    {
        full_text = value ?? "";
        if (show_full && text != null)
        {
            text.text = full_text;
            FitHeight();
        }
    }

    public void CopyToClipboard()
    {
        if (copy_button_text != null) copy_button_text.text = COPIED_TEXT;
        Clipboard.text = full_text;
        CancelInvoke(ResetCopyText);
        Invoke(ResetCopyText, COPIED_TIME);
    }

    void ResetCopyText()
    {
        if (copy_button_text != null) copy_button_text.text = COPY_TEXT;
    }

    protected override void OnDestroy() => instances.Remove(this);

    /// <summary>Drops the row now: out of <see cref="instances"/> also when it never woke (rows of hidden tabs).</summary>
    internal static void Discard(LogEntry row)
    {
        instances.Remove(row);
        var marker = row.GetComponent<SDKDebuggingLogEntry>();
        if (marker != null) SDKDebuggingLogEntry.instances.Remove(marker);
        DestroyImmediate(row.sceneObject);
    }

    internal static void ResetStatics() => instances.Clear();
}
