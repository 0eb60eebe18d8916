/*
 * Runs a timed boost from one of two starts: Init is handed a car's body, while OnTriggerEnter
 * finds the car from the collider that touched it. Both go through Boost, which stores the car and
 * sets running, the flag Update waits for. Update then advances timer up to BOOST_TIME and hands
 * over to Explode, which restores the camera and destroys the object.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A four-second speed boost on a car: particles on the car, its speed boost held on, and for the
/// player's car the race camera widens by 10° over the first half second and back over the last.
/// Also a pickup on the track that boosts the car touching it.
/// </summary>
public class RaceEnergy : Behaviour
{
    public const float FOV_OFFSET = 10f, BOOST_TIME = 4f, CAM_LERP_TIME = 0.5f;

    public SceneObject? boost_particles;
    public float timer;
    public bool running;
    public RigidBody? car_rigid_body;
    public CarController? car_controller;
    public SceneObject? cam_particles_obj;
    public VirtualCamera? cinema_camera;
    public float default_cam_fov;

    public void Init(RigidBody car)
    {
        car_rigid_body = car;
        Boost(car.GetComponent<CarController>());
        var race = NewRaceManager.itself;
        if (race == null) return;
        cam_particles_obj = race.boost_camera_particles;
        cinema_camera = race.cinema_camera;
        default_cam_fov = race.default_cam_fov;
    }

    /// <summary>
    /// The object is hidden, not destroyed, because its own Update has to count the boost down;
    /// disabling the collider stops further touches meanwhile.
    /// </summary>
    void Boost(CarController? car)
    {
        car_controller = car;
        if (car != null && boost_particles != null) Instantiate(boost_particles, car.transform);
        running = true;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.enabled = false;
        foreach (var r in GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (running || !other.sceneObject.CompareTag(TagsList.RACE_CAR)) return;
        var car = other.GetComponentInParent<CarController>();
        if (car == null) return;
        car_rigid_body = car.rigid_body;
        Boost(car);
    }

    /// <summary>
    /// Requires a camera as well as the player's car, which is what makes the cinema_camera! uses
    /// in Update and Explode valid.
    /// </summary>
    bool ForPlayer => cinema_camera != null && car_controller != null && NewRaceManager.itself != null && NewRaceManager.itself.player_car == car_controller;

    protected override void Update()
    {
        if (!running) return;
        if (ForPlayer)
        {
            if (cam_particles_obj != null && !cam_particles_obj.activeSelf) cam_particles_obj.SetActive(true);
            // Timer 0.25 gives half the offset, default + 5; timer 3.75 gives (3.75 - 3.5) / 0.5 =
            // 0.5, so default + 5 again on the way down. Between 0.5 and 3.5 the field of view is
            // not written.
            if (timer <= CAM_LERP_TIME) cinema_camera!.fieldOfView = Mathx.Lerp(default_cam_fov, default_cam_fov + FOV_OFFSET, timer / CAM_LERP_TIME);
            else if (timer >= BOOST_TIME - CAM_LERP_TIME)
                cinema_camera!.fieldOfView = Mathx.Lerp(default_cam_fov + FOV_OFFSET, default_cam_fov, (timer - (BOOST_TIME - CAM_LERP_TIME)) / CAM_LERP_TIME);
        }
        timer += Time.deltaTime;
        if (car_controller != null) car_controller.speed_boost = true;
        if (timer >= BOOST_TIME)
        {
            if (car_controller != null) car_controller.speed_boost = false;
            Explode();
        }
    }

    public void Explode()
    {
        running = false;
        if (ForPlayer)
        {
            // The last lerp in Update ran with timer still short of BOOST_TIME, so the exact
            // default has to be written here.
            cinema_camera!.fieldOfView = default_cam_fov;
            if (cam_particles_obj != null) cam_particles_obj.SetActive(false);
        }
        Destroy(sceneObject);
    }
}
