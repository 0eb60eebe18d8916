using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A developer scene for the rides (<c>--scene 915</c>), run as the town map on its full content with
/// the car the garage parks in front of itself. It plays itself: the player gets into the truck and drives round,
/// gets out, rides the pony, then takes the jet-ski out and is thrown onto the beach. The setting
/// "rides.demo" ("car", "pony" or "jetski") picks where the tour starts.
/// </summary>
public static class RidesDevScene
{
    public const int BuildIndex = 915;
    public const string SceneName = "RidesDevScene";
    public const string DemoSetting = "rides.demo";

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var spec = ContentRegistry.Spec((int)SceneList.SCENE_INDEX.MAIN_MAP)!;
        var kit = GameplaySceneKit.Build(spec);
        MainMapScene.Build(kit);
        RideContent.TownRides(kit);
        new SceneObject("RidesDemo").AddComponent<RidesDemo>().start = Settings.GetString(DemoSetting, "car");
    }
}

/// <summary>Plays the rides' tour: it steers each ride after the ride has read the (untouched) pointer.</summary>
public class RidesDemo : Behaviour
{
    public string start = "car";

    CarController? car;
    Mount? mount;
    float carThrottle, carSteer;
    bool mountLeads;
    float heading;

    protected override void Start() => StartCoroutine(Tour());

    IEnumerator Tour()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) yield break;
        yield return new WaitForSeconds(0.5f);
        if (start == "car")
        {
            car = FindObjectOfType<CarController>();
            if (car != null)
            {
                player.transform.position = car.transform.position + new Vector3(-3, 0, 2);
                Use(car.GetComponent<InteractableObject>());
                yield return new WaitUntil(() => car.state == CarController.CAR_STATE.ENABLED);
                yield return new WaitForSeconds(0.6f);
                // It stands facing the garage: back out turning, then drive round.
                float t = 0;
                carThrottle = -1;
                carSteer = 1;
                while (t < 2.5f) { t += Time.deltaTime; yield return null; }
                t = 0;
                carThrottle = 1;
                while (t < 7f)
                {
                    carSteer = 0.5f * MathF.Sin(t * 0.9f);
                    t += Time.deltaTime;
                    yield return null;
                }
                carThrottle = carSteer = 0;
                var body = car.rigid_body;
                float waited = 0;
                while (waited < 6f && body != null && body.velocity.LengthSquared() > 0.01f) { waited += Time.deltaTime; yield return null; }
                car.ExitCar();
                car = null;
                yield return new WaitForSeconds(1f);
            }
            start = "pony";
        }
        if (start == "pony")
        {
            var pony = Find(Mount.MOUNT_TYPE.PONY);
            if (pony != null)
            {
                yield return Ride(player, pony, pony.transform.position + new Vector3(1.5f, 0, -1.5f), 5f, 0.5f);
                pony.JumpOffMount();
                yield return new WaitForSeconds(1.2f);
            }
            start = "jetski";
        }
        if (start == "jetski")
        {
            var ski = Find(Mount.MOUNT_TYPE.JETSKI);
            if (ski != null)
            {
                heading = 0.4f;
                yield return Ride(player, ski, new Vector3(MainMapLayout.PIER_X + 0.6f, 0, 33.5f), 3f, 0f);
                // Back toward the beach until it throws the rider.
                heading = MathF.PI;
                mountLeads = true;
                yield return new WaitUntil(() => ski.state != Mount.STATE.DRIVEN);
                mountLeads = false;
                mount = null;
            }
        }
    }

    /// <summary>Walks onto the mount from <paramref name="from"/> and rides it for <paramref name="seconds"/>, turning at <paramref name="turn"/> radians a second.</summary>
    IEnumerator Ride(PlayerController player, Mount ride, Vector3 from, float seconds, float turn)
    {
        player.transform.position = from;
        Use(ride.GetComponent<InteractableObject>());
        yield return new WaitUntil(() => ride.state == Mount.STATE.DRIVEN);
        mount = ride;
        mountLeads = true;
        float t = 0;
        while (t < seconds)
        {
            heading += turn * Time.deltaTime;
            t += Time.deltaTime;
            yield return null;
        }
        mountLeads = false;
    }

    static Mount? Find(Mount.MOUNT_TYPE type) => FindObjectsOfType<Mount>().FirstOrDefault(m => m.mountType == type);

    static void Use(InteractableObject? target)
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (target == null || player == null || ObjectSelector.itself == null) return;
        ObjectSelector.itself.DrawPathToInteractable(target, player);
    }

    float rideSpeed;

    // After every ride's own frame, so what the (untouched) pointer left is overwritten.
    protected override void LateUpdate()
    {
        if (car != null && car.state == CarController.CAR_STATE.ENABLED)
        {
            car.input_y = carThrottle;
            car.input_x = carSteer;
        }
        if (mount != null && mountLeads && mount.state == Mount.STATE.DRIVEN)
        {
            rideSpeed = Mathx.Clamp01(rideSpeed + Mount.ACCELERATION * Time.deltaTime);
            mount.yAngleRotation = Mount.WrapPi(heading);
            mount.accelerationDelta = rideSpeed;
        }
        else rideSpeed = 0;
    }
}
