using System.Numerics;
using Engine.Rendering;

namespace Game.Tests.Visuals;

public sealed class CylinderGeneratorTests
{
    [Fact]
    public void Three_points_make_three_rings_of_outward_faces_at_the_given_radius()
    {
        Vector3[] line = [new(0, 1, 0), new(1, 1, 0), new(2, 1.5f, 0)];
        Mesh? mesh = null;
        CylinderGenerator.CreateMesh(ref mesh, line, 5, 0.25f);

        Assert.NotNull(mesh);
        Assert.Equal(15, mesh.vertexCount);
        var tri = mesh.triangles;
        Assert.Equal(20 * 3, tri.Length);
        // Ring by ring, two triangles per quad; the last quad of a ring wraps to its first vertex.
        Assert.Equal([0, 1, 5, 1, 6, 5], tri[..6]);
        Assert.Equal([4, 0, 9, 0, 5, 9], tri[24..30]);
        Assert.Equal([5, 6, 10, 6, 11, 10], tri[30..36]);

        var frames = CylinderGenerator.CalcNormals(line);
        var v = mesh.vertexSpan;
        var n = mesh.normalSpan;
        for (int i = 0; i < 15; i++)
        {
            var spoke = v[i] - line[i / 5];
            Assert.Equal(0.25f, spoke.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(spoke, frames[i / 5].tangent), 4);
            Assert.True(Vector3.Dot(n[i], spoke) > 0, "normal " + i + " points into the tube");
        }
    }

    [Fact]
    public void The_given_mesh_is_rebuilt_in_place_and_too_short_a_line_leaves_it_empty()
    {
        Mesh? mesh = new("Hose");
        var given = mesh;
        CylinderGenerator.CreateMesh(ref mesh, [Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, 3 * Vector3.UnitX], 6, 1f);
        Assert.Same(given, mesh);
        Assert.Equal(24, mesh!.vertexCount);

        CylinderGenerator.CreateMesh(ref mesh, [Vector3.Zero, Vector3.UnitX], 6, 1f);
        Assert.Equal(12, mesh!.vertexCount);
        Assert.Equal(6 * 2 * 3, mesh.triangles.Length);

        CylinderGenerator.CreateMesh(ref mesh, [Vector3.UnitX], 6, 1f);
        Assert.Same(given, mesh);
        Assert.Equal(0, mesh!.vertexCount);
    }

    public static TheoryData<string, Vector3> StraightLines => new()
    {
        { "level", new Vector3(1, 0, 0.5f) },
        // Steeper than 60° from level: the frame starts from minus forward instead of up.
        { "climbing", new Vector3(0.1f, 1, 0.2f) },
        { "straight up", Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(StraightLines))]
    public void A_straight_line_keeps_one_normal_throughout(string _, Vector3 direction)
    {
        var line = Enumerable.Range(0, 8).Select(i => new Vector3(2, 0, -1) + direction * i * 0.7f).ToArray();
        var frames = CylinderGenerator.CalcNormals(line);
        var first = frames[0].normal;
        Assert.Equal(1f, first.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(first, Vector3.Normalize(direction)), 4);
        Assert.All(frames, f => Assert.True(Vector3.Distance(f.normal, first) < 1e-4f, f.normal + " != " + first));
    }

    public static TheoryData<string, Vector3, Vector3> QuarterCircles => new()
    {
        // Level, heading +X to +Z: the level normal across the start turns with the bend.
        { "level", Vector3.UnitZ, Vector3.UnitX },
        // Climbing, heading +X to straight up: the bend is about the normal, which keeps still even
        // where the tangent meets world up.
        { "climbing", Vector3.UnitY, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(QuarterCircles))]
    public void A_quarter_circle_turns_its_normals_without_a_flip(string _, Vector3 towards, Vector3 lastNormal)
    {
        var line = Enumerable.Range(0, 17)
            .Select(i => i * MathF.PI / 32)
            .Select(a => Vector3.UnitX * 5 * MathF.Sin(a) + towards * (5 - 5 * MathF.Cos(a)))
            .ToArray();
        var frames = CylinderGenerator.CalcNormals(line);

        for (int i = 0; i < frames.Length; i++)
        {
            Assert.Equal(1f, frames[i].normal.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(frames[i].normal, frames[i].tangent), 3);
            if (i > 0) Assert.True(Vector3.Dot(frames[i].normal, frames[i - 1].normal) > 0.97f, "flip at " + i);
        }
        // The first and last tangents are chords, a little off the circle's.
        Assert.True(Vector3.Distance(frames[0].normal, -Vector3.UnitZ) < 0.06f, frames[0].normal.ToString());
        Assert.True(Vector3.Distance(frames[^1].normal, lastNormal) < 0.06f, frames[^1].normal.ToString());
    }
}
