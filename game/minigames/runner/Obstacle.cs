using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// One obstacle (or a wide piece that fills the track) of the runner. It comes toward the player with
/// the run's speed plus, for a rolling ball or a toy car, a speed of its own, which it loses when it
/// runs into anything off the scenery's layer.
/// </summary>
public class Obstacle : Behaviour
{
    public const float DEFAULT_DISABLE_Z = -7f;
    public const string SCENERY_LAYER = "Ignore Raycast";

    // Set in the scene.
    public float movementSpeedMin;
    public float movementSpeedMax;
    public bool bigChunk;
    public float zPositionToDisable = DEFAULT_DISABLE_Z;

    public float movementSpeed;
    public RigidBody? m_rigidbody;
    public bool isStopped;

    static int sceneryLayer = -1;

    protected override void Start()
    {
        m_rigidbody = GetComponent<RigidBody>();
        if (m_rigidbody == null) m_rigidbody = sceneObject.AddComponent<RigidBody>();
        m_rigidbody.isKinematic = true;
        m_rigidbody.useGravity = false;
        if (movementSpeedMin != 0 || movementSpeedMax != 0) movementSpeed = Rng.Range(movementSpeedMin, movementSpeedMax);
    }

    /// <summary>One physics step toward the player; <paramref name="trackSpeed"/> is the run's speed.</summary>
    public void UpdatePosition(float trackSpeed, float dt)
    {
        float s = isStopped ? trackSpeed : trackSpeed + movementSpeed;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z - s * dt);
    }

    public bool ReturnIfBigChunk() => bigChunk;

    public float ReturnZPositionToDisable() => zPositionToDisable;

    protected override void OnTriggerEnter(Collider other)
    {
        if (sceneryLayer < 0) sceneryLayer = LayerMask.NameToLayer(SCENERY_LAYER);
        if (other.sceneObject.layer != sceneryLayer) isStopped = true;
    }
}
