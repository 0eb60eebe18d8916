/*
 * Checks generated meshes and the operations that edit, destroy and combine them. Make builds each
 * shape with fixed parameters, and the Generators table holds the counts and bounds those
 * parameters lead to, so the two must change together. Winding is tested through geometry: the
 * cross product of two triangle edges must point the same way as the vertex normals. The combining
 * tests look at material order, large index values and mirrored transforms.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Round shapes with 24 segments have 25 columns, since the seam column is stored twice. The
    /// sphere's 16 bands give 17 rows; its two pole bands need one triangle per segment instead of
    /// two, hence 14 × 24 × 6 + 2 × 24 × 3 = 6 × 24 × 15. The box has 24 vertices because corners
    /// are not shared between faces with different normals.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Generators => new()
    {
        // name, vertices, indices, bounds size
        { "box", 24, 36, new Vector3(1, 2, 3) },
        { "sphere", 17 * 25, 6 * 24 * 15, new Vector3(1, 1, 1) },
        { "capsule", 18 * 25, 6 * 24 * 16, new Vector3(1, 2, 1) },
        { "cylinder", 4 * 25 + 2, 24 * 6 + 2 * 24 * 3, new Vector3(1, 2, 1) },
        { "cone", 2 * 25 + 26, 24 * 3 + 24 * 3, new Vector3(1, 1, 1) },
        { "plane", 9, 24, new Vector3(10, 0, 10) },
        { "rounded", 6 * 10 * 10, 6 * 9 * 9 * 6, new Vector3(2, 1, 1) },
    };

    /// <summary>
    /// The capsule's height of 2 includes its round ends, as the expected bounds of 1 × 2 × 1 show.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => MeshGenerator.Box(new Vector3(1, 2, 3)),
        "sphere" => MeshGenerator.Sphere(0.5f, 24, 16),
        "capsule" => MeshGenerator.Capsule(0.5f, 2f, 24, 8),
        "cylinder" => MeshGenerator.Cylinder(0.5f, 2f, 24),
        "cone" => MeshGenerator.Cone(0.5f, 1f, 24),
        "plane" => MeshGenerator.Plane(10, 10, 2),
        "rounded" => MeshGenerator.RoundedBox(new Vector3(2, 1, 1), 0.2f, 4),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Generators))]
    public void Generators_have_expected_counts_unit_normals_outward_faces_and_bounds(string name, int vertices, int indices, Vector3 size)
    {
        var m = Make(name);
        Assert.Equal(vertices, m.vertexCount);
        var tris = m.triangles;
        if (indices > 0) Assert.Equal(indices, tris.Length);
        Assert.Equal(0, tris.Length % 3);
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 4);
        Assert.Equal(size.X, m.bounds.size.X, 3);
        Assert.Equal(size.Y, m.bounds.size.Y, 3);
        Assert.Equal(size.Z, m.bounds.size.Z, 3);
        Assert.Equal(Vector3.Zero, m.bounds.center);
        // Every face is front-facing outward: cross(b - a, c - a) agrees with the vertex normals.
        var v = m.vertices; var ns = m.normals;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            // The comparison is strict, so a triangle without area also fails: its cross product
            // is zero.
            Assert.True(Vector3.Dot(face, ns[tris[i]] + ns[tris[i + 1]] + ns[tris[i + 2]]) > 0, name + " triangle " + i / 3 + " faces inward");
        }
    }

    [Fact]
    public void Rounded_box_is_seamless_where_faces_meet()
    {
        var m = MeshGenerator.RoundedBox(new Vector3(1, 1, 1), 0.25f, 3);
        // Positions shared by several faces carry the same normal, so lighting has no cracks.
        var byPos = new Dictionary<(int, int, int), Vector3>();
        var v = m.vertices; var n = m.normals;
        for (int i = 0; i < v.Length; i++)
        {
            // Rounding to steps of 1/10000 makes positions that differ only by float error share a
            // key; 0.25 becomes 2500. The first normal met at a position is kept and later ones
            // are compared with it.
            var key = ((int)MathF.Round(v[i].X * 1e4f), (int)MathF.Round(v[i].Y * 1e4f), (int)MathF.Round(v[i].Z * 1e4f));
            if (byPos.TryGetValue(key, out var other)) Assert.True(Vector3.Distance(other, n[i]) < 1e-3f);
            else byPos[key] = n[i];
        }
    }

    [Fact]
    public void Triangles_outside_the_vertices_are_refused()
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.triangles = [0, 1, 3]);
        // Two indices do not form a triangle. Assert.Throws demands the exact type, so the derived
        // ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1], 0));
    }

    [Fact]
    public void Changes_raise_the_version_and_destroy_notifies_once()
    {
        var m = MeshGenerator.Box();
        int v0 = m.version;
        // Assigning equal data still counts as a change, since the setter is what raises the
        // version.
        m.vertices = m.vertices;
        Assert.True(m.version > v0);
        int released = 0;
        // The event is static and can report other meshes too, so only this one is counted, and
        // the handler is removed in the finally block to keep it from outliving the test.
        void OnRelease(Mesh x) { if (ReferenceEquals(x, m)) released++; }
        Mesh.released += OnRelease;
        try { m.Destroy(); m.Destroy(); }
        finally { Mesh.released -= OnRelease; }
        Assert.Equal(1, released);
        Assert.True(m.isDestroyed);
    }

    [Fact]
    public void Combining_by_material_keeps_first_met_order_and_drops_unmatched_submeshes()
    {
        var red = new Material(Shader.Lit) { name = "red" };
        var blue = new Material(Shader.Lit) { name = "blue" };
        var box = MeshGenerator.Box();
        var three = new Mesh { vertices = box.vertices, normals = box.normals };
        three.subMeshCount = 3;
        three.SetTriangles([0, 1, 2], 0); three.SetTriangles([4, 5, 6], 1); three.SetTriangles([8, 9, 10], 2);
        var parts = new (Mesh, Material?[], Matrix4x4)[]
        {
            (box, [blue], Matrix4x4.CreateTranslation(5, 0, 0)),
            (three, [red, blue], Matrix4x4.Identity),      // its third sub-mesh has no material
            (box, [red, null], Matrix4x4.Identity),        // a material list longer than the sub-meshes
        };
        var combined = Mesh.CombineByMaterial(parts, out var materials);
        // Blue comes first because the first part uses it; red is met only in the second part. The
        // null entry adds no material.
        Assert.Equal(new[] { blue, red }, materials);
        Assert.Equal(2, combined.subMeshCount);
        Assert.Equal(36 + 3, combined.GetTriangles(0).Length); // box (blue) + three's sub-mesh 1
        Assert.Equal(3 + 36, combined.GetTriangles(1).Length); // three's sub-mesh 0 + box (red)
        // The unit box moved by 5 reaches 5 + 0.5.
        Assert.Equal(5.5f, combined.bounds.max.X, 4);          // matrices applied
        // No parts give an empty mesh and an empty material list, not null.
        var empty = Mesh.CombineByMaterial([], out var none);
        Assert.Empty(none);
        Assert.Equal(0, empty.vertexCount);
    }

    [Fact]
    public void Combining_works_past_65535_vertices()
    {
        // 49 rows of 65 columns make 3,185 vertices, and 25 copies make 79,625.
        var sphere = MeshGenerator.Sphere(0.5f, 64, 48); // 3,185 vertices
        var inst = Enumerable.Range(0, 25).Select(i => new CombineInstance(sphere, 0, Matrix4x4.CreateTranslation(i * 2f, 0, 0))).ToArray();
        var big = new Mesh();
        big.CombineMeshes(inst);
        Assert.Equal(25 * sphere.vertexCount, big.vertexCount);
        Assert.True(big.vertexCount > 65535);
        var tris = big.triangles;
        Assert.Equal(25 * sphere.triangles.Length, tris.Length);
        // The highest index must be 79,624; indices squeezed into 16 bits could not exceed 65,535,
        // and a missing vertex offset would leave the maximum at 3,184.
        Assert.Equal(big.vertexCount - 1, tris.Max());
        // The last sphere is centred at 24 × 2 = 48 and has a radius of 0.5.
        Assert.Equal(48.5f, big.bounds.max.X, 3);
    }

    [Fact]
    public void Combining_a_mirrored_instance_keeps_faces_outward()
    {
        var box = MeshGenerator.Box();
        var m = new Mesh();
        // A scale of -1 on one axis reverses the winding, so combining has to swap the corner
        // order for faces to agree with the transformed normals again.
        m.CombineMeshes([new CombineInstance(box, 0, Matrix4x4.CreateScale(-1, 1, 1))]);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), n[t[i]]) > 0);
    }
}
