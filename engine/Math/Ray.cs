/*
 * Finds where a half-line meets a plane. Plane.Raycast gives a distance along the ray, and
 * Ray.GetPoint turns it into a position; this works as a true length because Ray normalises its
 * direction on every assignment.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line; the direction is kept normalised.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = Normalise(direction); }

    public Vector3 direction { readonly get => dir; set => dir = Normalise(value); }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    /// <summary>
    /// A vector of length 1e-12 or less becomes zero instead of being divided into NaN; GetPoint
    /// then stays at the origin.
    /// </summary>
    static Vector3 Normalise(Vector3 v) { float l = v.Length(); return l > 1e-12f ? v / l : Vector3.Zero; }

    public override readonly string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {dir}");
}

/// <summary>An infinite plane: normal · p + distance = 0.</summary>
public struct Plane
{
    public Vector3 normal;
    public float distance;

    public Plane(Vector3 normal, Vector3 point) { this.normal = Vector3.Normalize(normal); distance = -Vector3.Dot(this.normal, point); }
    public Plane(Vector3 normal, float distance) { this.normal = Vector3.Normalize(normal); this.distance = distance; }

    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;

    /// <summary>Distance along the ray to the plane; false when parallel or behind the origin.</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.direction, normal);
        // Solves normal · (origin + dir * t) + distance = 0 for t. From (0,5,0) heading down to
        // the plane y = 0: num -5, denom -1, enter 5.
        float num = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(denom) < 1e-12f) { enter = 0; return false; }
        enter = num / denom;
        return enter > 0;
    }
}
