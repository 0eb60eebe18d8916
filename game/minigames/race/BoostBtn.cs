using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>The player's weapon button: shows the held boost's icon and fires it when pressed (or on the controller's second button).</summary>
public class BoostBtn : Behaviour
{
    public enum BOOST_TYPE { BOMB = 0, ROCKET = 1, SPEED = 2 }

    public const int FIRE_JOYSTICK_BUTTON = 1;
    /// <summary>Where a boost appears for a car: the energy far under the world, the missile above the car, the mine behind it.</summary>
    public const float ENERGY_DEPTH = 10f, MISSILE_HEIGHT = 3f, MINE_BEHIND = 2f;

    public Transform? player_transform;
    public SceneObject? bomb, rocket, speed;
    /// <summary>One icon per boost, in <see cref="BOOST_TYPE"/> order.</summary>
    public Image[] icons = Array.Empty<Image>();
    public BOOST_TYPE type;

    protected override void Start() => sceneObject.SetActive(false);

    public void Init(BOOST_TYPE boost)
    {
        sceneObject.SetActive(true);
        type = boost;
        for (int i = 0; i < icons.Length; i++)
            if (icons[i] != null) icons[i].enabled = i == (int)boost;
    }

    /// <summary>Fires the held boost for the player's car, with its sound, and hides the button.</summary>
    public void InitBoost()
    {
        var car = player_transform != null ? player_transform.GetComponent<CarController>() : null;
        if (car != null) Fire(type, car, bomb, rocket, speed);
        var sounds = CurrentScene.Sounds;
        if (sounds != null)
            sounds.PlayOneShot(type switch
            {
                BOOST_TYPE.SPEED => sounds.boost_speed,
                BOOST_TYPE.ROCKET => sounds.boost_rocket,
                _ => sounds.boost_mine,
            });
        sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected() && Input.GetKeyDown(KeyCode.JoystickButton0 + FIRE_JOYSTICK_BUTTON)) InitBoost();
    }

    /// <summary>Creates the boost of <paramref name="boost"/> for <paramref name="car"/> (the box and the button share it).</summary>
    public static void Fire(BOOST_TYPE boost, CarController car, SceneObject? bomb, SceneObject? rocket, SceneObject? speed)
    {
        var t = car.transform;
        switch (boost)
        {
            case BOOST_TYPE.SPEED:
                if (speed == null) return;
                var energy = Instantiate(speed, -ENERGY_DEPTH * Vector3.UnitY, Quaternion.Identity).GetComponent<RaceEnergy>();
                if (energy != null && car.rigid_body != null) energy.Init(car.rigid_body);
                break;
            case BOOST_TYPE.ROCKET:
                if (rocket == null) return;
                var missile = Instantiate(rocket, t.position + MISSILE_HEIGHT * Vector3.UnitY, rocket.transform.rotation).GetComponent<RaceRocketMissile>();
                if (missile != null) missile.Init(car);
                break;
            default:
                if (bomb == null) return;
                var mine = Instantiate(bomb, t.position - MINE_BEHIND * t.forward + t.up, bomb.transform.rotation).GetComponent<RaceMine>();
                if (mine != null) mine.Init(car);
                break;
        }
    }
}
