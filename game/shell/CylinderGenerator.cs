using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Builds an open tube along a polyline (the hose, the water jet). Each ring is oriented by a
/// rotation-minimising frame, so the tube does not twist where the line bends.
/// </summary>
public static class CylinderGenerator
{
    /// <summary>The frame at one point of the line: where it heads and which way is "up" around it.</summary>
    public struct PathVertex
    {
        public Vector3 tangent;
        public Vector3 normal;

        public PathVertex(Vector3 tangent, Vector3 normal) { this.tangent = tangent; this.normal = normal; }
    }

    // Working arrays of the main thread's per-frame rebuilds, kept between calls (the mesh copies what it is given).
    // Exact sizes, one array per size met (a scene has a few tubes).
    static PathVertex[] s_frames = [];
    static readonly Dictionary<int, Vector3[]> s_vertexBuffers = new();
    static readonly Dictionary<int, int[]> s_indexBuffers = new();

    /// <summary>Tangent and normal at every point (double-reflection frames; the first reference is world up).</summary>
    public static PathVertex[] CalcNormals(ReadOnlySpan<Vector3> points)
    {
        var result = new PathVertex[points.Length];
        CalcNormals(points, result);
        return result;
    }

    static void CalcNormals(ReadOnlySpan<Vector3> points, Span<PathVertex> into)
    {
        int n = points.Length;
        if (n == 0) return;
        if (n == 1) { into[0] = new PathVertex(Vector3.UnitZ, Vector3.UnitY); return; }

        var tangent = Direction(points[0], points[1], Vector3.UnitZ);
        var reference = Vector3.Dot(Vector3.UnitY, tangent) > 0.5f ? -Vector3.UnitZ : Vector3.UnitY;
        into[0] = new PathVertex(tangent, NormalOf(reference, tangent, Vector3.UnitX));

        for (int i = 1; i < n; i++)
        {
            var back = Direction(points[i - 1], points[i], tangent);
            var next = i < n - 1 ? Direction(points[i], points[i + 1], back) : back;
            var t = Direction(Vector3.Zero, back + next, back);

            // Reflect the previous frame in the plane normal to the segment, then in the plane that
            // carries the reflected tangent onto the new one.
            var v1 = points[i] - points[i - 1];
            float c1 = Vector3.Dot(v1, v1);
            var refL = reference;
            var tanL = tangent;
            if (c1 > 1e-12f)
            {
                refL = reference - 2f / c1 * Vector3.Dot(v1, reference) * v1;
                tanL = tangent - 2f / c1 * Vector3.Dot(v1, tangent) * v1;
            }
            var v2 = t - tanL;
            float c2 = Vector3.Dot(v2, v2);
            reference = c2 > 1e-12f ? refL - 2f / c2 * Vector3.Dot(v2, refL) * v2 : refL;
            tangent = t;
            into[i] = new PathVertex(t, NormalOf(reference, t, into[i - 1].normal));
        }
    }

    /// <summary>
    /// Builds the tube over <paramref name="points"/> into <paramref name="mesh"/> (made when there is
    /// none, cleared otherwise): <paramref name="resolutionU"/> vertices a ring, radius
    /// <paramref name="thickness"/>, open ends, smooth normals.
    /// </summary>
    public static void CreateMesh(ref Mesh? mesh, ReadOnlySpan<Vector3> points, int resolutionU, float thickness)
    {
        if (mesh == null) mesh = new Mesh("Cylinder");
        int n = points.Length;
        if (n < 2 || resolutionU < 1)
        {
            mesh.Clear();
            return;
        }

        if (s_frames.Length < n) s_frames = new PathVertex[n];
        CalcNormals(points, s_frames);

        int vertexCount = n * resolutionU;
        var vertices = Buffer(s_vertexBuffers, vertexCount);
        for (int i = 0; i < n; i++)
        {
            var t = s_frames[i].tangent;
            var nor = s_frames[i].normal;
            var b = Vector3.Normalize(Vector3.Cross(nor, t));
            for (int j = 0; j < resolutionU; j++)
            {
                float a = j / (float)resolutionU * 2f * MathF.PI;
                vertices[i * resolutionU + j] = points[i] + (b * MathF.Cos(a) + nor * MathF.Sin(a)) * thickness;
            }
        }

        int indexCount = (n - 1) * resolutionU * 6;
        var triangles = Buffer(s_indexBuffers, indexCount);
        int w = 0;
        for (int i = 0; i < n - 1; i++)
        {
            int k = i * resolutionU;
            for (int j = 0; j < resolutionU; j++)
            {
                int j2 = (j + 1) % resolutionU;
                triangles[w++] = k + j; triangles[w++] = k + j2; triangles[w++] = k + j + resolutionU;
                triangles[w++] = k + j2; triangles[w++] = k + j2 + resolutionU; triangles[w++] = k + j + resolutionU;
            }
        }

        // A tube rebuilt over as many points keeps its triangles: only the vertices move.
        bool sameTriangles = mesh.subMeshCount == 1 && mesh.vertexCount == vertexCount
            && mesh.GetTriangleSpan(0).SequenceEqual(triangles);
        if (sameTriangles) mesh.SetVertices(vertices);
        else
        {
            mesh.Clear();
            mesh.vertices = vertices;
            mesh.triangles = triangles;
        }
        mesh.RecalculateNormals();
    }

    static T[] Buffer<T>(Dictionary<int, T[]> buffers, int size)
    {
        if (!buffers.TryGetValue(size, out var buffer)) buffers[size] = buffer = new T[size];
        return buffer;
    }

    static Vector3 Direction(Vector3 from, Vector3 to, Vector3 fallback)
    {
        var d = to - from;
        float l = d.Length();
        return l > 1e-6f ? d / l : fallback;
    }

    static Vector3 NormalOf(Vector3 reference, Vector3 tangent, Vector3 fallback)
    {
        var c = Vector3.Cross(reference, tangent);
        float l = c.Length();
        return l > 1e-6f ? c / l : fallback;
    }
}
