using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>Every game scene in a real window: a picture of many colours, grass on the town map, a floor and walls in a room.</summary>
public sealed class SceneWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vexa-scene-window").FullName;

    public void Dispose()
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        Time.timeScale = 1;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        foreach (var spec in ContentRegistry.scenes) data.Add((int)spec.index);
        return data;
    }

    /// <summary>The share of sampled pixels (a 32 × 18 grid) near <paramref name="hex"/>, and how many distinct colours the grid shows.</summary>
    static (float share, int colours) Sample(Func<int, int, Color32> at, string hex, int tolerance = 28)
    {
        var want = (Color32)Color.Hex(hex);
        int near = 0, total = 0;
        var seen = new HashSet<int>();
        for (int y = 20; y < 720; y += 40)
            for (int x = 20; x < 1280; x += 40)
            {
                var c = at(x, y);
                total++;
                seen.Add((c.r >> 4) << 8 | (c.g >> 4) << 4 | c.b >> 4);
                if (Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance) near++;
            }
        return ((float)near / total, seen.Count);
    }

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_shows_its_place_in_many_colours(int index)
    {
        var at = GameShellWindowTests.Shot(folder, index, 60);
        var spec = ContentRegistry.Spec(index)!;
        var (_, colours) = Sample(at, "8ED6F5");
        Assert.True(colours >= 12, "scene " + index + " shows only " + colours + " colours");
        if (spec.kind == ContentRegistry.SceneKind.Map)
            Assert.True(Sample(at, "7BC96F").share > 0.2f, "not enough grass on the town map");
        if (spec.isInterior)
        {
            Assert.True(Sample(at, "C98B55", 40).share > 0.15f, "no wooden floor in scene " + index);
            // The lit cream walls come out a little brighter than their colour.
            Assert.True(Sample(at, "FFFAEA", 20).share > 0.03f, "no cream walls in scene " + index);
        }
    }
}
