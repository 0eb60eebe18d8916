using System.Numerics;

namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null through
/// <c>==</c>, <c>!=</c> and the bool conversion; <c>?.</c> and <c>??</c> bypass that, so engine code
/// never uses them on engine objects.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    internal readonly int instanceId;
    /// <summary>Gone for good: compares equal to null.</summary>
    internal bool isDestroyed;
    /// <summary>Destroy was requested; the object gets no further callbacks except disable/destroy.</summary>
    internal bool destroyPending;

    protected EngineObject() { instanceId = ++nextInstanceId; }

    public abstract string name { get; set; }

    public int GetInstanceID() => instanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.isDestroyed;
        bool bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null) return isDestroyed;
        return obj is EngineObject other && this == other;
    }

    public override int GetHashCode() => instanceId;

    public override string ToString() => isDestroyed ? "null" : name + " (" + GetType().Name + ")";

    // ---- creation and destruction ----

    /// <summary>Deep-clones an object (or the object of a component) with its hierarchy; see engine/README.md.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Clone(original, null, false, default, default);

    /// <summary>Clones under <paramref name="parent"/>, keeping the original's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => ObjectCloner.Clone(original, parent, false, default, default);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject => ObjectCloner.Clone(original, null, true, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject => ObjectCloner.Clone(original, parent, true, position, rotation);

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Destruction.Destroy(obj, delay);

    public static void DestroyImmediate(EngineObject? obj) => Destruction.DestroyImmediate(obj);

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? obj) => SceneRegistry.KeepAcrossLoads(obj);

    /// <summary>First component of type <typeparamref name="T"/> in scene (creation) order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneRegistry.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneRegistry.FindObjectsOfType<T>(includeInactive);
}
