/*
 * Keeps a list of points and turns them into a camera-facing ribbon mesh when a camera asks for
 * it. GetMesh brings the points into world space and passes them, with width and colour functions,
 * to Ribbon.Build, so GetMatrix returns identity to avoid applying the transform twice.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A strip of the given widths through points, turned to face each camera.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _points = [];
    /// <summary>
    /// Reused by each GetMesh call, so the mesh returned for one camera is the same object as for
    /// the next.
    /// </summary>
    [NonSerialized] Mesh? _mesh;

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public AnimationCurve? widthCurve;

    public LineRenderer() { shadowCastingMode = ShadowCastingMode.Off; receiveShadows = false; }

    public int positionCount
    {
        get => _points.Length;
        // Resizing keeps the existing points and fills new slots with zero vectors; a negative
        // count becomes 0.
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The uint casts turn a negative index into a huge one, so one comparison covers both
        // ends.
        if ((uint)index >= (uint)_points.Length) throw new ArgumentOutOfRangeException(nameof(index), "index " + index + " outside " + _points.Length + " positions");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_points.Length ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// Replaces the whole list, so positionCount changes too; the clone keeps later edits to the
    /// caller's array out.
    /// </summary>
    public void SetPositions(Vector3[] positions) => _points = (Vector3[])positions.Clone();

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _points.Length);
        Array.Copy(_points, positions, n);
        return n;
    }

    internal override bool doubleSided => true;
    internal override Matrix4x4 GetMatrix(Camera? camera) => Matrix4x4.Identity;

    internal override Mesh? GetMesh(Camera? camera)
    {
        if (_points.Length < 2) return null;
        _mesh ??= new Mesh("Line");
        var world = useWorldSpace ? _points : _points.Select(p => transform.TransformPoint(p)).ToArray();
        // With no camera, the view is taken from 10 units behind the first point, looking along
        // +Z.
        Vector3 eye = camera != null ? camera.transform.position : world[0] - Vector3.UnitZ * 10f;
        Vector3 dir = camera != null ? camera.transform.forward : Vector3.UnitZ;
        bool ortho = camera != null && camera.orthographic;
        Ribbon.Build(_mesh, world, f => (widthCurve != null ? widthCurve.Evaluate(f) : startWidth + (endWidth - startWidth) * f) * widthMultiplier,
            f => Color.Lerp(startColor, endColor, f), eye, dir, ortho, loop);
        return _mesh;
    }
}
