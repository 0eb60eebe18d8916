using System.Numerics;
using Engine;
using Engine.Animation;
using VexaWORKS;

namespace Game.Tests.Town;

/// <summary>Helpers of the town tests on top of <see cref="GameRun"/>: the inventory's counts and a bare flying piece.</summary>
public static class TownRun
{
    public static int Count(ResourceSystem.RESOURCE_TYPE type)
    {
        var record = Inventory.ReturnResourceFromInventoryByType(type);
        return record != null ? record.resourceCount : 0;
    }

    /// <summary>A small object in the world that can fly to the HUD; <paramref name="withDestroyTrigger"/> gives it an animator with "Destroy".</summary>
    public static SceneObject Piece(Vector3 at, bool withDestroyTrigger = false)
    {
        var o = new SceneObject("Piece");
        o.transform.position = at;
        if (withDestroyTrigger)
        {
            var c = new AnimatorController("Piece");
            c.AddParameter(ResourceSystem.DESTROY_TRIGGER, AnimatorControllerParameterType.Trigger);
            c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Idle", new AnimationClip("Idle") { length = 1 });
            o.AddComponent<Animator>().runtimeAnimatorController = c;
        }
        return o;
    }

    /// <summary>Rewarded ads on for the rest of the test (the mediation counts as enabled).</summary>
    public static void RewardedAdsOn() => AdServices.state = AdServices.STATE_ENABLED;

    public static void RewardedAdsOff() => AdServices.state = AdServices.STATE_DISABLED;
}
