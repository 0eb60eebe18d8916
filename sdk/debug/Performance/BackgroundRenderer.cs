using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// A graph's bands, drawn bottom up as coloured strips across its width, with each band's value at
/// its top edge and the time axis underneath.
/// </summary>
public class BackgroundRenderer : Graphic
{
    /// <summary>The time axis labels, left to right (set with the scene).</summary>
    public List<Label?> horizontalSection = new();
    public List<GraphVerticalSection> sections = new();
    /// <summary>The template the value labels are made from.</summary>
    public Label? legendTemplate;
    public float secondsToSave;
    /// <summary>The next vertex number while the bands are drawn.</summary>
    public int index;

    public BackgroundRenderer() { raycastTarget = false; }

    public void SetSections(List<GraphVerticalSection> bands)
    {
        sections = bands;
        UpdateSize();
        UpdateVerticalLegend();
    }

    public void SetSecondsToSave(float seconds)
    {
        secondsToSave = seconds;
        UpdateHorizontalLegend();
    }

    public void CreateLegend(Label? template)
    {
        if (template == null) return;
        legendTemplate = template;
        UpdateHorizontalLegend();
        UpdateVerticalLegend();
    }

    public Label SpawnLegendText(Label template)
    {
        var label = Instantiate(template, transform);
        if (!label.sceneObject.activeSelf) label.sceneObject.SetActive(true);
        return label;
    }

    /// <summary>The background is as tall as its bands together.</summary>
    public void UpdateSize()
    {
        var rt = rectTransform;
        if (rt == null) return;
        int total = 0;
        foreach (var s in sections) total += s.size;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, total);
    }

    /// <summary>n labels spread over the width, the first at "-{seconds}s" and the last at "-0s".</summary>
    public void UpdateHorizontalLegend()
    {
        var rt = rectTransform;
        if (rt == null) return;
        int n = horizontalSection.Count;
        float w = rt.rect.width, gaps = Math.Max(1, n - 1);
        int k = 0;
        foreach (var label in horizontalSection)
        {
            if (label == null) continue;
            var p = label.transform.localPosition;
            label.transform.localPosition = new Vector3(k * w / gaps, p.Y, p.Z);
            label.text = string.Format(CultureInfo.InvariantCulture, "-{0}s", (int)(secondsToSave - k * secondsToSave / gaps));
            k++;
        }
    }

    /// <summary>Each band's value at its top edge, bottom band first.</summary>
    public void UpdateVerticalLegend()
    {
        float sum = 0;
        for (int i = sections.Count - 1; i >= 0; i--)
        {
            var band = sections[i];
            sum += band.size;
            if (band.textElement == null && legendTemplate != null) band.textElement = SpawnLegendText(legendTemplate);
            var label = band.textElement;
            if (label == null) continue;
            var p = label.transform.localPosition;
            float half = label.rectTransform != null ? label.rectTransform.rect.height / 2 : 0;
            label.transform.localPosition = new Vector3(p.X, sum - half, p.Z);
            label.text = band.value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDraw(UiDrawList list, Color color) => RenderBackground(list, color.a);

    /// <summary>The bands from the bottom up, each as wide as the background and as tall as its size.</summary>
    public void RenderBackground(UiDrawList list, float alpha)
    {
        if (sections.Count == 0) return;
        index = 0;
        var r = rectTransform!.rect;
        float y = r.yMin;
        for (int i = sections.Count - 1; i >= 0; i--)
        {
            var band = sections[i];
            var c = band.color;
            c.a *= alpha;
            RenderRect(list, r.xMin, y, r.xMax, y + band.size, c);
            y += band.size;
        }
    }

    /// <summary>One strip (x0, y0)-(x1, y1) in local units.</summary>
    public void RenderRect(UiDrawList list, float x0, float y0, float x1, float y1, Color color)
    {
        list.Quad(ToScreen(Rect.MinMaxRect(x0, y0, x1, y1)), color);
        index += 4;
    }
}
