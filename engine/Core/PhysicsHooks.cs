using Engine.Physics;

namespace Engine;

/// <summary>
/// Where the physics module plugs into the frame: <see cref="Step"/> runs once per fixed step, after
/// every FixedUpdate and before WaitForFixedUpdate resumes; the physics step reports contacts through
/// the Send* helpers, which call the callbacks on every behaviour of the target object (disabled
/// behaviours included, so a script can enable itself from a contact).
/// </summary>
public static class PhysicsHooks
{
    /// <summary>The physics step, given the fixed step length in seconds. Not cleared by a statics reset.</summary>
    public static Action<float>? Step;

    public static void SendTriggerEnter(SceneObject target, Collider other) => Dispatch(target, 0, other, null);
    public static void SendTriggerStay(SceneObject target, Collider other) => Dispatch(target, 1, other, null);
    public static void SendTriggerExit(SceneObject target, Collider other) => Dispatch(target, 2, other, null);
    public static void SendCollisionEnter(SceneObject target, Collision collision) => Dispatch(target, 3, null, collision);
    public static void SendCollisionStay(SceneObject target, Collision collision) => Dispatch(target, 4, null, collision);
    public static void SendCollisionExit(SceneObject target, Collision collision) => Dispatch(target, 5, null, collision);

    static void Dispatch(SceneObject target, int kind, Collider? other, Collision? collision)
    {
        if (target == null || !target.activeInHierarchyFlag || target.destroyPending) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed || b.destroyPending || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.CallTriggerEnter(other!); break;
                    case 1: b.CallTriggerStay(other!); break;
                    case 2: b.CallTriggerExit(other!); break;
                    case 3: b.CallCollisionEnter(collision!); break;
                    case 4: b.CallCollisionStay(collision!); break;
                    default: b.CallCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
