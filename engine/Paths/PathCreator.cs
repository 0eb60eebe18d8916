namespace Engine;

/// <summary>Holds a Bezier path on a scene object; <see cref="path"/> is its evenly sampled form in world space.</summary>
public sealed class PathCreator : Component
{
    BezierPath? bezier;
    [NonSerialized] VertexPath? cached;
    [NonSerialized] int cachedVersion = -1;
    [NonSerialized] float cachedSpacing;

    /// <summary>Distance between the sampled vertices.</summary>
    public float vertexSpacing { get; set; } = 0.1f;

    public BezierPath bezierPath
    {
        get => bezier ??= new BezierPath(new[] { new System.Numerics.Vector3(-2, 0, 0), new System.Numerics.Vector3(2, 0, 0) });
        set { bezier = value; cached = null; }
    }

    /// <summary>Raised after the sampled path was rebuilt for a changed Bezier path.</summary>
    public event Action? pathUpdated;

    public VertexPath path
    {
        get
        {
            var b = bezierPath;
            if (cached is null || cachedVersion != b.version || cachedSpacing != vertexSpacing)
            {
                cached = new VertexPath(b, vertexSpacing);
                cachedVersion = b.version;
                cachedSpacing = vertexSpacing;
                pathUpdated?.Invoke();
            }
            cached.localToWorld = transform.localToWorldMatrix;
            return cached;
        }
    }
}
