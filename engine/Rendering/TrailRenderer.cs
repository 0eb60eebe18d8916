/*
 * Records the object's world positions with their times in PrepareFrame, and GetMesh turns them
 * into a strip facing the given camera. Both work on the same point list, kept oldest first, so
 * GetMesh shows what the latest PrepareFrame left. One mesh is reused and refilled on each call,
 * so a strip built for one camera is overwritten by the next.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A fading strip behind a moving object: points older than <see cref="time"/> seconds drop off.</summary>
public sealed class TrailRenderer : Renderer
{
    [NonSerialized] readonly List<(Vector3 position, float time)> _points = [];
    [NonSerialized] Mesh? _mesh;

    public float time = 1f;
    public float startWidth = 0.3f;
    public float endWidth = 0f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float minVertexDistance = 0.1f;
    public bool emitting = true;

    public TrailRenderer() { shadowCastingMode = ShadowCastingMode.Off; receiveShadows = false; }

    public int positionCount => _points.Count;
    public Vector3 GetPosition(int index) => _points[index].position;

    public void Clear() => _points.Clear();

    internal override void PrepareFrame()
    {
        float now = Time.time;
        // Expiry runs before the emitting check, so a trail that stops emitting still fades out.
        // With time 1, a point stamped 3.0 goes once the clock passes 4.0.
        _points.RemoveAll(p => now - p.time > time);
        if (!emitting) return;
        var pos = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].position, pos) >= minVertexDistance) _points.Add((pos, now));
        else _points[^1] = (pos, _points[^1].time);
    }

    internal override bool doubleSided => true;
    /// <summary>
    /// The points are already in world space; the object's own matrix would move them twice.
    /// </summary>
    internal override Matrix4x4 GetMatrix(Camera? camera) => Matrix4x4.Identity;

    internal override Mesh? GetMesh(Camera? camera)
    {
        if (_points.Count < 2) return null;
        _mesh ??= new Mesh("Trail");
        // Newest point first, so the strip's start (full width) is at the object.
        var pts = new Vector3[_points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = _points[_points.Count - 1 - i].position;
        Vector3 eye = camera != null ? camera.transform.position : pts[0] - Vector3.UnitZ * 10f;
        Vector3 dir = camera != null ? camera.transform.forward : Vector3.UnitZ;
        bool ortho = camera != null && camera.orthographic;
        // Fraction 0 is the newest point; halfway, the default widths give 0.15.
        Ribbon.Build(_mesh, pts, f => (startWidth + (endWidth - startWidth) * f) * widthMultiplier, f => Color.Lerp(startColor, endColor, f), eye, dir, ortho, false);
        return _mesh;
    }
}
