using System.Numerics;

namespace Engine;

/// <summary>Named directions of the world (+X right, +Y up, +Z forward) and small Vector3 shortcuts.</summary>
public static class V3
{
    public static readonly Vector3 zero = Vector3.Zero;
    public static readonly Vector3 one = Vector3.One;
    public static readonly Vector3 up = Vector3.UnitY;
    public static readonly Vector3 down = -Vector3.UnitY;
    public static readonly Vector3 right = Vector3.UnitX;
    public static readonly Vector3 left = -Vector3.UnitX;
    public static readonly Vector3 forward = Vector3.UnitZ;
    public static readonly Vector3 back = -Vector3.UnitZ;

    /// <summary>The vector with its y part removed (on the ground plane).</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    public static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);
}
