using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A scripted component with the lifecycle callbacks, coroutines and timed invokes.
/// Order of callbacks: see engine/README.md.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledFlag = true;
    internal bool started;
    internal bool inStartQueue;
    internal int runningCoroutines;
    internal int pendingInvokes;
    // Frame steps declared with `new` (hiding the virtual) are called through these.
    internal Action? fixedUpdateHook, updateHook, lateUpdateHook;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && owner.activeInHierarchyFlag;

    internal override bool wantsEnable => enabledFlag;

    /// <summary>True when this behaviour may receive frame callbacks now.</summary>
    internal bool canRun => started && enabledFlag && owner.activeInHierarchyFlag && !destroyPending && !isDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal override void EngineAwake() => Awake();
    internal override void EngineEnable() => OnEnable();
    internal override void EngineDisable() => OnDisable();
    internal override void EngineDestroy() => OnDestroy();

    internal void CallStart() => Start();
    internal void CallFixedUpdate() { if (fixedUpdateHook is not null) fixedUpdateHook(); else FixedUpdate(); }
    internal void CallUpdate() { if (updateHook is not null) updateHook(); else Update(); }
    internal void CallLateUpdate() { if (lateUpdateHook is not null) lateUpdateHook(); else LateUpdate(); }
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    // ---- coroutines ----

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it as its yields say.
    /// On an inactive object nothing runs (an error is logged) and a finished coroutine is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(this, routine);

    public void StopCoroutine(IEnumerator? routine) => Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => Invokes.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Invokes.Add(this, action, delay, rate);

    public void CancelInvoke() => Invokes.CancelAll(this);

    public void CancelInvoke(Action action) => Invokes.Cancel(this, action);

    public bool IsInvoking() => pendingInvokes > 0;

    public bool IsInvoking(Action action) => Invokes.IsInvoking(this, action);
}
