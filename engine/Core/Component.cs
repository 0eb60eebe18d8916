namespace Engine;

/// <summary>
/// A part of a scene object. Engine components (colliders, renderers, ...) get the internal
/// lifecycle hooks; game code derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;
    /// <summary>Woken (first activation) once.</summary>
    internal bool awoken;
    /// <summary>The enable hook ran and the disable hook has not run since.</summary>
    internal bool live;
    /// <summary>Waiting in the held-wake list.</summary>
    internal bool wakeHeld;
    /// <summary>Creation sequence number, the scene order.</summary>
    internal readonly long order = SceneRegistry.NextOrder();

    public SceneObject sceneObject => owner;
    public Transform transform => owner.transformComponent;

    public override string name { get => owner.name; set => owner.name = value; }

    public string tag { get => owner.tag; set => owner.tag = value; }
    public bool CompareTag(string tagName) => owner.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type type) => owner.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => owner.GetComponentsInParent<T>(includeInactive);
    public void SendMessage(string method, object? argument = null) => owner.SendMessage(method, argument);

    /// <summary>Whether the enable hook should run when the object is active (behaviours: <c>enabled</c>).</summary>
    internal virtual bool wantsEnable => true;

    // Engine-side lifecycle hooks; Behaviour maps them onto the script callbacks. An engine component
    // registers itself (with the physics world, the renderer lists) in EngineEnable and leaves in
    // EngineDisable; one with its own enabled flag overrides wantsEnable and calls NotifyEnabledChanged.
    internal void NotifyEnabledChanged() => Lifecycle.OnEnabledChanged(this);
    /// <summary>True while the enable hook is in force (enabled, object active, not destroyed).</summary>
    internal bool isLive => live;
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
}
