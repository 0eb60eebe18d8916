using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A car's progress in the checkpoint race: the markers of its track passed in order, its laps, and a
/// steering angle toward the next marker shifted into the car's own lane.
/// </summary>
public class TrackCheckpoints : Behaviour
{
    /// <summary>The next index dropping by more than this means the car wrapped to the start: a lap.</summary>
    public const int LAP_WRAP_DROP = 20;

    public Transform? track_cont;
    public List<Transform> checkpoints = new();
    public int next_point_index;
    public Vector3 direction_to_go;
    public float start_offset;
    public Vector3 checkpoint_position;
    public RigidBody? rigid_body;
    public CarController? car_controller;
    public int prev_player_checkpoint;
    public int current_lap = 1;
    public int total_checkpoints_completed;
    public bool initted;

    protected override void Start() => Init();

    public void Init()
    {
        if (initted) return;
        if (rigid_body == null) rigid_body = GetComponent<RigidBody>();
        if (car_controller == null) car_controller = GetComponent<CarController>();
        initted = true;
    }

    /// <summary>Takes the track's markers (the container's children in order) and the car's lane offset.</summary>
    public void SetTrackCont(Transform? container)
    {
        Init();
        track_cont = container;
        GetCheckpoints();
        next_point_index = 0;
        current_lap = 1;
        if (checkpoints.Count > 0) start_offset = checkpoints[0].position.X - transform.position.X;
    }

    public void GetCheckpoints()
    {
        checkpoints.Clear();
        if (track_cont == null) return;
        for (int i = 0; i < track_cont.childCount; i++) checkpoints.Add(track_cont.GetChild(i));
    }

    protected override void Update()
    {
        if (rigid_body != null) UpdateTrackCheckpoints(rigid_body);
    }

    public void UpdateTrackCheckpoints(RigidBody body)
    {
        if (checkpoints.Count == 0) return;
        if (prev_player_checkpoint - next_point_index > LAP_WRAP_DROP) current_lap++;
        prev_player_checkpoint = next_point_index;
        Vector3 p = checkpoints[next_point_index].position;
        Vector3 after = checkpoints[(next_point_index + 1) % checkpoints.Count].position;
        Vector3 d = after - p;
        direction_to_go = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
        float a = Mathx.Angle(body.position - p, direction_to_go);
        checkpoint_position = p + start_offset * new Vector3(-direction_to_go.Z, direction_to_go.Y, direction_to_go.X);
        if (a < 90)
        {
            total_checkpoints_completed++;
            next_point_index = (next_point_index + 1) % checkpoints.Count;
        }
    }

    /// <summary>Degrees from the car's heading to the lane point (the same measure as the town car's touch steering).</summary>
    public float GetSteerAngle(RigidBody body) => CarController.TurnToPoint(body.position, body.transform.eulerAngles.Y, checkpoint_position);

    public int GetCurrentChekpointIndex() => next_point_index;
    public float GetCurrentChekpointDistance() =>
        checkpoints.Count == 0 ? 0 : Vector3.Distance(checkpoints[next_point_index].position, transform.position);
    public int GetTotalTrackPoint() => total_checkpoints_completed;
    public int GetCurrentLap() => current_lap;
    public static bool PassTheCheckpoint(float angle) => angle > -90 && angle < 90;
}
