using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One row of the "Integration tests" tab: a test's header line, expanded to all its lines by a tap.</summary>
public class IntegrationTestEntry : Behaviour
{
    public const int SHORT_TEXT_LENGTH = 100;
    /// <summary>Room around the label, in layout units.</summary>
    public const float PADDING = 8;

    // Set with the row template.
    public Button? button;
    public Label? text;
    public RectTransform? rt;

    public string full_text = "";
    public string short_text = "";
    public bool show_full;

    public void Init(string value)
    {
        full_text = value ?? "";
        short_text = ShortText(full_text);
        Show();
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Toggle);
        }
    }

    /// <summary>The first line (the whole text when it has none or starts with one), at most 100 characters, colour tags included.</summary>
    public static string ShortText(string full)
    {
        int end = full.IndexOf('\n');
        string first = end > 0 ? full[..end] : full;
        return first.Length > SHORT_TEXT_LENGTH ? first[..SHORT_TEXT_LENGTH] : first;
    }

    protected override void Start() => FitHeight();

    void Toggle()
    {
        show_full = !show_full;
        Show();
    }

    void Show()
    {
        if (text != null) text.text = show_full ? full_text : short_text;
        FitHeight();
    }

    void FitHeight()
    {
        if (rt == null || text == null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, text.preferredHeight + PADDING);
    }
}
