using System.Numerics;

namespace Engine;

/// <summary>Which plane a path lives in; decides how its normals are chosen.</summary>
public enum PathSpace { xyz, xy, xz }

/// <summary>How handles are placed when an anchor moves.</summary>
public enum ControlMode { Automatic, Free }

/// <summary>
/// A chain of cubic Bezier segments. Points are stored anchor, handle, handle, anchor, ...; a closed
/// path has two more handles that lead from the last anchor back to the first.
/// </summary>
[Serializable]
public sealed class BezierPath
{
    readonly List<Vector3> points = new();
    bool closed;

    public PathSpace space { get; set; }

    bool flip;
    /// <summary>Normals point the other way (an xz path's then point to the right of travel).</summary>
    public bool flipNormals
    {
        get => flip;
        set
        {
            if (flip == value) return;
            flip = value;
            version++;
        }
    }
    public ControlMode controlMode { get; set; } = ControlMode.Automatic;
    /// <summary>Handle length as a fraction of the distance to the neighbouring anchors (automatic mode).</summary>
    public float autoControlLength { get; set; } = 0.3f;
    /// <summary>Bumped on every change so cached vertex paths know to rebuild.</summary>
    public int version { get; private set; }

    public BezierPath(IEnumerable<Vector3> anchors, bool isClosed = false, PathSpace space = PathSpace.xyz)
    {
        this.space = space;
        var list = anchors.ToList();
        if (list.Count < 2) throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        points.Add(list[0]);
        for (int i = 1; i < list.Count; i++) { points.Add(Vector3.Zero); points.Add(Vector3.Zero); points.Add(list[i]); }
        closed = isClosed;
        if (closed) { points.Add(Vector3.Zero); points.Add(Vector3.Zero); }
        AutoSetAllControlPoints();
    }

    public bool isClosed
    {
        get => closed;
        set
        {
            if (closed == value) return;
            closed = value;
            if (closed)
            {
                Vector3 last = points[^1], first = points[0];
                points.Add(last + (last - points[^2]) * 0.5f);
                points.Add(first + (first - points[1]) * 0.5f);
            }
            else points.RemoveRange(points.Count - 2, 2);
            if (controlMode == ControlMode.Automatic) AutoSetAllControlPoints();
            version++;
        }
    }

    public int NumPoints => points.Count;
    public int NumAnchorPoints => closed ? points.Count / 3 : (points.Count + 2) / 3;
    public int NumSegments => points.Count / 3;
    public Vector3 this[int i] => points[i];
    public Vector3 GetPoint(int i) => points[i];
    public static bool IsAnchor(int pointIndex) => pointIndex % 3 == 0;

    /// <summary>Moves a point. Moving an anchor carries its handles along; in automatic mode handles are recomputed.</summary>
    public void MovePoint(int i, Vector3 position)
    {
        Vector3 delta = position - points[i];
        points[i] = position;
        if (IsAnchor(i))
        {
            if (controlMode == ControlMode.Automatic) AutoSetAllControlPoints();
            else
            {
                if (i + 1 < points.Count || closed) points[LoopIndex(i + 1)] += delta;
                if (i - 1 >= 0 || closed) points[LoopIndex(i - 1)] += delta;
            }
        }
        version++;
    }

    public void AddSegmentToEnd(Vector3 anchor)
    {
        if (closed) { points.RemoveRange(points.Count - 2, 2); }
        Vector3 last = points[^1];
        Vector3 prevHandle = points.Count > 1 ? points[^2] : last;
        points.Add(last * 2 - prevHandle);
        points.Add((points[^1] + anchor) * 0.5f);
        points.Add(anchor);
        if (closed) { points.Add(Vector3.Zero); points.Add(Vector3.Zero); }
        if (controlMode == ControlMode.Automatic) AutoSetAllControlPoints();
        version++;
    }

    /// <summary>The four points of a segment: anchor, handle, handle, anchor.</summary>
    public Vector3[] GetPointsInSegment(int segment)
    {
        if (segment < 0 || segment >= NumSegments) throw new ArgumentOutOfRangeException(nameof(segment));
        int s = segment * 3;
        return new[] { points[s], points[s + 1], points[s + 2], points[LoopIndex(s + 3)] };
    }

    public static Vector3 EvaluateCubic(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t)
    {
        float u = 1 - t;
        return u * u * u * a1 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * a2;
    }

    public static Vector3 EvaluateCubicDerivative(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t)
    {
        float u = 1 - t;
        return 3 * u * u * (c1 - a1) + 6 * u * t * (c2 - c1) + 3 * t * t * (a2 - c2);
    }

    /// <summary>A point on one segment at its parameter t (0..1).</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        var p = GetPointsInSegment(segment);
        return EvaluateCubic(p[0], p[1], p[2], p[3], Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// Points along the whole path separated by <paramref name="spacing"/> of arc length (the last
    /// gap of an open path may be shorter; a closed path does not repeat its first point).
    /// </summary>
    public Vector3[] CalculateEvenlySpacedPoints(float spacing, int samplesPerSegment = 200)
    {
        if (!(spacing > 0)) throw new ArgumentOutOfRangeException(nameof(spacing), "Spacing must be positive.");
        // Dense polyline, then walk it by arc length.
        var dense = new List<Vector3> { points[0] };
        for (int s = 0; s < NumSegments; s++)
        {
            var p = GetPointsInSegment(s);
            for (int k = 1; k <= samplesPerSegment; k++) dense.Add(EvaluateCubic(p[0], p[1], p[2], p[3], k / (float)samplesPerSegment));
        }
        var result = new List<Vector3> { dense[0] };
        float carried = 0;
        for (int i = 1; i < dense.Count; i++)
        {
            Vector3 a = dense[i - 1], b = dense[i];
            float seg = Vector3.Distance(a, b);
            float along = 0;
            while (carried + (seg - along) >= spacing)
            {
                along += spacing - carried;
                result.Add(Vector3.Lerp(a, b, along / seg));
                carried = 0;
            }
            carried += seg - along;
        }
        if (closed)
        {
            // Drop a final point that lands on the start again.
            if (result.Count > 1 && Vector3.Distance(result[^1], result[0]) < spacing * 0.5f) result.RemoveAt(result.Count - 1);
        }
        else if (Vector3.Distance(result[^1], dense[^1]) > spacing * 1e-3f) result.Add(dense[^1]);
        return result.ToArray();
    }

    /// <summary>Places every handle so the curve passes smoothly through the anchors.</summary>
    public void AutoSetAllControlPoints()
    {
        int n = NumAnchorPoints;
        for (int a = 0; a < n; a++) AutoSetAnchorControls(a * 3);
        if (!closed)
        {
            // Ends: point the single handle at the neighbouring handle.
            points[1] = (points[0] + points[2]) * 0.5f;
            points[^2] = (points[^1] + points[^3]) * 0.5f;
        }
    }

    void AutoSetAnchorControls(int anchorIndex)
    {
        Vector3 anchor = points[anchorIndex];
        Vector3 dir = Vector3.Zero;
        float[] dists = new float[2];
        int[] neighbours = { anchorIndex - 3, anchorIndex + 3 };
        for (int k = 0; k < 2; k++)
        {
            int ni = neighbours[k];
            if (!closed && (ni < 0 || ni >= points.Count)) continue;
            Vector3 offset = points[LoopIndex(ni)] - anchor;
            float d = offset.Length();
            if (d < 1e-9f) continue;
            dir += k == 0 ? offset / d : -offset / d;
            dists[k] = k == 0 ? d : -d;
        }
        if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
        for (int k = 0; k < 2; k++)
        {
            int ci = anchorIndex + (k == 0 ? -1 : 1);
            if (!closed && (ci < 0 || ci >= points.Count)) continue;
            points[LoopIndex(ci)] = anchor + dir * dists[k] * autoControlLength;
        }
    }

    int LoopIndex(int i) => (i + points.Count) % points.Count;
}
