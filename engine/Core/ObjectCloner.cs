/*
 * Clones a scene object tree in two passes that share one map from source to copy. CloneTree first
 * builds all objects and components, entering each in the map and each component pair in a list.
 * CopyFields then fills the copies, sending each field through CopyValue, which looks references
 * up in that map. Only after that is the new root parented, posed and activated, and wakes stay
 * held from before the first object is made until the end.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep clone for <see cref="EngineObject.Instantiate{T}(T)"/>. The hierarchy is rebuilt, each
/// component's fields are copied, and every reference to an object or component inside the cloned
/// hierarchy is remapped to its clone (also inside lists, arrays, [Serializable] records, event
/// lists and method delegates). References outside the hierarchy stay as they are. Fields marked
/// [NonSerialized] keep the value the new component's constructor gave them. The clone wakes after
/// it is complete, in creation order.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// DeclaredOnly returns just one type's own fields, so the walks up the base types also reach
    /// private base fields and meet no field twice.
    /// </summary>
    const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared by FieldsOf and PlainFieldsOf without a clash: the first is asked for component
    /// types, the second only for values CopyValue has found not to be engine objects.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Given a component, it clones the owner's whole tree and returns the copy of that component;
    /// given a scene object, it returns the new root.
    /// </summary>
    internal static T Clone<T>(T original, Transform? parent, bool setPose, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        if (original == null) throw new ArgumentException("Instantiate: the object to clone is null or destroyed", nameof(original));
        SceneObject srcRoot;
        if (original is Component oc) srcRoot = oc.owner;
        else if (original is SceneObject so) srcRoot = so;
        else throw new ArgumentException("Instantiate: " + original.GetType().Name + " cannot be cloned", nameof(original));

        // Keys compare by identity, so two distinct records that are Equal still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        Lifecycle.HoldWakes();
        try
        {
            var root = CloneTree(srcRoot, map, pairs);
            root.name = srcRoot.name + "(Clone)";
            // Needs the finished map: a field on the root may point at a component of the last
            // child, and a lookup before that copy exists would keep the source reference.
            for (int i = 0; i < pairs.Count; i++) CopyFields(pairs[i].src, pairs[i].dst, map);

            var rt = root.transformComponent;
            // A destroyed parent means no parent.
            if (parent != null)
            {
                // The parent link and the children list are two sides of one relation and are both
                // set by hand here.
                rt.parentTransform = parent;
                parent.children.Add(rt);
                parent.HierarchyChanged();
                // The constructor put the new objects in the active scene, so the whole tree has
                // to take over the parent's scene and template state.
                SceneRegistry.SetSceneRecursive(root, parent.owner.sceneOf, parent.owner.isTemplate);
            }
            if (setPose) rt.SetPositionAndRotation(position, rotation);
            Lifecycle.RefreshActive(root);
            return (T)map[original];
        }
        finally
        {
            // In the finally block, so a constructor or field copy that throws does not leave
            // wakes held.
            Lifecycle.ReleaseWakes();
        }
    }

    static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var st = src.transformComponent;
        // Passing the source's transform type keeps a Transform subclass; the constructor also
        // makes the transform and registers the object.
        var dst = new SceneObject(st.GetType(), src.name);
        dst.activeInHierarchyFlag = false; // computed once the whole clone stands
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.CopyTagAndLayer(src);
        var dt = dst.transformComponent;
        dt.localPosition = st.localPosition;
        dt.localRotation = st.localRotation;
        dt.localScale = st.localScale;
        map[src] = dst;
        map[st] = dt;
        // FieldsOf stops at Transform, so this pair carries over only what a subclass declares;
        // the local pose is copied above.
        pairs.Add((st, dt));

        var list = src.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The constructor has already made the transform. A destroyed component gets no map
            // entry, so references to it are left unchanged.
            if (c is Transform || c.isDestroyed) continue;
            var copy = ComponentFactory.Create(c.GetType());
            dst.AttachClone(copy);
            if (copy is Behaviour b && !dst.isTemplate) Lifecycle.Register(b);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = st.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = CloneTree(children[i].owner, map, pairs);
            var ct = child.transformComponent;
            ct.parentTransform = dt;
            dt.children.Add(ct);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // The enabled flag belongs to the Behaviour part, which FieldsOf leaves out.
        if (src is Behaviour sb && dst is Behaviour db) db.enabledFlag = sb.enabledFlag;
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    /// <summary>Instance fields declared below the engine's base classes, minus [NonSerialized] ones.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        // Stops at the first engine base class, so the new component keeps its own owner and
        // engine state.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
        }
        cached = list.ToArray();
        fieldCache[type] = cached;
        return cached;
    }

    static FieldInfo[] PlainFieldsOf(Type type)
    {
        if (fieldCache.TryGetValue(type, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
        }
        cached = list.ToArray();
        fieldCache[type] = cached;
        return cached;
    }

    /// <summary>
    /// Returns the clone's counterpart of a value. Reference types that no case below handles are
    /// shared between source and clone.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // Engine objects are never copied here: one inside the hierarchy gives its clone, one
            // outside gives itself.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // A list held by two fields becomes one new list held by both, and a cycle ends here. For
        // that, the array, list and record cases enter their copy in the map before filling it.
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Delegate d) return RemapDelegate(d, map);
        if (value is IInstantiateCopy own)
        {
            var copy = own.CopyForClone(v => CopyValue(v, map));
            map[value] = copy;
            return copy;
        }
        if (value is Array array && array.Rank == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            // The count is passed as the capacity; the new list starts empty and is filled by Add.
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            for (int i = 0; i < source.Count; i++) copy.Add(CopyValue(source[i], map));
            return copy;
        }
        // Types in System namespaces are excluded, so a Dictionary, for example, stays shared.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray && type.Namespace is not "System" && !(type.Namespace ?? "").StartsWith("System.", StringComparison.Ordinal))
        {
            // No constructor runs, so [NonSerialized] fields of a record start as zero or null in
            // the copy.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var f in PlainFieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Rebuilds the call list in order. With one call on a cloned component and one on an outside
    /// object, only the first is bound anew.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        Delegate? result = null;
        foreach (var call in calls)
        {
            var target = call.Target;
            Delegate one = call;
            // A static method has a target too when the delegate is closed over its first
            // argument; such a call is kept.
            if (target is EngineObject eo && map.TryGetValue(eo, out var mapped) && !call.Method.IsStatic)
                one = Delegate.CreateDelegate(call.GetType(), mapped, call.Method);
            result = Delegate.Combine(result, one);
        }
        return result!;
    }
}

/// <summary>Types that copy themselves for a clone (event lists), mapping their references through <c>copy</c>.</summary>
internal interface IInstantiateCopy
{
    object CopyForClone(Func<object?, object?> copy);
}
