using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A rocket pickup on the track: the car touching it fires a missile at once.</summary>
public class RaceRocket : Behaviour
{
    public SceneObject? missile;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.CompareTag(TagsList.RACE_CAR)) return;
        var car = other.GetComponentInParent<CarController>();
        if (car == null) return;
        BoostBtn.Fire(BoostBtn.BOOST_TYPE.ROCKET, car, null, missile, null);
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayOneShot(sounds.boost_rocket);
        Explode();
    }

    public void Explode() => Destroy(sceneObject);
}
