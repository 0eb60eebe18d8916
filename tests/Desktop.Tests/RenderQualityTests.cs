using Engine;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The demo scene at 1280 x 720 against frames kept from the renderer before its speed work
/// (Reference/demo-900.png: a fixed 2048² shadow map with 3 x 3 filtering; demo-900-no-shadows.png:
/// the same without shadows). Speed work may move shadow borders by a pixel, never the picture: the
/// mean difference per channel stays within <see cref="MeanBound"/> of 255 and the shadows fall where
/// they fell. Set VEXA_WRITE_RENDER_REFERENCE to a folder to write new reference frames there instead.
/// </summary>
public sealed class RenderQualityTests(ITestOutputHelper output)
{
    const int W = 1280, H = 720, Frames = 90;
    /// <summary>Mean absolute difference per channel, in 0..255.</summary>
    const double MeanBound = 1.5;
    /// <summary>How far a shadow's border may move, in pixels, and the share of shadowed pixels that must stay within it.</summary>
    const int Reach = 2;
    const double ShadowKept = 0.97;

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

    /// <summary>Share of <paramref name="a"/>'s set pixels with a set pixel of <paramref name="b"/> within <see cref="Reach"/> (a box).</summary>
    static double Near(bool[] a, bool[] b)
    {
        // Summed-area table of b, so each box is four reads.
        var sum = new int[(W + 1) * (H + 1)];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                sum[(y + 1) * (W + 1) + x + 1] = (b[y * W + x] ? 1 : 0) + sum[y * (W + 1) + x + 1] + sum[(y + 1) * (W + 1) + x] - sum[y * (W + 1) + x];
        int set = 0, near = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (!a[y * W + x]) continue;
                set++;
                int x0 = Math.Max(0, x - Reach), y0 = Math.Max(0, y - Reach), x1 = Math.Min(W, x + Reach + 1), y1 = Math.Min(H, y + Reach + 1);
                if (sum[y1 * (W + 1) + x1] - sum[y0 * (W + 1) + x1] - sum[y1 * (W + 1) + x0] + sum[y0 * (W + 1) + x0] > 0) near++;
            }
        return set == 0 ? 1 : (double)near / set;
    }

    static Color32[] Reference(string name)
    {
        var px = Png.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Reference", name)), out int w, out int h);
        Assert.Equal((W, H), (w, h));
        return px;
    }

    [DisplayFact]
    public void The_demo_scene_looks_as_it_did_before_the_speed_work()
    {
        var now = Frame(shadows: true);
        var bare = Frame(shadows: false);
        var write = Environment.GetEnvironmentVariable("VEXA_WRITE_RENDER_REFERENCE");
        if (!string.IsNullOrEmpty(write))
        {
            Directory.CreateDirectory(write);
            File.WriteAllBytes(Path.Combine(write, "demo-900.png"), Png.Encode(now, W, H));
            File.WriteAllBytes(Path.Combine(write, "demo-900-no-shadows.png"), Png.Encode(bare, W, H));
            return;
        }
        var reference = Reference("demo-900.png");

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

        // Shadows: the pixels each renderer's shadows darken against its own frame without them, so
        // geometry edges a pixel apart do not read as shadow.
        var before = ShadowMask(reference, Reference("demo-900-no-shadows.png"));
        var after = ShadowMask(now, bare);
        int was = before.Count(x => x);
        double kept = Near(before, after), added = 1 - Near(after, before);
        output.WriteLine(FormattableString.Invariant($"shadowed pixels then {was}, now {after.Count(x => x)}; kept {kept:P1}, new {added:P1}"));
        Assert.True(was > n / 50, "the reference has shadows: " + was + " pixels");
        Assert.True(kept >= ShadowKept && added <= 1 - ShadowKept,
            FormattableString.Invariant($"shadowed pixels kept {kept:P1}, new {added:P1} (a border may move {Reach} pixels)"));
    }
}
