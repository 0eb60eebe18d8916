/*
 * Keeps scene objects in an array in the order they were added, and every find scans it from the
 * start, so the oldest match wins. Removal is in two steps: MarkRemoved only counts, and the entry
 * stays until Compact closes the gaps. Until then the scans skip dead entries by comparing them
 * with null, which also holds for destroyed objects. Roots and scene membership are worked out
 * from each object's transform and sceneOf, not from separate lists.
 */
namespace Engine;

/// <summary>
/// Every live scene object in creation order (the scene order of finds), and the kept-alive set.
/// </summary>
internal static class SceneRegistry
{
    /// <summary>
    /// Reset leaves this alone, so order numbers are not reused after a reset.
    /// </summary>
    static long nextOrder;
    static SceneObject?[] objects = new SceneObject?[256];
    static int count;
    /// <summary>
    /// Removals since the last Compact; at 0, Compact has nothing to do.
    /// </summary>
    static int holes;
    /// <summary>
    /// While above 0, the SceneObject constructor marks new objects as templates.
    /// </summary>
    internal static int templateBuildDepth;

    internal static bool InTemplateBuild => templateBuildDepth > 0;

    internal static long NextOrder() => ++nextOrder;

    internal static void Reset()
    {
        // Clears the used slots so the array does not keep old objects in memory.
        Array.Clear(objects, 0, count);
        count = 0;
        holes = 0;
        templateBuildDepth = 0;
    }

    internal static void Add(SceneObject o)
    {
        // Doubles when full: the 257th object grows the array from 256 to 512 slots.
        if (count == objects.Length) Array.Resize(ref objects, objects.Length * 2);
        objects[count++] = o;
    }

    internal static void MarkRemoved() => holes++;

    /// <summary>
    /// Moves live entries down in place and keeps their order. With 5 entries of which 2 are dead,
    /// 3 move to slots 0 to 2, slots 3 and 4 are cleared and count becomes 3.
    /// </summary>
    internal static void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var o = objects[r];
            // The write index never passes the read index, so no unread entry is overwritten.
            if (o != null) objects[w++] = o;
        }
        Array.Clear(objects, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>A copy of the live list, safe to iterate while objects come and go.</summary>
    internal static List<SceneObject> Snapshot()
    {
        var list = new List<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o != null) list.Add(o);
        }
        return list;
    }

    /// <summary>
    /// Templates never show up in finds, even when inactive objects are asked for.
    /// </summary>
    static bool Visible(SceneObject o, bool includeInactive) =>
        !o.isDestroyed && !o.isTemplate && (includeInactive || o.activeInHierarchyFlag);

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o == null || !Visible(o, includeInactive)) continue;
            // T can be SceneObject itself, in which case the object is the match and not one of
            // its components.
            if (o is T so) return so;
            var list = o.components;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (c is T t && !c.isDestroyed) return t;
            }
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o == null || !Visible(o, includeInactive)) continue;
            // An object that matches is added once and its components are not looked at.
            if (o is T so) { result.Add(so); continue; }
            var list = o.components;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (c is T t && !c.isDestroyed) result.Add(t);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// A name with a slash is a path from a root; a plain name matches an active object at any
    /// depth.
    /// </summary>
    internal static SceneObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            // "a/b/c" gives the root name "a" and leaves "b/c" for Transform.Find; "/a" gives "a"
            // with no rest, so only a root can match.
            string first = slash < 0 ? path : path.Substring(0, slash);
            for (int i = 0; i < count; i++)
            {
                var o = objects[i];
                if (o == null || !Visible(o, false) || !ReferenceEquals(o.transformComponent.parentTransform, null) || o.name != first) continue;
                if (slash < 0) return o;
                var t = o.transformComponent.Find(path.Substring(slash + 1));
                // If the rest of the path is missing or inactive under this root, the scan goes on
                // to other roots of the same name.
                if (t != null && t.owner.activeInHierarchyFlag) return t.owner;
            }
            return null;
        }
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o != null && Visible(o, false) && o.name == name) return o;
        }
        return null;
    }

    internal static SceneObject? FindWithTag(string tag)
    {
        if (!Tags.IsDeclared(tag)) { Log.Error("SceneObject.FindWithTag: tag \"" + tag + "\" is not declared"); return null; }
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o != null && Visible(o, false) && o.tag == tag) return o;
        }
        return null;
    }

    internal static SceneObject[] FindAllWithTag(string tag)
    {
        if (!Tags.IsDeclared(tag)) { Log.Error("SceneObject.FindGameObjectsWithTag: tag \"" + tag + "\" is not declared"); return Array.Empty<SceneObject>(); }
        var result = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o != null && Visible(o, false) && o.tag == tag) result.Add(o);
        }
        return result.ToArray();
    }

    /// <summary>Root objects of a scene in creation order.</summary>
    internal static SceneObject[] Roots(Scene scene)
    {
        var result = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            // Inactive roots are included, unlike in the finds by name or tag.
            if (o != null && !o.isTemplate && ReferenceEquals(o.transformComponent.parentTransform, null) && o.sceneOf == scene) result.Add(o);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Counts the live roots of the target's scene that come before it. Gives -1 when no live root
    /// entry is the target, for example when it has a parent.
    /// </summary>
    internal static int RootIndex(SceneObject target)
    {
        int index = 0;
        for (int i = 0; i < count; i++)
        {
            var o = objects[i];
            if (o == null || !ReferenceEquals(o.transformComponent.parentTransform, null) || o.sceneOf != target.sceneOf) continue;
            if (ReferenceEquals(o, target)) return index;
            index++;
        }
        return -1;
    }

    /// <summary>
    /// Each object stores its own scene and template flag, so a move has to write both through the
    /// whole branch.
    /// </summary>
    internal static void SetSceneRecursive(SceneObject o, Scene scene, bool template)
    {
        o.sceneOf = scene;
        o.isTemplate = template;
        var children = o.transformComponent.children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].owner, scene, template);
    }

    internal static void KeepAcrossLoads(EngineObject? obj)
    {
        if (obj == null) return;
        SceneObject o = obj is Component c ? c.owner : (SceneObject)obj;
        if (o.isTemplate) { Log.Error("KeepAcrossLoads: a template cannot be kept across loads"); return; }
        // Keeping a child keeps its whole tree: the move starts at the root, so no tree is split
        // between two scenes.
        var root = o.transformComponent.root.owner;
        SetSceneRecursive(root, SceneManager.keptScene, false);
    }
}
