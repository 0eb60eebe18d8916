using System.Reflection;

namespace Engine;

[Flags]
internal enum OverrideFlags { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

/// <summary>Which frame callbacks a behaviour type overrides, found once per type.</summary>
internal static class OverrideCache
{
    static readonly Dictionary<Type, OverrideFlags> cache = new();

    internal static OverrideFlags Get(Type type)
    {
        if (cache.TryGetValue(type, out var f)) return f;
        f = OverrideFlags.None;
        if (Overrides(type, "FixedUpdate")) f |= OverrideFlags.FixedUpdate;
        if (Overrides(type, "Update")) f |= OverrideFlags.Update;
        if (Overrides(type, "LateUpdate")) f |= OverrideFlags.LateUpdate;
        cache[type] = f;
        return f;
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
