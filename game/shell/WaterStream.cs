using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A water jet: a simulated stream is stepped from the nozzle until it hits the ground, and a tube is
/// drawn along a Bezier curve from the nozzle to that point, with the splash there. The shown curve
/// follows the computed one smoothly when the nozzle moves.
/// </summary>
public class WaterStream : Behaviour
{
    /// <summary>Casts of the stream before it gives up and aims at the world origin.</summary>
    public const int MAX_STREAM_STEPS = 100;
    /// <summary>How fast a shown point may follow the computed curve (units per second).</summary>
    public const float FOLLOW_SPEED = 10f;

    public LayerMask collision_layer;
    public Transform? water_hit_effect;
    /// <summary>The nozzle; the water leaves along its right.</summary>
    public Transform? origin;
    public float meshThickness = 0.1f;
    public MeshFilter? meshFilter;
    public int cylinderResolution = 5;
    public float gravity = 0.2f;
    public float stream_power = 1f;
    /// <summary>Curve segments.</summary>
    public int stream_resolution = 10;

    public List<Vector3> points = new();
    public List<Vector3> updated_points = new();
    public Mesh? mesh;
    public Transform? this_transform;
    public Vector3 start_point;

    protected override void Start()
    {
        this_transform = transform;
        start_point = transform.position;
        DrawCurve();
        points.Clear();
        points.AddRange(updated_points);
    }

    protected override void Update()
    {
        DrawCurve();
        if (points.Count != updated_points.Count)
        {
            // The resolution changed: there is nothing to follow from.
            points.Clear();
            points.AddRange(updated_points);
        }
        if (points.Count > 0) points[0] = updated_points[0];
        float reach = FOLLOW_SPEED * Time.deltaTime;
        for (int i = 1; i < points.Count; i++) points[i] = Mathx.MoveTowards(points[i], updated_points[i], reach);
        if (water_hit_effect != null && points.Count > 0) water_hit_effect.position = points[^1];
    }

    protected override void LateUpdate()
    {
        CylinderGenerator.CreateMesh(ref mesh, CollectionsMarshal.AsSpan(points), cylinderResolution, meshThickness);
        if (meshFilter == null) return;
        meshFilter.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        meshFilter.sharedMesh = mesh;
    }

    /// <summary>Computes <see cref="updated_points"/>: the curve from the nozzle to where the stream lands.</summary>
    public void DrawCurve()
    {
        var hit = FindCollisionPoint(out _, out var direction);
        var o = NozzlePosition;
        var c1 = o + NozzleRight * 2f;
        var c2 = hit + direction * 0.5f;
        updated_points.Clear();
        int segments = Math.Max(stream_resolution, 1);
        for (int i = 0; i <= segments; i++) updated_points.Add(EvaluateCurve(o, c1, c2, hit, i / (float)segments));
    }

    /// <summary>
    /// Steps the stream from the nozzle, falling faster each step, until a line cast hits
    /// <see cref="collision_layer"/>; the world origin (with both vectors up) when nothing is hit.
    /// </summary>
    public Vector3 FindCollisionPoint(out Vector3 impactNormal, out Vector3 streamDirection)
    {
        impactNormal = Vector3.UnitY;
        streamDirection = Vector3.UnitY;
        var s = NozzlePosition;
        var right = NozzleRight;
        float g = gravity;
        for (int i = 0; i < MAX_STREAM_STEPS; i++)
        {
            var end = s + (-Vector3.UnitY * g + right * stream_power) * 0.1f;
            if (Physics.Linecast(s, end, out var hit, collision_layer))
            {
                streamDirection = Mathx.Normalized(end - s);
                impactNormal = hit.normal;
                return hit.point;
            }
            g += gravity * 0.1f;
            s = end;
        }
        return Vector3.Zero;
    }

    /// <summary>The cubic Bezier point between <paramref name="a1"/> and <paramref name="a2"/>.</summary>
    public static Vector3 EvaluateCurve(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t) => BezierPath.EvaluateCubic(a1, c1, c2, a2, t);

    Vector3 NozzlePosition => origin != null ? origin.position : transform.position;
    Vector3 NozzleRight => origin != null ? origin.right : transform.right;
}
