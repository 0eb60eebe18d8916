using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The computer driver of a race car. With race handling it only sets the throttle, with a rubber band
/// toward the player (the car steers itself along its guide); in the checkpoint race it also steers
/// toward the next checkpoint. A car stuck for 4 s reverses for 3 s.
/// </summary>
public class CarBot : Behaviour
{
    /// <summary>Throttles far ahead of the player, level with it and far behind it; the band is 5 % of the lap.</summary>
    public const float AHEAD_THROTTLE = 0.05f, LEVEL_THROTTLE = 1.2f, BEHIND_THROTTLE = 2f, BAND = 0.05f;
    /// <summary>The throttle moves toward its target by at most this much per second.</summary>
    public const float THROTTLE_SLEW = 1f;
    public const float STUCK_TIME = 4f, BACK_TIME = 3f;

    public CarController? player_car;
    public TrackCheckpoints? player_checkpoints;
    public TrackCheckpoints? track_checkpoints;
    public CarController? car_controller;
    public RigidBody? rigid_body;
    public float accelaration;
    public float stuck_timer, back_timer;
    public float MAX_ACCEL = 0.5f;

    protected override void Awake()
    {
        car_controller = GetComponent<CarController>();
        rigid_body = GetComponent<RigidBody>();
        if (track_checkpoints == null) track_checkpoints = GetComponent<TrackCheckpoints>();
        accelaration = MAX_ACCEL;
        stuck_timer = 0;
    }

    protected override void Update()
    {
        var car = car_controller;
        if (car == null || car.state == CarController.CAR_STATE.WAIT) return;
        float dt = Time.deltaTime;
        float angle = 0;
        if (!car.race_controls && track_checkpoints != null && rigid_body != null) angle = track_checkpoints.GetSteerAngle(rigid_body);

        if (rigid_body != null && rigid_body.velocity.LengthSquared() < 1)
        {
            stuck_timer += dt;
            if (stuck_timer > STUCK_TIME) accelaration = -MAX_ACCEL;
        }
        if (accelaration < 0)
        {
            back_timer += dt;
            angle = -angle;
            if (back_timer > BACK_TIME)
            {
                accelaration = MAX_ACCEL;
                stuck_timer = back_timer = 0;
            }
        }

        car.input_x = car.race_controls ? angle : CalSteering(angle);
        if (car.race_controls) accelaration = Mathx.MoveTowards(accelaration, TargetThrottle(), THROTTLE_SLEW * dt);
        car.input_y = accelaration;
    }

    /// <summary>The rubber band: ease off well ahead of the player, push well behind.</summary>
    public float TargetThrottle()
    {
        var own = car_controller != null ? car_controller.race_guide : null;
        var theirs = player_car != null ? player_car.race_guide : null;
        if (own == null || theirs == null || theirs.path_creator == null) return LEVEL_THROTTLE;
        float d = own.total_distance_travelled - theirs.total_distance_travelled;
        float band = BAND * theirs.path_creator.path.length;
        if (d > band) return AHEAD_THROTTLE;
        if (d < -band) return BEHIND_THROTTLE;
        return LEVEL_THROTTLE;
    }

    public float CalSteering(float angle) => -Math.Clamp(angle / 90f, -1f, 1f);

    /// <summary>Holds back while ahead of the player on the lap, else pushes (the race does not call it).</summary>
    public void SpeedUpToPlayer()
    {
        var own = car_controller != null ? car_controller.race_guide : null;
        var theirs = player_car != null ? player_car.race_guide : null;
        if (own == null || theirs == null) return;
        MAX_ACCEL = own.distance_travelled > theirs.distance_travelled ? 0 : 2;
    }
}
