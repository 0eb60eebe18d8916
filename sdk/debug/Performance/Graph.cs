using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// A graph of the last <see cref="secondsToSave"/> seconds of one metric: a plain backdrop, the bands
/// of its vertical scale (<see cref="BackgroundRenderer"/>) and the sample line (<see cref="UILineRenderer"/>).
/// </summary>
public class Graph : Graphic
{
    public List<GraphVerticalSection> sections = new();
    public BackgroundRenderer? backgroundRenderer;
    public UILineRenderer? lineRenderer;
    public float secondsToSave = 60;
    public float bottomPadding = 30;
    public bool useMaxValueForIndicator;

    /// <summary>Once, by the owning indicator: bands sorted top first, background, legends and line set up.</summary>
    public void Init()
    {
        // Stable: equal values keep their order.
        var sorted = sections.Select((s, i) => (s, i)).OrderByDescending(x => x.s.value).ThenBy(x => x.i).Select(x => x.s).ToList();
        sections.Clear();
        sections.AddRange(sorted);
        if (backgroundRenderer != null)
        {
            backgroundRenderer.SetSections(sections);
            backgroundRenderer.SetSecondsToSave(secondsToSave);
            var rt = rectTransform;
            var bg = backgroundRenderer.rectTransform;
            if (rt != null && bg != null) rt.sizeDelta = new Vector2(rt.sizeDelta.X, bg.rect.height + bottomPadding);
        }
        if (lineRenderer != null)
        {
            lineRenderer.Init(secondsToSave, backgroundRenderer != null ? backgroundRenderer.rectTransform : null);
            lineRenderer.SetSections(sections);
        }
    }

    public void AddValue(float value)
    {
        if (lineRenderer != null) lineRenderer.AddValue(value);
    }

    public Color GetColorForIndicator()
    {
        if (lineRenderer == null) return Color.white;
        return useMaxValueForIndicator ? lineRenderer.MaxValueColor : lineRenderer.MinValueColor;
    }

    /// <summary>The backdrop: one quad over the graph's rectangle in its own colour.</summary>
    protected override void OnDraw(UiDrawList list, Color color) => list.Quad(ToScreen(rectTransform!.rect), color);
}
