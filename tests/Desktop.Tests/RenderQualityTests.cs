using Engine;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The demo scene at 1280 x 720 against a frame kept from the renderer before its speed work
/// (Reference/demo-900.png: a fixed 2048² shadow map with 3 x 3 filtering). Speed work may move shadow
/// borders by a pixel, never the picture: the mean difference per channel stays within
/// <see cref="MeanBound"/> of 255 and the shadows fall where they fell.
/// Set VEXA_WRITE_RENDER_REFERENCE to a path to write a new reference frame there instead.
/// </summary>
public sealed class RenderQualityTests(ITestOutputHelper output)
{
    const int W = 1280, H = 720, Frames = 90;
    /// <summary>Mean absolute difference per channel, in 0..255.</summary>
    const double MeanBound = 1.5;

    static Color32[] Frame(bool shadows)
    {
        var dir = Directory.CreateTempSubdirectory("vexa-quality").FullName;
        try
        {
            using var backend = new RaylibBackend(W, H, "test", audio: false, hidden: true);
            SceneTable.Register(0, DemoScene.Name, DemoScene.Build);
            using var host = new EngineHost(new EngineHostOptions { ScreenWidth = W, ScreenHeight = H, StartScene = 0, Backend = backend });
            if (!shadows) Light.main!.shadows = LightShadows.None;
            backend.screenshotPath = Path.Combine(dir, "frame.png");
            backend.screenshotFrame = Frames;
            host.Step(Frames);
            Assert.True(backend.screenshotWritten, backend.screenshotError);
            var px = Png.Decode(File.ReadAllBytes(backend.screenshotPath), out int w, out int h);
            Assert.Equal((W, H), (w, h));
            return px;
        }
        finally { Directory.Delete(dir, true); }
    }

    static int Luma(Color32 c) => (c.r * 299 + c.g * 587 + c.b * 114) / 1000;

    /// <summary>Pixels a shadow darkens: noticeably darker than the same frame drawn without shadows.</summary>
    static bool[] ShadowMask(Color32[] frame, Color32[] unshadowed)
    {
        var mask = new bool[frame.Length];
        for (int i = 0; i < frame.Length; i++) mask[i] = Luma(unshadowed[i]) - Luma(frame[i]) > 12;
        return mask;
    }

    [DisplayFact]
    public void The_demo_scene_looks_as_it_did_before_the_speed_work()
    {
        var now = Frame(shadows: true);
        var write = Environment.GetEnvironmentVariable("VEXA_WRITE_RENDER_REFERENCE");
        if (!string.IsNullOrEmpty(write))
        {
            File.WriteAllBytes(write, Png.Encode(now, W, H));
            return;
        }
        var reference = Png.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Reference", "demo-900.png")), out int rw, out int rh);
        Assert.Equal((W, H), (rw, rh));

        double dr = 0, dg = 0, db = 0;
        for (int i = 0; i < now.Length; i++)
        {
            dr += Math.Abs(now[i].r - reference[i].r);
            dg += Math.Abs(now[i].g - reference[i].g);
            db += Math.Abs(now[i].b - reference[i].b);
        }
        int n = now.Length;
        output.WriteLine(FormattableString.Invariant($"mean difference per channel r {dr / n:F3}, g {dg / n:F3}, b {db / n:F3}"));
        Assert.True(dr / n <= MeanBound && dg / n <= MeanBound && db / n <= MeanBound,
            FormattableString.Invariant($"mean difference per channel r {dr / n:F2}, g {dg / n:F2}, b {db / n:F2} (bound {MeanBound})"));

        // Shadows: the pixels they darken then and now, against this renderer's frame without shadows.
        var bare = Frame(shadows: false);
        var before = ShadowMask(reference, bare);
        var after = ShadowMask(now, bare);
        int both = 0, either = 0, was = 0;
        for (int i = 0; i < n; i++)
        {
            if (before[i] && after[i]) both++;
            if (before[i] || after[i]) either++;
            if (before[i]) was++;
        }
        output.WriteLine(FormattableString.Invariant($"shadowed pixels then {was}, now {after.Count(x => x)}, shared {both} of {either}"));
        Assert.True(was > n / 50, "the reference has shadows: " + was + " pixels");
        Assert.True(both >= 0.85 * either, FormattableString.Invariant($"shadowed pixels then {was}, shared {both} of {either}"));
    }
}
