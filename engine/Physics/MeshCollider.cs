using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider from triangles: convex (a hull, may be dynamic) or a triangle mesh (static surfaces
/// such as terrain; on a dynamic body a triangle mesh is treated as its hull).
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertexArray = Array.Empty<Vector3>();
    int[] triangleArray = Array.Empty<int>();
    bool convexFlag;

    public bool convex { get => convexFlag; set { convexFlag = value; Changed(); } }
    public Vector3[] vertices => vertexArray;
    public int[] triangles => triangleArray;

    /// <summary>Sets the collision mesh; indices are checked against the vertex count.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException("Triangle index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the vertex list.", nameof(triangles));
        vertexArray = (Vector3[])vertices.Clone();
        triangleArray = (int[])triangles.Clone();
        Changed();
    }

    /// <summary>The triangle shapes (several per collider) when not convex.</summary>
    internal bool isTriangleMesh => !convexFlag;

    internal override RigidBodyShape? BuildShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        if (vertexArray.Length < 4 || triangleArray.Length < 3) return null;
        var pts = vertexArray.Select(v => PhysicsWorld.J(v * scale)).ToArray();
        // The hull keeps the mesh's own coordinates, so no centre offset is needed.
        return new PointCloudShape(pts);
    }

    internal List<RigidBodyShape> BuildTriangleShapes(Vector3 scale)
    {
        var list = new List<RigidBodyShape>();
        if (triangleArray.Length < 3) return list;
        var tris = new JTriangle[triangleArray.Length / 3];
        for (int t = 0; t < tris.Length; t++)
            tris[t] = new JTriangle(PhysicsWorld.J(vertexArray[triangleArray[3 * t]] * scale), PhysicsWorld.J(vertexArray[triangleArray[3 * t + 1]] * scale), PhysicsWorld.J(vertexArray[triangleArray[3 * t + 2]] * scale));
        var mesh = new TriangleMesh(tris, false);
        for (int i = 0; i < mesh.Indices.Length; i++) list.Add(new TriangleShape(mesh, i));
        return list;
    }
}
