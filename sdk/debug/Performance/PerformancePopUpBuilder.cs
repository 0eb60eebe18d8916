/*
 * Assembles the performance card from code and hands it back switched off, so a caller has to
 * activate it to see anything. Build lays out the card and its header, then calls Row once for
 * frame rate and once for memory; Row in turn calls Graph, which nests the background, the axis
 * labels and the sample line inside the hidden graph. The components find each other through the
 * fields assigned here. The layout numbers depend on one another, so a changed height usually has
 * to be followed through the offsets of its neighbours.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// The performance pop-up's template: a dark card with a grip header and its fold button, and one
/// row per metric whose graph unfolds under it. Sizes in the console canvas's layout units.
/// </summary>
public static class PerformancePopUpBuilder
{
    public const float WIDTH = 440;
    public const float HEADER_HEIGHT = 34;
    public const float ROW_HEIGHT = 30;
    /// <summary>
    /// Together with SECONDS this sets the resolution: UILineRenderer.Init divides the seconds by
    /// the sample count, so 60 / 100 gives one sample per 0.6 seconds.
    /// </summary>
    public const int SAMPLES = 100;
    public const float SECONDS = 60;
    /// <summary>
    /// In screen pixels, unlike the layout units of the other sizes, because the line is drawn past
    /// the canvas straight into the overlay.
    /// </summary>
    public const float LINE_WIDTH = 2;
    public const int TIME_LABELS = 5;

    /// <summary>Frame-rate bands: up to 20 red, 45 yellow, 60 green.</summary>
    public static List<GraphVerticalSection> FrameBands() => new()
    {
        Band(20, 30, Color.red),
        Band(45, 30, Color.yellow),
        Band(60, 40, Color.green),
    };

    /// <summary>Memory bands in per cent: up to 50 green, 80 yellow, 100 red.</summary>
    public static List<GraphVerticalSection> MemoryBands() => new()
    {
        Band(50, 40, Color.green),
        Band(80, 30, Color.yellow),
        Band(100, 30, Color.red),
    };

    /// <summary>
    /// The value is the metric at the band's upper edge and the size its share of the graph's
    /// height. UILineRenderer divides a size by the sum of the sizes; both lists add up to 100, so
    /// the sizes read as per cent. The fill is the indicator colour at 0.22 opacity, which leaves
    /// the line readable on top.
    /// </summary>
    static GraphVerticalSection Band(int value, int size, Color indicator) =>
        new(value, size, new Color(indicator.r, indicator.g, indicator.b, 0.22f), indicator);

    public static SceneObject Build()
    {
        // Padding 14 above and below and 11 between the three rows: the 50 units the panel adds to its rows.
        var rt = UIFactory.CreateRect("PerformancePopUp", null!, new Vector2(WIDTH, HEADER_HEIGHT + 2 * ROW_HEIGHT + VexaDragableUI.FRAME_HEIGHT));
        // The starting height is 34 + 2 * 30 + 50 = 144, the same sum VexaDragableUI.Resize gets
        // from the folded rows, so the two must change together.
        UIFactory.Place(rt, Vector2.One, new Vector2(-28, -150), rt.sizeDelta);
        ConsoleLook.Rounded(rt, ConsoleLook.card, 18);
        var column = rt.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        // Heights stay with the children, since Resize adds up their own heights; only the width
        // is imposed, 440 less 28 of padding = 412.
        column.childControlHeight = false;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        column.padding = new RectOffset(14, 14, 14, 14);
        column.spacing = 11;

        var header = UIFactory.CreateRect("Header", rt, new Vector2(WIDTH, HEADER_HEIGHT));
        // The grip: three short bars that say the card can be dragged.
        for (int i = 0; i < 3; i++)
        {
            // The bars are 4 high with centres stepping by 8 (offsets 8, 0 and -8), which leaves
            // gaps of 4.
            var bar = UIFactory.CreateRect("Grip" + i, header);
            UIFactory.Place(bar, new Vector2(0, 0.5f), new Vector2(4, 8 - i * 8), new Vector2(26, 4));
            ConsoleLook.Rounded(bar, new Color(1, 1, 1, 0.55f), 2).raycastTarget = false;
        }
        var fold = ConsoleLook.Pill("ExpandCollapse", header, VexaDragableUI.EXPAND_TEXT, new Vector2(110, 30));
        UIFactory.Place(fold.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 30));

        var popUp = rt.sceneObject.AddComponent<PerformancePopUp>();
        popUp.expandCollapseButton = fold;
        popUp.expandCollapseButtonText = fold.GetComponentInChildren<Label>(true);
        // The frame-rate line starts at the top, so the first minute does not read as a slow start.
        popUp.frameIndicator = Row("FrameIndicator", rt, FrameBands(), useMax: false, startValue: 1);
        // Memory starts at the bottom of its graph, and its indicator uses the maximum.
        popUp.memoryIndicator = Row("MemoryIndicator", rt, MemoryBands(), useMax: true, startValue: 0);
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    static Indicator Row(string name, RectTransform parent, List<GraphVerticalSection> bands, bool useMax, float startValue)
    {
        var rt = UIFactory.CreateRect(name, parent, new Vector2(WIDTH, ROW_HEIGHT));
        var indicator = rt.sceneObject.AddComponent<Indicator>();

        var dot = UIFactory.CreateImage("Dot", rt, UIIcon.Circle, new Vector2(16, 16), Color.white);
        // Dot and text hang from the row's top edge, so they stay put if the row grows downwards.
        // The 7 above the dot, its 16 and 7 below fill ROW_HEIGHT.
        UIFactory.Place(dot.rectTransform!, new Vector2(0, 1), new Vector2(4, -7), new Vector2(16, 16));
        dot.raycastTarget = false;
        indicator.image = dot;

        var line = UIFactory.CreateRect("Text", rt, new Vector2(0, 1), Vector2.One, new Vector2(28, -ROW_HEIGHT), Vector2.Zero);
        var text = line.sceneObject.AddComponent<FixedText>();
        text.fontSize = 16;
        text.color = Color.white;
        indicator.label = text;

        indicator.graph = Graph(rt, bands, useMax, startValue);
        return indicator;
    }

    /// <summary>The graph under a row, hidden until the pop-up unfolds.</summary>
    static Graph Graph(RectTransform row, List<GraphVerticalSection> bands, bool useMax, float startValue)
    {
        // Measured from the row's top edge: the graph begins 30 below it and ends at 160, which
        // makes it 130 high.
        var rt = UIFactory.CreateRect("Graph", row, new Vector2(0, 1), Vector2.One, new Vector2(0, -ROW_HEIGHT - 130), new Vector2(0, -ROW_HEIGHT));
        KeepOffsets(rt, new Vector2(0.5f, 1));
        var graph = rt.sceneObject.AddComponent<Graph>();
        graph.color = new Color(0, 0, 0, 0.25f);
        graph.raycastTarget = false;
        // The band methods build a new list on each call, so the two graphs share no sections.
        graph.sections = bands;
        graph.secondsToSave = SECONDS;
        graph.bottomPadding = 30;
        graph.useMaxValueForIndicator = useMax;

        // The plot area takes the upper 100 of the 130 units; the 30 left under it match
        // bottomPadding and hold the time labels. The 36 on the left leave room for the legend.
        var bg = UIFactory.CreateRect("Background", rt, Vector2.Zero, new Vector2(1, 0), new Vector2(36, 30), new Vector2(-12, 130));
        KeepOffsets(bg, Vector2.Zero);
        var background = bg.sceneObject.AddComponent<BackgroundRenderer>();
        var legend = ConsoleLook.Text("Legend", bg, "", 11, TextAnchor.MiddleRight);
        UIFactory.Place(legend.rectTransform!, Vector2.Zero, new Vector2(-46, 0), new Vector2(40, 16));
        // With the pivot in the middle of the right edge, placing a legend at a height centres its
        // text on that height.
        KeepOffsets(legend.rectTransform!, new Vector2(1, 0.5f));
        legend.sceneObject.SetActive(false);
        background.legendTemplate = legend;
        for (int i = 0; i < TIME_LABELS; i++)
        {
            var label = ConsoleLook.Text("Time" + i, bg, "", 11, TextAnchor.MiddleCenter);
            // The labels all start on one spot with empty text; their order in horizontalSection
            // follows the index.
            UIFactory.Place(label.rectTransform!, Vector2.Zero, new Vector2(0, -14), new Vector2(48, 16));
            KeepOffsets(label.rectTransform!, new Vector2(0.5f, 0.5f));
            background.horizontalSection.Add(label);
        }
        graph.backgroundRenderer = background;

        var lineRect = UIFactory.CreateRect("Line", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        KeepOffsets(lineRect, Vector2.Zero);
        var line = lineRect.sceneObject.AddComponent<UILineRenderer>();
        // Has to be set before UILineRenderer.Init, which sizes both the samples and the vertices
        // from it.
        line.dataLength = SAMPLES;
        line.lineWidth = LINE_WIDTH;
        line.color = Color.white;
        line.startValue = startValue;
        graph.lineRenderer = line;

        // Switching the graph off also disables the line inside it, whose OnDisable leaves the
        // overlay; otherwise it would be drawn over the interface with no graph behind it.
        rt.sceneObject.SetActive(false);
        return graph;
    }

    /// <summary>A new pivot for a rectangle that stays where it is.</summary>
    static void KeepOffsets(RectTransform rt, Vector2 pivot)
    {
        // Both offsets are read before the pivot changes, because a new pivot can move the
        // rectangle; writing them back restores its edges.
        var min = rt.offsetMin;
        var max = rt.offsetMax;
        rt.pivot = pivot;
        rt.offsetMin = min;
        rt.offsetMax = max;
    }
}
