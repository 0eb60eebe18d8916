using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A mine left behind a car: any car touching it, its owner too, loses half its speed and spins.</summary>
public class RaceMine : Behaviour
{
    public SceneObject? explotion;
    public RigidBody? owner_rigid_body;
    public RigidBody? this_rigid_body;

    public void Init(CarController car)
    {
        owner_rigid_body = car.rigid_body;
        this_rigid_body = GetComponent<RigidBody>();
        if (this_rigid_body != null && owner_rigid_body != null) this_rigid_body.velocity = owner_rigid_body.velocity;
    }

    // The touch sphere (twice the ball's radius) meets every car before the ball does; the ball takes no
    // collision messages, so its resting contact with the road builds none each step.
    protected override void OnTriggerEnter(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (other == null || !other.sceneObject.CompareTag(TagsList.RACE_CAR)) return;
        var car = other.GetComponentInParent<CarController>();
        if (car == null) return;
        if (car.rigid_body != null) car.rigid_body.velocity *= 0.5f;
        car.SpinCar();
        Explode();
    }

    public void Explode()
    {
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayOneShot(sounds.boost_bomb_explotion);
        RaceRocketMissile.Blast(explotion, transform.position);
        Destroy(sceneObject);
    }
}
