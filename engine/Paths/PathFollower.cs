namespace Engine;

/// <summary>Moves its object along a path at a speed, facing along it.</summary>
public sealed class PathFollower : Behaviour
{
    public PathCreator? pathCreator;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;
    /// <summary>Units per second along the path.</summary>
    public float speed = 5f;
    public float distanceTravelled;
    /// <summary>Turn the object to the path's rotation as well.</summary>
    public bool followRotation = true;

    protected override void Start()
    {
        if (pathCreator != null) distanceTravelled = pathCreator.path.GetClosestDistanceAlongPath(transform.position);
    }

    protected override void Update()
    {
        if (pathCreator == null) return;
        distanceTravelled += speed * Time.deltaTime;
        var p = pathCreator.path;
        transform.position = p.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
        if (followRotation) transform.rotation = p.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);
    }
}
