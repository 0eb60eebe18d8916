/*
 * Samples a Bezier path once, in the constructor, into parallel tables of points, tangents,
 * normals and running length, all in local space. Time queries go through Locate, which turns a
 * fraction of the length into two vertices and a blend factor; the caller blends the table entries
 * and applies localToWorld. Distance queries divide by length and take the same route, while
 * closest-point queries bring the world point into local space first. The tables stay as built, so
 * localToWorld may change between queries, and length stays in local units whatever scale that
 * matrix holds.
 */
using System.Numerics;

namespace Engine;

/// <summary>What a distance or time past the ends of a path means.</summary>
public enum EndOfPathInstruction { Loop, Reverse, Stop }

/// <summary>
/// A Bezier path sampled into evenly spaced vertices, with arc-length queries. Points are kept in the
/// path's local space; <see cref="localToWorld"/> maps them into the world (identity by default).
/// </summary>
public sealed class VertexPath
{
    readonly Vector3[] localPoints;
    readonly Vector3[] localTangents;
    readonly Vector3[] localNormals;
    /// <summary>
    /// Path length from the first vertex to each vertex: points (0,0,0), (3,0,0), (3,4,0) give 0,
    /// 3, 7. Locate's binary search needs these values never to decrease.
    /// </summary>
    readonly float[] cumulative;

    public bool isClosedLoop { get; }
    public PathSpace space { get; }
    public bool flipNormals { get; }
    public float length { get; }
    public Matrix4x4 localToWorld { get; set; } = Matrix4x4.Identity;

    public VertexPath(BezierPath bezier, float vertexSpacing = 0.1f)
    {
        isClosedLoop = bezier.isClosed;
        space = bezier.space;
        flipNormals = bezier.flipNormals;
        var pts = bezier.CalculateEvenlySpacedPoints(vertexSpacing);
        if (isClosedLoop) pts = pts.Append(pts[0]).ToArray(); // closing vertex keeps the table simple
        localPoints = pts;
        int n = pts.Length;
        cumulative = new float[n];
        for (int i = 1; i < n; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        // Needs at least one point, as an empty table throws here.
        length = cumulative[^1];
        localTangents = new Vector3[n];
        localNormals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 prev, next;
            // On a loop the first and last vertices coincide, so the neighbour lookup steps over
            // the duplicate. With n = 5, vertices 0 and 4 both use 3 and 1, which gives the seam
            // one tangent.
            if (isClosedLoop) { prev = pts[i == 0 ? n - 2 : i - 1]; next = pts[i == n - 1 ? 1 : i + 1]; }
            else { prev = pts[Math.Max(0, i - 1)]; next = pts[Math.Min(n - 1, i + 1)]; }
            Vector3 t = next - prev;
            // Normalizing a zero vector would give NaN, so coinciding neighbours fall back to +Z.
            localTangents[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitZ;
            localNormals[i] = flipNormals ? -NormalFor(localTangents[i]) : NormalFor(localTangents[i]);
        }
    }

    /// <summary>
    /// Expects a unit tangent. The two planar cases use a cross product with the plane's axis and
    /// fall back to a fixed axis when the tangent is parallel to it.
    /// </summary>
    Vector3 NormalFor(Vector3 tangent)
    {
        switch (space)
        {
            case PathSpace.xz:
                {
                    // Horizontal, perpendicular to the direction of travel (points to the left unless flipped).
                    var n = Vector3.Cross(tangent, Vector3.UnitY);
                    return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitX;
                }
            case PathSpace.xy:
                {
                    // Travel along +X gives -Y here, before any flip.
                    var n = Vector3.Cross(tangent, Vector3.UnitZ);
                    return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                }
            default:
                {
                    // World up made perpendicular to the tangent.
                    var n = Vector3.UnitY - tangent * Vector3.Dot(Vector3.UnitY, tangent);
                    // A nearly vertical tangent leaves almost nothing of world up, so Z is
                    // projected instead; it cannot be parallel to the same tangent.
                    if (n.LengthSquared() < 1e-8f) n = Vector3.UnitZ - tangent * Vector3.Dot(Vector3.UnitZ, tangent);
                    return Vector3.Normalize(n);
                }
        }
    }

    public int NumPoints => localPoints.Length;
    public Vector3 GetPoint(int i) => Vector3.Transform(localPoints[i], localToWorld);
    public float GetCumulativeLength(int i) => cumulative[i];

    /// <summary>
    /// On a path of zero length, distance 0 becomes 0/0 = NaN, which Locate reads as the start.
    /// </summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => GetPointAtTime(distance / length, end);
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => GetDirection(distance / length, end);
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => GetNormal(distance / length, end);
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => GetRotation(distance / length, end);

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, j, f) = Locate(t, end);
        return Vector3.Transform(Vector3.Lerp(localPoints[i], localPoints[j], f), localToWorld);
    }

    public Vector3 GetDirection(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, j, f) = Locate(t, end);
        // TransformNormal leaves out the translation. Normalizing comes last because both the
        // blend and a scale in the matrix change the vector's length.
        return Vector3.Normalize(Vector3.TransformNormal(Vector3.Lerp(localTangents[i], localTangents[j], f), localToWorld));
    }

    public Vector3 GetNormal(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var (i, j, f) = Locate(t, end);
        return Vector3.Normalize(Vector3.TransformNormal(Vector3.Lerp(localNormals[i], localNormals[j], f), localToWorld));
    }

    /// <summary>Forward along the path, up along the path's normal.</summary>
    public Quaternion GetRotation(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
        => LookRotation(GetDirection(t, end), GetNormal(t, end));

    /// <summary>The point of the path nearest to <paramref name="worldPoint"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 worldPoint) => GetPointAtTime(GetClosestTimeOnPath(worldPoint), EndOfPathInstruction.Stop);

    /// <summary>
    /// The result is in local path units, the same ones the distance queries take.
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint) => GetClosestTimeOnPath(worldPoint) * length;

    /// <summary>
    /// Projects the point onto each segment in local space and keeps the nearest, so the cost grows
    /// with the number of vertices.
    /// </summary>
    public float GetClosestTimeOnPath(Vector3 worldPoint)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        Vector3 p = Vector3.Transform(worldPoint, inv);
        float best = float.MaxValue, bestDist = 0;
        for (int i = 0; i < localPoints.Length - 1; i++)
        {
            Vector3 a = localPoints[i], b = localPoints[i + 1], ab = b - a;
            float lsq = ab.LengthSquared();
            // Clamping keeps the projection on the segment. For a = (0,0,0), b = (4,0,0), p =
            // (1,2,0), f is 4 / 16 = 0.25 and the squared distance is 4.
            float f = lsq > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lsq, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(p, a + ab * f);
            // The strict comparison lets the earlier segment win a tie.
            if (d < best) { best = d; bestDist = cumulative[i] + (cumulative[i + 1] - cumulative[i]) * f; }
        }
        return length > 0 ? bestDist / length : 0;
    }

    (int, int, float) Locate(float t, EndOfPathInstruction end)
    {
        if (float.IsNaN(t)) t = 0;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                // Keeps the fractional part: 1.25 becomes 0.25 and -0.25 becomes 0.75. Exactly 1
                // becomes 0, so an open path jumps from its end to its start.
                t -= MathF.Floor(t);
                break;
            case EndOfPathInstruction.Reverse:
                {
                    // Folds t into a there-and-back cycle of 2: 1.25 becomes 0.75, 2.5 becomes 0.5
                    // and -0.25 gives m = 1.75, so 0.25.
                    float m = t - 2 * MathF.Floor(t / 2);
                    t = m > 1 ? 2 - m : m;
                    break;
                }
            default:
                t = Math.Clamp(t, 0f, 1f);
                break;
        }
        float d = t * length;
        // A miss returns the complement of the first larger entry's index. With lengths 0, 3, 7
        // and d = 4, hi is 2, lo is 1 and the factor is (4 - 3) / 4 = 0.25.
        int hi = Array.BinarySearch(cumulative, d);
        if (hi >= 0) return (hi, hi, 0);
        hi = ~hi;
        if (hi <= 0) return (0, 0, 0);
        if (hi >= cumulative.Length) return (cumulative.Length - 1, cumulative.Length - 1, 0);
        int lo = hi - 1;
        float span = cumulative[hi] - cumulative[lo];
        return (lo, hi, span > 0 ? (d - cumulative[lo]) / span : 0);
    }

    /// <summary>Rotation mapping +Z to forward and +Y toward up (left-handed convention).</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // Up parallel to forward gives no right vector, so another axis stands in, X when forward
        // itself is nearly vertical.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of +X, +Y and +Z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
