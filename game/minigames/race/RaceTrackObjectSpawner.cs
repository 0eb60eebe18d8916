/*
 * RunSpawner walks the path in small steps, moving follow_object along to read position and
 * heading, and derives a point on each side through GetPointFromTrackCentre. Each side remembers
 * where its last span ended, and once the new point is spawn_step away SpawnObject fills the span
 * between them. The outer side of a bend can therefore get more objects than the inner one, and a
 * last stretch shorter than spawn_step stays empty.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A placement tool: lines both sides of a track's path with roadside objects, a step apart.</summary>
public class RaceTrackObjectSpawner : Behaviour
{
    public const float SAMPLE_STEP = 0.1f;

    public Transform? follow_object;
    public SceneObject? spawn_object;
    public float spawn_step = 6f;
    public float distance_from_centre = 5.5f;
    public PathCreator? path_creator;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    public float track_distance;
    public Vector3 spawn_point_A, spawn_point_Opossite;
    public Vector3 spawn_normal;
    public bool got_spawn_point;
    public bool run_spawner;

    public void RunSpawner()
    {
        // Runs backwards because DestroyImmediate shortens the child list at once. Every child
        // goes, hand-placed ones too, even if the path turns out to be missing.
        for (int i = transform.childCount - 1; i >= 0; i--) DestroyImmediate(transform.GetChild(i).sceneObject);
        track_distance = 0;
        got_spawn_point = false;
        if (path_creator == null || follow_object == null) return;
        var path = path_creator.path;
        for (track_distance = 0; track_distance <= path.length; track_distance += SAMPLE_STEP)
        {
            follow_object.position = path.GetPointAtDistance(track_distance, EndOfPathInstruction.Loop);
            follow_object.rotation = path.GetRotationAtDistance(track_distance, EndOfPathInstruction.Loop);
            var forward = follow_object.forward;
            var centre = follow_object.position;
            var left = GetPointFromTrackCentre(forward, centre, 1);
            var right = GetPointFromTrackCentre(forward, centre, -1);
            if (!got_spawn_point)
            {
                spawn_point_A = left;
                spawn_point_Opossite = right;
                got_spawn_point = true;
                continue;
            }
            if (Vector3.Distance(spawn_point_A, left) >= spawn_step)
            {
                SpawnObject(spawn_point_A, left, 1);
                spawn_point_A = left;
            }
            if (Vector3.Distance(spawn_point_Opossite, right) >= spawn_step)
            {
                SpawnObject(spawn_point_Opossite, right, -1);
                spawn_point_Opossite = right;
            }
        }
    }

    public Vector3 GetPointFromTrackCentre(Vector3 forward, Vector3 centre, float side)
    {
        // Forward turned a quarter on the ground plane: (0, 0, 1) gives (-1, 0, 0), so side 1
        // lands 5.5 to the left at the centre's height.
        spawn_normal = new Vector3(-forward.Z, 0, forward.X);
        return centre + side * distance_from_centre * spawn_normal;
    }

    public void SpawnObject(Vector3 a, Vector3 b, float side)
    {
        if (spawn_object == null) return;
        var o = Instantiate(spawn_object, transform);
        o.transform.position = new Vector3((a.X + b.X) / 2, a.Y, (a.Z + b.Z) / 2);
        var along = b - a;
        // Side -1 flips the axis, so objects on the two sides face opposite ways; the length test
        // avoids normalizing a zero vector, which would give NaN.
        if (along.LengthSquared() > 1e-12f) o.transform.right = Vector3.Normalize(along) * side;
    }
}
