namespace Engine.UI;

/// <summary>Delivers an event to the handlers on an object, or to the nearest object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every active handler of type T on <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target!.activeInHierarchy) return false;
        bool any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (!IsActive(h)) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>Executes on the first object from <paramref name="root"/> upward that handles T; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, call);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an active handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root!.transform; t != null; t = t.parent)
        {
            if (t.sceneObject == null) break;
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.activeInHierarchy) return false;
        foreach (var h in obj.GetComponents<T>()) if (IsActive(h)) return true;
        return false;
    }

    private static bool IsActive(object handler) => handler is not Behaviour b || b.isActiveAndEnabled;
}
