using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// The samples of a graph and their line. The samples are a fixed ring of heights in pixels above the
/// bottom of the line area, one per <see cref="minTimeForElement"/> seconds; the line is drawn over
/// the whole interface, in screen pixels, from a vertex buffer that is refilled in place each frame.
/// </summary>
public class UILineRenderer : Behaviour
{
    // Set with the scene.
    public int dataLength = 100;
    public float lineWidth = 2;
    public Color color = Color.white;
    /// <summary>The height the samples start at, as a share of the line area.</summary>
    public float startValue;

    public Vector2[] data = Array.Empty<Vector2>();
    RectTransform? area;
    List<GraphVerticalSection> sections = new();
    public float canvasScaleFactor = 1;
    public Vector2 minCorner, maxCorner;
    public float maxVerticalValue = 1;
    public float spaceBetweenPoints;
    public float minTimeForElement = 1;
    public float lastUpdated;
    public int totalSectionsSize;
    float minValue, maxValue;
    Color minValueColor = Color.white, maxValueColor = Color.white;
    UiVertex[] vertices = Array.Empty<UiVertex>();

    public float MinValue => minValue;
    public float MaxValue => maxValue;
    public Color MinValueColor => minValueColor;
    public Color MaxValueColor => maxValueColor;
    public float currentTime => Time.unscaledTime;

    /// <summary>Height of the line area in pixels.</summary>
    float AreaHeight => maxCorner.Y - minCorner.Y;

    /// <summary>Sizes the sample buffer over <paramref name="background"/> (this object's parent when none).</summary>
    public void Init(float secondsToSave, RectTransform? background)
    {
        data = new Vector2[Math.Max(0, dataLength)];
        vertices = new UiVertex[Math.Max(0, dataLength - 1) * 6];
        area = background != null ? background : transform.parent as RectTransform;
        var canvas = area != null ? area.CanvasOf() : null;
        canvasScaleFactor = canvas != null ? canvas.scaleFactor : 1f;
        UpdateCorners();
        float h = AreaHeight;
        minValue = h;
        spaceBetweenPoints = dataLength > 1 ? (maxCorner.X - minCorner.X) / (dataLength - 1) : 0;
        minTimeForElement = dataLength > 0 ? secondsToSave / dataLength : secondsToSave;
        for (int i = 0; i < data.Length; i++) data[i] = new Vector2(spaceBetweenPoints * i, h * startValue);
    }

    /// <summary>The lower-left corner follows this object; the upper-right one the area's size at the stored scale.</summary>
    void UpdateCorners()
    {
        if (transform is RectTransform own) minCorner = own.GetScreenRect().min;
        var size = area != null ? area.rect.size : Vector2.Zero;
        maxCorner = minCorner + size * canvasScaleFactor;
    }

    public void SetSections(List<GraphVerticalSection> bands)
    {
        sections = bands ?? new List<GraphVerticalSection>();
        totalSectionsSize = 0;
        int largest = int.MinValue;
        foreach (var s in sections)
        {
            totalSectionsSize += s.size;
            largest = Math.Max(largest, s.value);
        }
        maxVerticalValue = Math.Max(1, sections.Count > 0 ? largest : 1);
    }

    /// <summary>A metric value as a height in the line area: piecewise linear over the bands, bottom band first.</summary>
    public float RecalculateValue(float v)
    {
        float h = AreaHeight;
        if (v >= maxVerticalValue) return h;
        if (v <= 0) return 0;
        if (sections.Count < 2 || totalSectionsSize <= 0) return v / maxVerticalValue * h;
        float a = 0, s = 0;
        for (int i = sections.Count - 1; i >= 0; i--)
        {
            var band = sections[i];
            if (band.value < v)
            {
                s += band.size;
                a = band.value;
                continue;
            }
            float b = band.value, c = band.size;
            return (v - a) / (b - a) * (h * c / totalSectionsSize) + h * s / totalSectionsSize;
        }
        return h;
    }

    /// <summary>The indicator colour of the band a height falls in (a band's top edge belongs to it); white above them all.</summary>
    public Color GetColorForGraphValue(float y)
    {
        float h = AreaHeight;
        if (totalSectionsSize <= 0) return Color.white;
        float share = 0;
        for (int i = sections.Count - 1; i >= 0; i--)
        {
            share += (float)sections[i].size / totalSectionsSize;
            if (share > 0 && y / h <= share + 1e-6f) return sections[i].indicatorColor;
        }
        return Color.white;
    }

    /// <summary>Whole sample periods since the last stored sample, at most the buffer's length − 1.</summary>
    public bool TryGetIndex(out int steps)
    {
        double periods = minTimeForElement > 0 ? (currentTime - lastUpdated) / minTimeForElement : 0;
        steps = (int)Math.Clamp(Math.Floor(periods), 0, Math.Max(0, dataLength - 1));
        return steps > 0;
    }

    public void AddValue(float value)
    {
        if (data.Length == 0) return;
        float y = RecalculateValue(value);
        if (!TryGetIndex(out int steps)) return;
        int n = data.Length;
        for (int i = 0; i < n - steps; i++) data[i].Y = data[i + steps].Y;
        for (int i = Math.Max(0, n - steps); i < n; i++) data[i].Y = y;
        if (y < minValue)
        {
            minValue = y;
            minValueColor = GetColorForGraphValue(y);
        }
        if (minValue - data[0].Y < 0.001f) RecalculateMinValue();
        if (y > maxValue)
        {
            maxValue = y;
            maxValueColor = GetColorForGraphValue(y);
        }
        if (maxValue - data[0].Y < 0.001f) RecalculateMaxValue();
        lastUpdated = currentTime;
    }

    /// <summary>The lowest sample now in the buffer and its colour.</summary>
    public void RecalculateMinValue()
    {
        // From above every height: a band's metric value is no height and could undercut the samples.
        float m = float.PositiveInfinity;
        foreach (var p in data) if (p.Y < m) m = p.Y;
        minValue = data.Length > 0 ? m : 0;
        minValueColor = GetColorForGraphValue(minValue);
    }

    public void RecalculateMaxValue()
    {
        float m = 0;
        foreach (var p in data) if (p.Y > m) m = p.Y;
        maxValue = m;
        maxValueColor = GetColorForGraphValue(maxValue);
    }

    protected override void OnEnable() => UiDrawList.overlay += RenderGraph;

    protected override void OnDisable() => UiDrawList.overlay -= RenderGraph;

    /// <summary>Draws the line over the interface once the frame's interface is built.</summary>
    public void RenderGraph(UiDrawList list)
    {
        if (!isActiveAndEnabled) return;
        UpdateCorners();
        DrawQuads(list);
    }

    /// <summary>One quad per pair of neighbouring samples, <see cref="lineWidth"/> pixels across, in <see cref="color"/>.</summary>
    public void DrawQuads(UiDrawList list)
    {
        if (data.Length < 2 || vertices.Length != (data.Length - 1) * 6) return;
        var d = new Vector2(0.5f * lineWidth, 0.5f * lineWidth);
        for (int i = 1, v = 0; i < data.Length; i++, v += 6)
        {
            var p = minCorner + data[i - 1];
            var q = minCorner + data[i];
            var a = GLVector(p + d);
            var b = GLVector(p - d);
            var c = GLVector(q + d);
            var e = GLVector(q - d);
            vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = e;
            vertices[v + 3] = a; vertices[v + 4] = e; vertices[v + 5] = c;
        }
        list.TriangleBatch(vertices);
    }

    /// <summary>One vertex of the line at a screen point.</summary>
    public UiVertex GLVector(Vector2 at) => new(at, Vector2.Zero, color);
}
