using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>One metric row of the performance pop-up: its text line, a coloured dot and, expanded, its graph.</summary>
public class Indicator : Behaviour
{
    // Set with the scene.
    public FixedText? label;
    public Image? image;
    public Graph? graph;

    RectTransform? rect;
    public Vector2 size;

    protected override void Start()
    {
        rect = transform as RectTransform;
        if (rect != null) size = rect.sizeDelta;
        if (graph != null) graph.Init();
    }

    /// <summary>Shows the buffer and feeds the value to the graph; the dot takes the colour of the graph's band.</summary>
    public void SetValue(char[] buffer, float value)
    {
        if (label != null) label.chars = buffer;
        if (graph == null || graph.lineRenderer == null) return;
        graph.lineRenderer.AddValue(value);
        if (image != null) image.color = graph.useMaxValueForIndicator ? graph.lineRenderer.MaxValueColor : graph.lineRenderer.MinValueColor;
    }

    public void SetValue(Color colour, string text)
    {
        if (label != null) label.chars = text.ToCharArray();
        if (image != null) image.color = colour;
    }

    public void Expand() => Resize(true);

    public void Collapse() => Resize(false);

    /// <summary>Shows or hides the graph, growing or shrinking the row by its height; rows without a graph stay.</summary>
    public void Resize(bool expand)
    {
        if (graph == null) return;
        if (rect == null) rect = transform as RectTransform;
        if (graph.sceneObject.activeSelf == expand) return;
        graph.sceneObject.SetActive(expand);
        var graphRect = graph.rectTransform;
        float h = graphRect != null ? graphRect.rect.height : 0;
        if (rect == null) return;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, rect.sizeDelta.Y + (expand ? h : -h));
        size = rect.sizeDelta;
    }
}
