using System.Reflection;

namespace Engine;

[Flags]
internal enum OverrideFlags { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32 }

/// <summary>
/// Which frame callbacks a behaviour type has, found once per type: an override of the virtual, or a
/// parameterless method of the same name that hides it (<c>public new void Update()</c>, for scripts
/// whose frame step is also called from outside). Collision callbacks count as overrides only, so the
/// physics builds a contact message only for a phase someone handles.
/// </summary>
internal static class OverrideCache
{
    internal sealed class Info
    {
        public OverrideFlags flags;
        public MethodInfo? hiddenFixedUpdate, hiddenUpdate, hiddenLateUpdate;
    }

    static readonly Dictionary<Type, Info> cache = new();

    internal static Info Get(Type type)
    {
        if (cache.TryGetValue(type, out var info)) return info;
        info = new Info();
        if (Find(type, "FixedUpdate", out info.hiddenFixedUpdate)) info.flags |= OverrideFlags.FixedUpdate;
        if (Find(type, "Update", out info.hiddenUpdate)) info.flags |= OverrideFlags.Update;
        if (Find(type, "LateUpdate", out info.hiddenLateUpdate)) info.flags |= OverrideFlags.LateUpdate;
        if (Overrides(type, "OnCollisionEnter")) info.flags |= OverrideFlags.CollisionEnter;
        if (Overrides(type, "OnCollisionStay")) info.flags |= OverrideFlags.CollisionStay;
        if (Overrides(type, "OnCollisionExit")) info.flags |= OverrideFlags.CollisionExit;
        cache[type] = info;
        return info;
    }

    static bool Overrides(Type type, string callback)
    {
        var m = type.GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic, null, new[] { typeof(Physics.Collision) }, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    static bool Find(Type type, string name, out MethodInfo? hidden)
    {
        hidden = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is null || m.ReturnType != typeof(void) || m.IsAbstract) continue;
            if (m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true; // an override
            hidden = m;
            return true;
        }
        return false;
    }
}
