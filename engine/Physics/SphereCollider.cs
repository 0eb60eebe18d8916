/*
 * Describes a sphere to the physics world: edits call Changed, and BuildShape turns centre and
 * radius into a scaled Jitter shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }

    internal override bool shapeReusable => true;

    internal override RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = centerValue * scale;
        localRotation = Quaternion.Identity;
        var a = Abs(scale);
        // The largest axis wins because a sphere cannot stretch: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        float r = MathF.Abs(radiusValue) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return new SphereShape(MathF.Max(r, 1e-3f));
    }
}
