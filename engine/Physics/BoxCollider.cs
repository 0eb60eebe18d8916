/*
 * Describes a box to the physics world: each setter calls Changed so the shape is rebuilt, and
 * BuildShape applies the world scale to centre and size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; Changed(); } }

    internal override bool shapeReusable => true;

    internal override RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = centerValue * scale;
        localRotation = Quaternion.Identity;
        // Mirrored scales or negative sizes count by magnitude, and flat sides get a minimum
        // thickness.
        Vector3 s = Abs(sizeValue * scale);
        const float min = 1e-3f;
        return new BoxShape(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min));
    }
}
