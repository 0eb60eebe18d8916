/*
 * Static front door to the physics simulation: it keeps the global settings and collision filters
 * itself and passes steps and queries to PhysicsWorld.current. Queries turn their trigger option
 * into a plain bool through Triggers, and the shorter overloads forward to a fuller one that makes
 * the call. Two filters decide whether colliders may touch, a symmetric layer matrix and a set of
 * ignored pairs, and CanCollide consults both. All this state is static and lasts until
 * ResetSettings restores it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Global physics settings and scene queries.</summary>
public static class Physics
{
    /// <summary>
    /// A mask with only bit 2 set, so the default ray mask covers every layer but layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// One row per layer; bit b of row a is set while layers a and b collide. IgnoreLayerCollision
    /// writes both rows to keep the matrix symmetric.
    /// </summary>
    static readonly uint[] layerMatrix = NewMatrix();
    /// <summary>
    /// Holds pairs of instance IDs, ordered by Key. An entry stays until IgnoreCollision removes it
    /// or ResetSettings clears the set.
    /// </summary>
    static readonly HashSet<(int, int)> ignoredPairs = new();

    public static Vector3 gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether queries report triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; } = true;
    /// <summary>Queries first catch up with transforms moved since the last step.</summary>
    public static bool autoSyncTransforms { get; set; } = true;
    /// <summary>How far apart shapes may be and still count as touching.</summary>
    public static float defaultContactOffset { get; set; } = 0.01f;

    static uint[] NewMatrix() { var m = new uint[32]; Array.Fill(m, uint.MaxValue); return m; }

    /// <summary>Back to defaults (tests and host shutdown).</summary>
    internal static void ResetSettings()
    {
        // Refilled in place, because the field is readonly.
        Array.Fill(layerMatrix, uint.MaxValue);
        ignoredPairs.Clear();
        gravity = new(0, -9.81f, 0);
        queriesHitTriggers = true;
        autoSyncTransforms = true;
        defaultContactOffset = 0.01f;
        PhysicsWorld.Reset();
    }

    /// <summary>Runs one physics step (the engine calls this from its fixed step).</summary>
    public static void Simulate(float step) => PhysicsWorld.current.Step(step);

    /// <summary>Pushes transform changes into the simulation now.</summary>
    public static void SyncTransforms() => PhysicsWorld.current.SyncInputs(Math.Max(Time.fixedDeltaTime, 1e-4f), false);

    // ---------------------------------------------------------------- layers

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both layers are checked before either row is written, so a bad argument leaves the
        // matrix unchanged.
        CheckLayer(layer1); CheckLayer(layer2);
        // Ignoring layers 3 and 5 clears bit 5 in row 3 and bit 3 in row 5. CanCollide reads only
        // one of the rows, so changing just one would make the answer depend on argument order.
        if (ignore) { layerMatrix[layer1] &= ~(1u << layer2); layerMatrix[layer2] &= ~(1u << layer1); }
        else { layerMatrix[layer1] |= 1u << layer2; layerMatrix[layer2] |= 1u << layer1; }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        // A cleared bit means the pair is ignored, hence the comparison with zero.
        return (layerMatrix[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Stops (or restarts) contacts between two particular colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        var key = Key(collider1, collider2);
        // Repeating a call has no further effect, since the set holds a pair once; one call with
        // ignore false undoes any number of earlier ones.
        if (ignore) ignoredPairs.Add(key); else ignoredPairs.Remove(key);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => ignoredPairs.Contains(Key(collider1, collider2));

    /// <summary>
    /// Puts the smaller ID first so that argument order does not matter: IDs 12 and 5 give (5, 12)
    /// either way round.
    /// </summary>
    static (int, int) Key(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? (x, y) : (y, x);
    }

    /// <summary>
    /// Both filters must allow the pair. The layer values index the matrix directly and so must lie
    /// in 0 to 31, whereas CollidingLayers clamps its argument.
    /// </summary>
    internal static bool CanCollide(Collider a, Collider b)
    {
        int la = a.sceneObject.layer, lb = b.sceneObject.layer;
        if ((layerMatrix[la] & (1u << lb)) == 0) return false;
        // An empty set skips building the key.
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Key(a, b));
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> collides with.</summary>
    internal static int CollidingLayers(int layer) => unchecked((int)layerMatrix[Math.Clamp(layer, 0, 31)]);

    /// <summary>
    /// Guards the array index and also the shift: C# masks a shift count to five bits, so 1u
    /// &lt;&lt; 32 would quietly mean layer 0.
    /// </summary>
    static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
    }

    /// <summary>
    /// The global setting is read at each query, so a change to queriesHitTriggers applies from the
    /// next one.
    /// </summary>
    static bool Triggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.current.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), null, null, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.current.RaycastAll(origin, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction));

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> without allocating a new array; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Collects every hit first and then copies, so the nearest-first order carries over into
        // results.
        var all = RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction);
        // When results is too short, the farthest hits are dropped. Entries from n onward keep
        // their old contents, so callers must read only the first n.
        int n = Math.Min(all.Length, results.Length);
        Array.Copy(all, results, n);
        return n;
    }

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The segment becomes a ray whose range is the segment's own length: from (0,0,0) to
        // (0,0,5) the range is 5.
        Vector3 d = end - start;
        float len = d.Length();
        // Coinciding ends give no usable direction, so this reports no hit.
        if (len < 1e-9f) { hitInfo = default; return false; }
        return Raycast(start, d, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unlike OverlapSphere, the radius is passed on here without a check.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.current.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggerInteraction), out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- overlaps

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Written as a negation so that NaN is turned away along with zero and negative radii.
        if (!(radius > 0)) return Array.Empty<Collider>();
        return PhysicsWorld.current.Overlap(new SphereShape(radius), position, Quaternion.Identity, layerMask, Triggers(queryTriggerInteraction));
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // BoxShape takes full side lengths, and negative half extents count by magnitude: (1, -2,
        // 0.5) becomes (2, 4, 1).
        var size = Vector3.Abs(halfExtents) * 2;
        // A box that is flat along any axis overlaps nothing by this rule.
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) return Array.Empty<Collider>();
        return PhysicsWorld.current.Overlap(new BoxShape(size.X, size.Y, size.Z), center, orientation, layerMask, Triggers(queryTriggerInteraction));
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Gathers the full overlap list and tests whether it is empty. Its default mask leaves out
    /// layer 2, while OverlapSphere's default covers all layers, so the two can disagree when
    /// called without a mask.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;
}
