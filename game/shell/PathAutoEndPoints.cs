using Engine;

namespace Game;

/// <summary>
/// Keeps the two ends of a Bezier path on two objects. An editing aid: in this build there is no
/// editor, so it acts only when <see cref="runInPlayMode"/> is set.
/// </summary>
public class PathAutoEndPoints : Behaviour
{
    public Transform? origin;
    public Transform? target;
    public bool runInPlayMode;
    public PathCreator? pathCreator;

    protected override void Update()
    {
        if (!runInPlayMode || pathCreator == null) return;
        var path = pathCreator.bezierPath;
        var space = pathCreator.transform;
        if (origin != null) MoveAnchor(path, 0, space.InverseTransformPoint(origin.position));
        if (target != null) MoveAnchor(path, (path.NumAnchorPoints - 1) * 3, space.InverseTransformPoint(target.position));
    }

    // A move that changes nothing is skipped, so a resting path is not resampled every frame.
    static void MoveAnchor(BezierPath path, int index, System.Numerics.Vector3 local)
    {
        if (path.GetPoint(index) != local) path.MovePoint(index, local);
    }
}
