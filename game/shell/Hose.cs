using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A garden hose that hangs like a rope between two pinned ends: a Verlet rope laid out along a
/// Bezier path, drawn as a tube rebuilt every frame.
/// </summary>
public class Hose : Behaviour
{
    public int iterations = 5;
    public float gravity = 10f;
    public float damping = 0.7f;
    public PathAutoEndPoints? pathInfo;
    public int numPoints = 20;
    /// <summary>Tube radius; points stay half of it above the ground.</summary>
    public float meshThickness = 1f;
    public MeshFilter? meshFilter;
    public int cylinderResolution = 5;
    public bool pinStart = true;
    public bool pinEnd = true;

    public float pathLength;
    /// <summary>Rest length of one segment.</summary>
    public float pointSpacing;
    public Vector3[] points = [];
    public Vector3[] pointsOld = [];
    public Mesh? mesh;

    protected override void Start()
    {
        int n = Math.Max(numPoints, 2);
        points = new Vector3[n];
        pointsOld = new Vector3[n];
        if (pathInfo != null && pathInfo.pathCreator != null)
        {
            var path = pathInfo.pathCreator.path;
            for (int j = 0; j < n; j++) points[j] = path.GetPointAtTime(j / (float)(n - 1), EndOfPathInstruction.Stop);
        }
        Array.Copy(points, pointsOld, n);
        for (int j = 1; j < n; j++) pathLength += Vector3.Distance(points[j - 1], points[j]);
        // Over the number of points, not of segments: the rope rests a little shorter than its path, so it hangs taut.
        pointSpacing = pathLength / n;
    }

    protected override void FixedUpdate()
    {
        int n = points.Length;
        if (n < 2) return;
        if (pathInfo != null && pathInfo.origin != null) points[0] = pathInfo.origin.position;

        float step = Time.deltaTime;
        var fall = new Vector3(0, -1, 0) * gravity * step * step;
        for (int i = 0; i < n; i++)
        {
            if ((i == 0 && pinStart) || (i == n - 1 && pinEnd)) continue;
            var p = points[i];
            points[i] = p + (p - pointsOld[i]) * damping + fall;
            pointsOld[i] = p;
        }

        float floor = meshThickness * 0.5f;
        float half = pointSpacing / 2f;
        for (int pass = 0; pass < iterations; pass++)
        {
            for (int i = 1; i < n - 1; i++)
                if (points[i].Y < floor) points[i].Y = floor;
            for (int i = 0; i < n - 1; i++)
            {
                var centre = (points[i] + points[i + 1]) * 0.5f;
                var u = Mathx.Normalized(points[i] - points[i + 1]);
                if (!(i == 0 && pinStart)) points[i] = centre + u * half;
                if (!(i + 1 == n - 1 && pinEnd)) points[i + 1] = centre - u * half;
            }
        }
    }

    protected override void LateUpdate()
    {
        CylinderGenerator.CreateMesh(ref mesh, points, cylinderResolution, meshThickness);
        if (meshFilter == null) return;
        // The points are world positions.
        meshFilter.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        meshFilter.sharedMesh = mesh;
    }
}
