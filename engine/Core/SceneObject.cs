/*
 * Holds the identity, active state and component list of one scene object, and answers component
 * searches on it, its descendants and its ancestors. Construction creates the transform first,
 * registers the object with SceneRegistry and only then adds the requested components. The tree
 * itself lives in the transforms, so searches step through children or parentTransform and come
 * back through owner. Changes to the active flag or the components are passed to Lifecycle, while
 * static finds go to SceneRegistry.
 */
namespace Engine;

/// <summary>
/// An object of a scene: name, tag, layer, active flag, a transform and components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    string objectName;
    string objectTag = Tags.Untagged;
    int objectLayer;
    /// <summary>
    /// The object's own switch. Under an inactive parent it can be true while activeInHierarchyFlag
    /// is false.
    /// </summary>
    internal bool activeSelfFlag = true;
    /// <summary>Cached: active itself and every ancestor active, and not a template.</summary>
    internal bool activeInHierarchyFlag;
    /// <summary>
    /// The transform is the first entry, added by the constructor; the rest follow in the order
    /// they were added.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Transform transformComponent = null!;
    internal Scene sceneOf;
    /// <summary>Part of a registered template: outside every scene, never woken.</summary>
    internal bool isTemplate;
    /// <summary>Creation sequence number, the scene order.</summary>
    internal readonly long order;

    /// <summary>
    /// Adds the components in argument order, skipping transform types because the chained
    /// constructor has already made the transform.
    /// </summary>
    public SceneObject(string name = "SceneObject", params Type[] components)
        : this(PickTransformType(components), name)
    {
        foreach (var t in components)
        {
            if (typeof(Transform).IsAssignableFrom(t)) continue;
            AddComponent(t);
        }
    }

    // Parameters in this order so that friend assemblies calling new SceneObject("x", typeof(T))
    // still reach the public params constructor.
    internal SceneObject(Type transformType, string name)
    {
        objectName = name;
        order = SceneRegistry.NextOrder();
        // Objects made while a template is being built become templates, with no scene and not
        // active.
        isTemplate = SceneRegistry.templateBuildDepth > 0;
        sceneOf = isTemplate ? default : SceneManager.activeScene;
        var tr = (Transform)ComponentFactory.Create(transformType);
        transformComponent = tr;
        tr.owner = this;
        components.Add(tr);
        // A new object has no parent and its own flag is on, so only being a template keeps it
        // inactive.
        activeInHierarchyFlag = !isTemplate;
        SceneRegistry.Add(this);
    }

    /// <summary>
    /// Writes the fields directly, without the setters' checks and log entries.
    /// </summary>
    internal void CopyTagAndLayer(SceneObject src)
    {
        objectTag = src.objectTag;
        objectLayer = src.objectLayer;
    }

    /// <summary>
    /// The first Transform type in the list wins; without one, a plain Transform is used.
    /// </summary>
    static Type PickTransformType(Type[] components)
    {
        foreach (var t in components)
            if (typeof(Transform).IsAssignableFrom(t)) return t;
        return typeof(Transform);
    }

    public override string name
    {
        get => objectName;
        set
        {
            // Null is stored as an empty string, and setting the same name again reports no
            // hierarchy change.
            string next = value ?? "";
            if (next == objectName) return;
            objectName = next;
            transformComponent.HierarchyChanged();
        }
    }

    public Transform transform => transformComponent;

    public string tag
    {
        get => objectTag;
        set
        {
            // An undeclared tag is logged and the old tag stays.
            if (!Tags.IsDeclared(value)) { Log.Error("SceneObject.tag: tag \"" + value + "\" is not declared"); return; }
            objectTag = value;
        }
    }

    public bool CompareTag(string tagName)
    {
        // An undeclared name is logged and gives false, so a misspelt tag shows up in the log.
        if (!Tags.IsDeclared(tagName)) { Log.Error("SceneObject.CompareTag: tag \"" + tagName + "\" is not declared"); return false; }
        return string.Equals(objectTag, tagName, StringComparison.Ordinal);
    }

    /// <summary>Layer number, 0..31.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            // An out-of-range value such as 32 is logged and the old layer stays.
            if (value < 0 || value > 31) { Log.Error("SceneObject.layer: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not in 0..31"); return; }
            objectLayer = value;
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !isDestroyed;

    /// <summary>The scene this object belongs to (templates: an invalid scene).</summary>
    public Scene scene => sceneOf;

    public void SetActive(bool value)
    {
        // Setting the current value does nothing, so activity is refreshed only on a real change.
        if (isDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Lifecycle.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Checks everything before creating, so a rejected call leaves the object unchanged.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("AddComponent: " + type.Name + " is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("AddComponent: an object has exactly one transform", nameof(type));
        if (isDestroyed) throw new InvalidOperationException("AddComponent: \"" + objectName + "\" has been destroyed");
        var c = ComponentFactory.Create(type);
        c.owner = this;
        components.Add(c);
        transformComponent.HierarchyChanged();
        // Comes last, when the owner is set and the component is in the list, so lifecycle code
        // can already find it there.
        Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Unlike AddComponent, it reports nothing to the hierarchy or Lifecycle; ObjectCloner
    /// registers behaviours itself and fills the fields later.
    /// </summary>
    internal void AttachClone(Component c)
    {
        c.owner = this;
        components.Add(c);
    }

    /// <summary>
    /// Returns the first live match in list order. T may be an interface, since the test is a type
    /// check on each component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].isDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // On failure the out value is null despite its non-nullable type, so callers must check
        // the result first.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return result.ToArray();
    }

    void CollectOwn<T>(List<T> into) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) into.Add(t);
    }

    /// <summary>First match on this object or its descendants (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transformComponent.children;
        for (int i = 0; i < children.Count; i++)
        {
            // Searches the child's whole branch before the next sibling, so a grandchild under the
            // first child is found before a match on the second.
            var found = children[i].owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list in the order GetComponentInChildren searches, so one list
    /// serves the whole recursion.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        CollectOwn(into);
        var children = transformComponent.children;
        for (int i = 0; i < children.Count; i++)
            children[i].owner.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, so the nearest match wins.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformComponent; !ReferenceEquals(t, null); t = t.parentTransform)
        {
            var o = t.owner;
            // Goes on upwards instead of stopping, because an inactive object can have active
            // ancestors.
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = transformComponent; !ReferenceEquals(t, null); t = t.parentTransform)
        {
            if (!includeInactive && !t.owner.activeInHierarchy) continue;
            t.owner.CollectOwn(result);
        }
        return result.ToArray();
    }

    /// <summary>Calls the method of that name on every behaviour of this object.</summary>
    public void SendMessage(string method, object? argument = null) => Messaging.Send(this, method, argument);

    // ---- finding ----

    /// <summary>First active object with that name, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string name) => SceneRegistry.FindByName(name);

    public static SceneObject? FindWithTag(string tag) => SceneRegistry.FindWithTag(tag);

    /// <summary>
    /// An undeclared tag gives an empty array, where FindWithTag gives null; both log it.
    /// </summary>
    public static SceneObject[] FindGameObjectsWithTag(string tag) => SceneRegistry.FindAllWithTag(tag);
}
