/*
 * Turns a polyline into a triangle strip two vertices wide, with each pair spread at right angles
 * to both the path and the line to the viewer. It first measures length along the path, then
 * places the vertices, then joins neighbouring pairs, and replaces the mesh's contents in one
 * call.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds a camera-facing strip through a polyline (lines and trails).</summary>
internal static class Ribbon
{
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, Func<float, float> widthAt, Func<float, Color> colorAt, Vector3 eye, Vector3 viewDir, bool orthographic, bool loop)
    {
        int n = points.Length;
        if (n < 2) { mesh.Clear(); return; }
        // A loop repeats its first point at the end so the last segment closes: 4 points give 5
        // pairs, and the modulo maps index 4 back to point 0.
        int count = loop ? n + 1 : n;
        var pos = new Vector3[count * 2];
        var nor = new Vector3[count * 2];
        var uv = new Vector2[count * 2];
        var col = new Color32[count * 2];
        float total = 0;
        var along = new float[count];
        for (int i = 1; i < count; i++) { total += Vector3.Distance(points[i % n], points[(i - 1) % n]); along[i] = total; }
        for (int i = 0; i < count; i++)
        {
            var p = points[i % n];
            Vector3 prev = i > 0 ? points[(i - 1) % n] : loop ? points[n - 1] : p;
            Vector3 next = i < count - 1 ? points[(i + 1) % n] : loop ? points[1 % n] : p;
            var t = next - prev;
            // Coincident neighbours leave no direction, and normalising a zero vector would give
            // NaN positions.
            if (t.LengthSquared() < 1e-12f) t = Vector3.UnitX;
            var toEye = orthographic ? -viewDir : eye - p;
            var side = Vector3.Cross(t, toEye);
            // The cross product vanishes when the path points straight at the viewer, so world up
            // stands in, then X for a vertical path.
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(t, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            float f = total > 0 ? along[i] / total : 0f;
            float w = widthAt(f) * 0.5f;
            var c = (Color32)colorAt(f);
            var faceN = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            pos[i * 2] = p - side * w; pos[i * 2 + 1] = p + side * w;
            nor[i * 2] = nor[i * 2 + 1] = faceN;
            uv[i * 2] = new(f, 0); uv[i * 2 + 1] = new(f, 1);
            col[i * 2] = col[i * 2 + 1] = c;
        }
        var tri = new int[(count - 1) * 6];
        for (int i = 0; i < count - 1; i++)
        {
            // Pair 0 and pair 1 give triangles 0,1,3 and 0,3,2.
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            tri[i * 6] = a; tri[i * 6 + 1] = b; tri[i * 6 + 2] = d;
            tri[i * 6 + 3] = a; tri[i * 6 + 4] = d; tri[i * 6 + 5] = c;
        }
        mesh.Assign(pos, nor, uv, col, [tri]);
    }
}
