using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>A world item the player can carry. Only what the player and the scene doors call so far.</summary>
public class PickableItem : Behaviour
{
    public enum INTERACTION_ACTION { PICK_UP = 0, EAT = 1 }

    /// <summary>When picked, the item turns to the player's yaw.</summary>
    public bool rotate_when_picked;
    /// <summary>The item is in flight after a throw.</summary>
    public bool thrown;

    /// <summary>Carries the item into the next scene; nothing is carried until items exist.</summary>
    public void KeepItemOnSceneLoad() { }

    /// <summary>Releases the item into the world: off the hand, colliders on, body dynamic.</summary>
    public void Interrupt()
    {
        transform.SetParent(null, true);
        foreach (var collider in GetComponentsInChildren<Collider>(true)) collider.enabled = true;
        var body = GetComponent<RigidBody>();
        if (body != null) body.isKinematic = false;
    }

    /// <summary>Releases the item and, on the town map and in the tutorial, throws it along <paramref name="trajectory"/>.</summary>
    public void Throw(Vector3 trajectory, float force)
    {
        Interrupt();
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)(-1);
        if (scene is not (SceneList.SCENE_INDEX.MAIN_MAP or SceneList.SCENE_INDEX.TUTORIAL)) return;
        thrown = true;
        var body = GetComponent<RigidBody>();
        if (body != null) body.AddForce((trajectory + Vector3.UnitY) * 4 * force, ForceMode.Impulse);
    }
}
