using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A car's guide point on the racing line: it stays at the point of the track's path nearest the car,
/// facing along the path, and counts the car's laps. The race places cars by its total distance and the
/// car's race handling steers by its direction.
/// </summary>
public class CarRaceGuide : Behaviour
{
    /// <summary>A lap is armed past this share of the path and counted when the guide then drops below <see cref="LAP_COUNT"/>.</summary>
    public const float LAP_ARM = 0.9f, LAP_COUNT = 0.1f;
    /// <summary>Within this horizontal distance of the guide the car needs no steering correction (unless the track sets its own).</summary>
    public const float ON_LINE_DISTANCE = 6f;

    public RigidBody? car_rigid_body;
    public Transform? guide_transform;
    public PathCreator? path_creator;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public float distance_travelled;
    public float total_distance_travelled;
    public bool wait_for_finish_line;
    public int lap_number;
    /// <summary>The correction starts this far off the line: a narrow road sets less, so the car is held on it before its walls.</summary>
    public float on_line_distance = ON_LINE_DISTANCE;

    Transform Guide => guide_transform != null ? guide_transform : transform;

    protected override void Start()
    {
        lap_number = 0;
        MoveToCar();
    }

    protected override void FixedUpdate()
    {
        if (!MoveToCar()) return;
        float length = path_creator!.path.length;
        if (!wait_for_finish_line && distance_travelled > LAP_ARM * length) wait_for_finish_line = true;
        if (wait_for_finish_line && distance_travelled < LAP_COUNT * length)
        {
            lap_number++;
            wait_for_finish_line = false;
        }
        total_distance_travelled = distance_travelled + length * lap_number;
        Guide.rotation = path_creator.path.GetRotationAtDistance(distance_travelled, endOfPathInstruction);
    }

    /// <summary>The guide to the path point nearest the car; false without a car or a path.</summary>
    bool MoveToCar()
    {
        if (car_rigid_body == null || path_creator == null) return false;
        var path = path_creator.path;
        distance_travelled = path.GetClosestDistanceAlongPath(car_rigid_body.position);
        Guide.position = path.GetPointAtDistance(distance_travelled, endOfPathInstruction);
        return true;
    }

    /// <summary>Finish-line crossings, shown as 1 before the first.</summary>
    public int GetLapsCompleted() => lap_number == 0 ? 1 : lap_number;
    public float GetDistanceTravelled() => distance_travelled;
    public float GetTotalDistanceTravelled() => total_distance_travelled;

    /// <summary>
    /// −1, 0 or 1: nonzero only when the car is more than <see cref="on_line_distance"/> off the guide (horizontally) and heading
    /// further away from the line on the side it strayed to.
    /// </summary>
    public int GetDeltaPoint()
    {
        if (car_rigid_body == null) return 0;
        var guide = Guide;
        var car = car_rigid_body.transform;
        Vector3 offset = car.position - guide.position;
        if (offset.X * offset.X + offset.Z * offset.Z <= on_line_distance * on_line_distance) return 0;
        float h = Mathx.SignedAngle(car.forward, guide.forward, Vector3.UnitY);
        float s = MathF.Sign(MathF.Round(Mathx.SignedAngle(guide.forward, offset, -guide.right)));
        if (s >= 1 && h < 0) return -1;
        if (s < 1 && s != 0 && h > 0) return 1;
        return 0;
    }
}
