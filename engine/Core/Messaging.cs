/*
 * Send offers a named call to each behaviour on an active object, and Pick chooses at most one
 * method per behaviour to fit the argument. Reflection results are cached by type and name only,
 * so the choice between overloads is made again on each call. A missing receiver is logged, not
 * thrown.
 */
using System.Reflection;

namespace Engine;

/// <summary>Method calls by name on an object's behaviours (<see cref="SceneObject.SendMessage"/>).</summary>
internal static class Messaging
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    /// <summary>
    /// Empty results are stored too, so a type without the method is searched just once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    internal static void Send(SceneObject target, string method, object? argument)
    {
        if (target.isDestroyed) return;
        bool received = false;
        // Inactive objects receive no messages.
        if (!target.activeInHierarchyFlag) { Log.Error("SendMessage " + method + " has no receiver: \"" + target.name + "\" is inactive"); return; }
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            // The enabled flag isn't checked, so disabled behaviours receive messages too.
            if (list[i] is not Behaviour b || b.isDestroyed) continue;
            var m = Pick(b.GetType(), method, argument);
            if (m is null) continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            try
            {
                // A method without parameters is called with the argument dropped.
                m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
        if (!received) Log.Error("SendMessage " + method + " has no receiver on \"" + target.name + "\"");
    }

    static MethodInfo? Pick(Type type, string name, object? argument)
    {
        if (!cache.TryGetValue((type, name), out var candidates))
        {
            var found = new List<MethodInfo>();
            // Goes level by level because GetMethods on a derived type omits private methods of
            // its bases. The most derived come first, so they win in Pick.
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
            }
            candidates = found.ToArray();
            cache[(type, name)] = candidates;
        }
        MethodInfo? noArgs = null;
        foreach (var m in candidates)
            if (m.GetParameters().Length == 0) { noArgs = m; break; }
        // With Hit() and Hit(int), null picks Hit(), 5 picks Hit(int), and "x" fits neither
        // parameter and falls back to Hit().
        if (argument is null && noArgs is not null) return noArgs;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) continue;
            var pt = ps[0].ParameterType;
            // Null fits reference and nullable parameters only, so null with just Hit(int) finds
            // nothing.
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument)) return m;
        }
        return noArgs;
    }
}
