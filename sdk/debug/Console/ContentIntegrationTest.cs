using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The "Integration tests" tab: one coloured row per test, kept by its test, and the countdown to
/// the next attempt. Rows of a hidden tab are still filled; the countdown is written while shown.
/// </summary>
public class ContentIntegrationTest : Behaviour
{
    public const string ALL_PASSED_TEXT = "All integration tests passed";
    public const string NEXT_ATTEMPT_TEXT = "Time till next attempt: ";
    /// <summary>Within this many layout units of the bottom, a new row keeps the list scrolled to the bottom.</summary>
    public const float STICK_TO_BOTTOM = 40;

    // Set with the scene.
    public Transform? rows_parent;
    public IntegrationTestEntry? row_template;
    public ScrollRect? scroll_rect;
    public RectTransform? rows_rect;
    public Label? status;

    StringBuilder? sb;
    Dictionary<Result, string>? logColors;
    public readonly List<IntegrationTestEntry> integration_test_entries = new();
    /// <summary>The row of each test (and of the symbol summary).</summary>
    readonly Dictionary<object, IntegrationTestEntry> rows = new();

    float time_left;
    bool time_set;
    double shown_time = double.NaN;

    /// <summary>Shows one test's lines in that test's row, made on first use.</summary>
    public void UpdateTestResult(object test, List<IntegrationTestResult> lines)
    {
        if (lines == null || lines.Count == 0) return;
        if (!rows.TryGetValue(test, out var row) || row == null)
        {
            if (row_template == null) return;
            row = rows_parent != null ? Instantiate(row_template, rows_parent) : Instantiate(row_template);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            rows[test] = row;
            integration_test_entries.Add(row);
        }
        row.Init(FullText(lines));
        if (scroll_rect != null && rows_rect != null && scroll_rect.verticalNormalizedPosition <= STICK_TO_BOTTOM / rows_rect.rect.height)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rows_rect);
            scroll_rect.verticalNormalizedPosition = 0f;
        }
    }

    /// <summary>Each line in its result's colour, one per row of text.</summary>
    public string FullText(List<IntegrationTestResult> lines)
    {
        sb ??= new StringBuilder(256);
        logColors ??= new Dictionary<Result, string>
        {
            [Result.Failed] = Hex(new Color(1, 0, 0)),
            [Result.Succeeded] = Hex(new Color(0, 1, 0)),
            [Result.Warning] = Hex(new Color(1, 0.92f, 0.016f)),
        };
        sb.Clear();
        foreach (var line in lines)
        {
            if (line == null) continue;
            sb.Append("<color=#").Append(logColors.TryGetValue(line.result, out var hex) ? hex : logColors[Result.Failed]).Append('>')
                .Append(line.text).Append("</color>\n");
        }
        return sb.ToString();
    }

    /// <summary>"RRGGBBAA", each channel rounded from 0..1 to 0..255.</summary>
    public static string Hex(Color c)
    {
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}");
    }

    /// <summary>The countdown, or the all-passed text for -1 or less.</summary>
    public void UpdateTimer(float t)
    {
        time_left = t;
        time_set = true;
        if (sceneObject.activeInHierarchy) WriteTimer();
    }

    void WriteTimer()
    {
        if (status == null || !time_set) return;
        double rounded = time_left <= -1 ? double.NegativeInfinity : Math.Round((double)time_left, 2);
        if (rounded.Equals(shown_time)) return;
        shown_time = rounded;
        status.text = time_left <= -1 ? ALL_PASSED_TEXT : NEXT_ATTEMPT_TEXT + rounded.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        WriteTimer();
        if (rows_rect != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rows_rect);
        if (scroll_rect != null) scroll_rect.normalizedPosition = System.Numerics.Vector2.Zero;
    }
}
