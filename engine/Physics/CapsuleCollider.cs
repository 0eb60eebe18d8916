/*
 * Describes a capsule to the physics world; setters call Changed, and BuildShape turns radius,
 * total height and axis into a scaled shape plus its offset and rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }
    /// <summary>Total height including both caps.</summary>
    public float height { get => heightValue; set { heightValue = value; Changed(); } }
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); Changed(); } }

    internal override bool shapeReusable => true;

    internal override RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = centerValue * scale;
        var a = Abs(scale);
        float axisScale, radiusScale;
        switch (directionValue)
        {
            // The shape is built along Y, so a quarter turn lays it along X or Z. The radius takes
            // the larger scale of the two cross axes, since the section must stay round.
            case 0: axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z); localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); break;
            case 2: axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y); localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z); localRotation = Quaternion.Identity; break;
        }
        float r = MathF.Max(MathF.Abs(radiusValue) * radiusScale, 1e-3f);
        // The shape takes only the cylinder's length, without caps: height 2 and radius 0.5 give
        // 1. A height below the diameter gives 0, a sphere.
        float cyl = MathF.Max(0f, MathF.Abs(heightValue) * axisScale - 2 * r);
        return new CapsuleShape(r, cyl);
    }
}
