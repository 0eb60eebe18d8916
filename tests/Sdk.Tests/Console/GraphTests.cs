/*
 * Checks a value-over-time graph: how a value becomes a height across coloured bands, when a
 * sample is stored, and which quads, rectangles and labels come out. xUnit builds a new object for
 * each test, so the constructor resets the engine's statics and makes a host, and Dispose ends it.
 * Bands turns short tuples into sections, and Line builds a canvas with a renderer that is ready
 * for samples. The timing tests step the host before adding a value, because the game time since
 * the last stored sample decides whether it is kept.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS.Utils.Debug;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The bands' scale, the sample timing and the line, on a plain canvas with a 200 × h pixel area.</summary>
public sealed class GraphTests : IDisposable
{
    readonly EngineHost host;

    public GraphTests()
    {
        // Static state outlives the test object, so it is reset before the new host is built, and
        // the log switch is set after the reset so that it holds for the test.
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        host = new EngineHost(new EngineHostOptions { ScreenWidth = 800, ScreenHeight = 600 });
    }

    public void Dispose() => host.Dispose();

    static readonly Color Red = Color.red, Yellow = Color.yellow, Green = Color.green;

    static List<GraphVerticalSection> Bands(params (int value, int size, Color colour)[] bands) =>
        bands.Select(b => new GraphVerticalSection(b.value, b.size, b.colour, b.colour)).ToList();

    /// <summary>A line renderer over a background of <paramref name="height"/> pixels, sorted bands given.</summary>
    static UILineRenderer Line(List<GraphVerticalSection> bands, float height, float startValue = 0, int samples = 100, float seconds = 60)
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var bg = UIFactory.CreateRect("Background", canvas.transform, new Vector2(200, height));
        var lineRt = UIFactory.CreateRect("Line", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var line = lineRt.sceneObject.AddComponent<UILineRenderer>();
        // The sample count and start value are set before Init, which is handed only the time span
        // and the area.
        line.dataLength = samples;
        line.startValue = startValue;
        line.Init(seconds, bg);
        // Sections go in with the highest value first, so a caller may list its bands in any
        // order.
        line.SetSections(bands.OrderByDescending(b => b.value).ToList());
        return line;
    }

    [Theory]
    [InlineData(15, 25)]
    [InlineData(30, 50)]
    [InlineData(45, 75)]
    [InlineData(60, 100)]
    [InlineData(61, 100)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void Two_equal_bands_split_the_height_by_share_not_by_value(float value, float height)
    {
        // Equal sizes give each band 50 px whatever values it spans. For 45 the lower band adds 50
        // and the upper one (45 - 30) / 30 × 50 = 25, which makes 75. Values beyond the scale stop
        // at 0 or 100.
        var line = Line(Bands((30, 50, Red), (60, 50, Green)), 100);
        Assert.Equal(height, line.RecalculateValue(value), 3);
    }

    [Fact]
    public void One_band_is_a_plain_linear_scale_and_a_value_on_a_band_edge_takes_that_bands_colour()
    {
        Assert.Equal(50, Line(Bands((60, 50, Green)), 100).RecalculateValue(30), 3);
        var line = Line(Bands((30, 50, Red), (60, 50, Green)), 100);
        // 30 lands on 50 px, the shared edge, and belongs to the lower band; 30.5 lands at about
        // 50.8 px and is already in the upper one.
        Assert.Equal(Red, line.GetColorForGraphValue(line.RecalculateValue(30)));
        Assert.Equal(Green, line.GetColorForGraphValue(line.RecalculateValue(30.5f)));
        Assert.Equal(Green, line.GetColorForGraphValue(line.RecalculateValue(60)));
    }

    [Fact]
    public void Samples_come_at_most_every_0_6_s_and_a_late_one_fills_the_places_it_skipped()
    {
        var line = Line(Bands((30, 50, Red), (60, 50, Green)), 100);
        host.StepSeconds(1f, 0.1f);
        line.AddValue(15); // the first sample shifts by the time since the start
        float stored = line.lastUpdated;
        Assert.Equal(25, line.data[^1].Y, 3);

        // 60 s over 100 samples is one place per 0.6 s, so a value 0.5 s after the stored one is
        // dropped and leaves both the data and lastUpdated alone.
        host.StepSeconds(0.5f, 0.1f);
        line.AddValue(45);
        Assert.Equal(stored, line.lastUpdated);
        Assert.Equal(25, line.data[^1].Y, 3);

        host.StepSeconds(0.8f, 0.1f); // 1.3 s after the stored sample: two places
        line.AddValue(45);
        // 1.3 / 0.6 is a little over 2, so the line moves two places and both take the new height
        // of 75.
        Assert.Equal(new[] { 25f, 75f, 75f }, line.data[^3..].Select(p => MathF.Round(p.Y, 3)));
        // Heights move through the buffer while each place keeps its own X; 100 points leave 99
        // gaps across the 200 px.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => line.spaceBetweenPoints * i), line.data.Select(p => p.X));
        Assert.Equal(200f / 99, line.spaceBetweenPoints, 4);
    }

    [Fact]
    public void A_buffer_of_59_fps_reports_its_own_band_as_the_lowest_not_the_bottom_band()
    {
        // Frame-rate bands on a 300 px graph, the samples starting at the top.
        var line = Line(Bands((20, 30, Red), (45, 30, Yellow), (60, 40, Green)), 300, startValue: 1);
        host.StepSeconds(1f, 0.1f);
        line.AddValue(59);
        // 59 maps to 180 + 14 / 15 × 120 = 292 px, below the 300 px the buffer started with, so it
        // is the minimum and still lies in the top band.
        Assert.Equal(line.RecalculateValue(59), line.MinValue, 3);
        Assert.Equal(Green, line.MinValueColor);
        Assert.Equal(Green, line.MaxValueColor);

        host.StepSeconds(1f, 0.1f);
        line.AddValue(10);
        Assert.Equal(Red, line.MinValueColor);
    }

    [Fact]
    public void The_line_is_one_batch_of_quads_in_screen_pixels_over_the_area()
    {
        var line = Line(Bands((60, 50, Green)), 100, startValue: 0.5f, samples: 4);
        line.lineWidth = 2;
        var list = new UiDrawList();
        line.DrawQuads(list);
        var batch = Assert.Single(list.commands);
        Assert.Equal(UiCommandKind.Triangles, batch.kind);
        // Four samples make three segments, each drawn as two triangles of three vertices.
        Assert.Equal(3 * 6, batch.vertices!.Length);
        var first = batch.vertices.Take(6).Select(v => v.position).ToArray();
        var corner = line.minCorner;
        // The start value 0.5 puts the line at 50 px, and half the line width moves the corners by
        // 1 in both X and Y.
        Assert.Contains(corner + new Vector2(1, 51), first);
        Assert.Contains(corner + new Vector2(-1, 49), first);
        Assert.Contains(corner + new Vector2(200f / 3 + 1, 51), first);
        // Drawn from the renderer's own buffer, refilled in place.
        var again = new UiDrawList();
        line.DrawQuads(again);
        Assert.Same(batch.vertices, again.commands[0].vertices);
    }

    [Fact]
    public void The_background_stacks_its_bands_and_labels_the_time_axis_and_the_band_edges()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var rt = UIFactory.CreateRect("Background", canvas.transform, new Vector2(400, 10));
        rt.pivot = Vector2.Zero;
        var bg = rt.sceneObject.AddComponent<BackgroundRenderer>();
        var template = UIFactory.CreateLabel("Legend", rt, "", 11, TextAnchor.MiddleRight, null, new Vector2(40, 16));
        template.sceneObject.SetActive(false);
        bg.legendTemplate = template;
        for (int i = 0; i < 5; i++) bg.horizontalSection.Add(UIFactory.CreateLabel("T" + i, rt, ""));
        var bands = Bands((60, 40, Green), (45, 30, Yellow), (20, 30, Red));

        bg.SetSections(bands);
        bg.SetSecondsToSave(60);

        // The height of 10 given above is replaced by the sum of the band sizes, 40 + 30 + 30.
        Assert.Equal(100, rt.rect.height, 3);
        Assert.Equal(new[] { "-60s", "-45s", "-30s", "-15s", "-0s" }, bg.horizontalSection.Select(l => l!.text));
        Assert.Equal(new[] { 0f, 100f, 200f, 300f, 400f }, bg.horizontalSection.Select(l => l!.transform.localPosition.X));
        Assert.Equal(new[] { "60", "45", "20" }, bands.Select(b => b.textElement!.text));
        // Each label is centred on its band's upper edge: 8 is half of the template's height of
        // 16, and the edges lie at 100, 60 and 30.
        Assert.Equal(new[] { 100f - 8, 60f - 8, 30f - 8 }, bands.Select(b => b.textElement!.transform.localPosition.Y));

        var list = new UiDrawList();
        bg.RenderBackground(list, 1);
        // Rectangles are drawn from the bottom band up, the reverse of the order the bands were
        // given in.
        Assert.Equal(new[] { Red, Yellow, Green }, list.commands.Select(c => c.color));
        Assert.Equal(new[] { 0f, 30f, 60f }, list.commands.Select(c => c.rect.yMin - list.commands[0].rect.yMin));
    }
}
