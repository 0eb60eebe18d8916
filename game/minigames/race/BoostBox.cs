using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A box on the track: a car driving through it gets a random boost (a mine, a missile or a speed
/// boost), which the player keeps on the weapon button and a computer car fires at once. A coin box
/// only pays the player. A taken box refills 10 s later.
/// </summary>
public class BoostBox : Behaviour
{
    public const float COOLDOWN = 10f;
    public const string COLLECT_TRIGGER = "collect", IDLE_TRIGGER = "idle";

    public bool new_race = true;
    public Transform? car_transform;
    public BoostBtn.BOOST_TYPE type;
    public SceneObject? bomb, rocket, speed;
    public MeshRenderer? mesh_renderer;
    public Material[] materials = Array.Empty<Material>();
    public bool is_coin;
    public float cooldown_timer;
    public bool collected;

    protected override void Start() => Init();

    /// <summary>A new look and boost (a coin box keeps its look).</summary>
    public void Init()
    {
        if (is_coin) return;
        if (mesh_renderer != null && materials.Length > 0) mesh_renderer.sharedMaterial = materials[Rng.Range(0, materials.Length)];
        type = Rng.Range(0, 3) switch
        {
            0 => BoostBtn.BOOST_TYPE.BOMB,
            1 => BoostBtn.BOOST_TYPE.SPEED,
            _ => BoostBtn.BOOST_TYPE.ROCKET,
        };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected) return;
        var checkpointRace = RaceManager.itself;
        if (!new_race && checkpointRace != null && checkpointRace.state == RaceManager.RACE_STATE.FINISH) return;
        if (!other.sceneObject.CompareTag(TagsList.RACE_CAR)) return;
        var parent = other.transform.parent;
        var car = parent != null ? parent.GetComponentInParent<CarController>() : null;
        if (car == null) return;
        if (is_coin && car.ai_controlled) return;

        SetCollider(false);
        collected = true;
        cooldown_timer = COOLDOWN;
        Trigger(COLLECT_TRIGGER);
        var sounds = CurrentScene.Sounds;
        if (is_coin)
        {
            if (sounds != null) sounds.PlayOneShot(sounds.ui_collect);
            return;
        }
        if (sounds != null) sounds.PlayOneShot(sounds.boost_pick_up);
        car_transform = car.transform;
        var lapRace = NewRaceManager.itself;
        var button = new_race
            ? (lapRace != null && lapRace.state == NewRaceManager.RACE_STATE.RACE ? lapRace.boost_btn : null)
            : (checkpointRace != null ? checkpointRace.boost_btn : null);
        if (button != null && button.player_transform == car.transform) button.Init(type);
        else InitBoost();
    }

    /// <summary>Fires the box's boost for the car that took it, silently.</summary>
    public void InitBoost()
    {
        var car = car_transform != null ? car_transform.GetComponent<CarController>() : null;
        if (car != null) BoostBtn.Fire(type, car, bomb, rocket, speed);
    }

    /// <summary>The coin box's coin, at the box (its "collect" clip's event calls it).</summary>
    public void DropLoot() => ResourceSystem.DropLoot(ResourceSystem.RESOURCE_TYPE.COIN, 1, transform.position, transform.position);

    protected override void Update()
    {
        if (!collected) return;
        cooldown_timer -= Time.deltaTime;
        if (cooldown_timer > 0) return;
        SetCollider(true);
        Trigger(IDLE_TRIGGER);
        Init();
        collected = false;
    }

    void SetCollider(bool on)
    {
        var collider = GetComponent<Collider>();
        if (collider != null) collider.enabled = on;
    }

    void Trigger(string name)
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.isInitialized) animator.SetTrigger(name);
    }
}
