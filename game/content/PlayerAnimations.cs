using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The characters' animator: base states Idle, "Walk" (driven by "Speed"), HoldItem and
/// "WalkWithItem" for carrying, one humanoid clip per trigger of the player, and the "Face" layer's
/// "Blink". Every base clip writes the whole pose, so a cross-fade never leaves a limb where the last
/// clip put it.
/// </summary>
public static class PlayerAnimations
{
    /// <summary>Town characters' (and riders') parameters: they sit, wave while "Waving" holds, dance and hop.</summary>
    public const string SIT = "Sit", WAVING = "Waving", DANCE = "Dance", QUICK_JUMP = "QuickJump", SIT_ON_BIKE = "SitOnBike";
    /// <summary>The bath's hop in and out (the toilet's hop is the reactions' "Jump", the cook's clap theirs too).</summary>
    public const string JUMP_START = "JumpStart";
    /// <summary>A minigame's landing after "JumpStart", back at rest.</summary>
    public const string JUMP_LAND = "JumpLand";
    /// <summary>A tennis match: "Tennis" holds while it lasts; the swing, the serve and the sulk after a lost point.</summary>
    public const string TENNIS = "Tennis", HIT_BALL = "HitBall", SERVE = "Serve", LOOSE = "Loose";
    public const string IDLE = "Idle", HOLD_ITEM = "HoldItem", MINING = "Mining", CUTTING_TREE = "CuttingTree",
        THROW = "Throw", PICK_UP = "PickUp", EAT = "Eat", CATCH = "Catch", SHOW_BUTTERFLY = "ShowButterfly", HAPPY = "Happy";
    /// <summary>The rod held out over the water, and the pull that ends it.</summary>
    public const string FISHING = FishingActivity.TRIGGER_FISHING, FISHING_CATCH = FishingActivity.TRIGGER_FISHING_CATCH;
    /// <summary>The runner's states (its jump is "QuickJump"): a tumble on a crash (a win spins with the shared reactions).</summary>
    public const string RUNNER_FAIL = RunnerPlayerController.FAIL_TRIGGER;
    /// <summary>Above this "Speed" the walk plays.</summary>
    public const float WALK_THRESHOLD = 0.1f;
    public const float BLINK_LENGTH = 3.6f;
    const float Fade = 0.12f;

    static AnimatorController? controller;

    /// <summary>One controller for every character (built on first use).</summary>
    public static AnimatorController Controller => controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("Character");
        c.AddParameter(PlayerController.SPEED, AnimatorControllerParameterType.Float);
        foreach (var trigger in new[] { PlayerController.TRIGGER_INTERRUPT, PlayerController.TRIGGER_MINING, PlayerController.TRIGGER_CUTTING_TREE,
                     PlayerController.TRIGGER_THROW, PlayerController.TRIGGER_PICKUP, PlayerController.TRIGGER_EAT, PlayerController.TRIGGER_CATCH,
                     PlayerController.TRIGGER_SHOW_BUTTERFLY, PlayerController.TRIGGER_HAPPY, RUNNER_FAIL })
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        foreach (var trigger in new[] { SIT, DANCE, QUICK_JUMP, SIT_ON_BIKE, JUMP_START, JUMP_LAND, FISHING, FISHING_CATCH, HIT_BALL, SERVE, LOOSE })
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        c.AddParameter(WAVING, AnimatorControllerParameterType.Bool);
        // A ride's turn (−1 to 1) for the rider; the sitting clips do not lean with it yet.
        c.AddParameter(Mount.ANGLE, AnimatorControllerParameterType.Float);
        c.AddParameter(TENNIS, AnimatorControllerParameterType.Bool);

        var clips = new Dictionary<string, AnimationClip>
        {
            [IDLE] = HumanoidClips.Idle(),
            [PlayerController.WALK_STATE] = HumanoidClips.Walk(),
            [HOLD_ITEM] = Carrying(HumanoidClips.Idle(), HOLD_ITEM),
            [PlayerController.WALK_WITH_ITEM_STATE] = Carrying(HumanoidClips.Walk(), PlayerController.WALK_WITH_ITEM_STATE),
            [MINING] = Named(HumanoidClips.SwingTool(), MINING),
            [CUTTING_TREE] = Named(HumanoidClips.SwingTool(), CUTTING_TREE),
            [THROW] = HumanoidClips.Throw(null),
            [PICK_UP] = HumanoidClips.PickUp(null),
            [EAT] = HumanoidClips.Eat(),
            [CATCH] = HumanoidClips.Catch(),
            [SHOW_BUTTERFLY] = Named(HumanoidClips.Wave(), SHOW_BUTTERFLY),
            [HAPPY] = HumanoidClips.Happy("Callback"),
            [SIT] = HumanoidClips.Sit(),
            [SIT_ON_BIKE] = Named(HumanoidClips.Sit(), SIT_ON_BIKE),
            [WAVING] = HumanoidClips.Wave(),
            [DANCE] = Named(HumanoidClips.Happy(null), DANCE),
            [QUICK_JUMP] = Named(HumanoidClips.Jump(), QUICK_JUMP),
            [FISHING] = Named(HumanoidClips.Fish(), FISHING),
            [FISHING_CATCH] = Named(HumanoidClips.Catch(null), FISHING_CATCH),
            [RUNNER_FAIL] = RunnerFail(),
            [JUMP_START] = Named(HumanoidClips.Jump(), JUMP_START),
            [JUMP_LAND] = Named(HumanoidClips.Jump(), JUMP_LAND),
            [HIT_BALL] = Named(HumanoidClips.Throw(null), HIT_BALL),
            [SERVE] = Named(HumanoidClips.Throw(null), SERVE),
            [LOOSE] = Named(HumanoidClips.Catch(null), LOOSE),
        };
        foreach (var reaction in CharacterReactions.all) clips[reaction.state] = reaction.clip();
        Fit(clips.Values, PlayerSkinContent.HEIGHT);

        var sm = c.layers[0].stateMachine;
        var states = new Dictionary<string, AnimatorState>();
        foreach (var (name, clip) in clips) states[name] = sm.AddState(name, clip);
        sm.defaultState = states[IDLE];
        states[PlayerController.WALK_STATE].speedParameter = PlayerController.SPEED;
        states[PlayerController.WALK_WITH_ITEM_STATE].speedParameter = PlayerController.SPEED;

        Walks(states[IDLE], states[PlayerController.WALK_STATE]);
        Walks(states[HOLD_ITEM], states[PlayerController.WALK_WITH_ITEM_STATE]);

        OnTrigger(sm, states[IDLE], PlayerController.TRIGGER_INTERRUPT);
        OnTrigger(sm, states[MINING], PlayerController.TRIGGER_MINING);
        OnTrigger(sm, states[CUTTING_TREE], PlayerController.TRIGGER_CUTTING_TREE);
        OnTrigger(sm, states[THROW], PlayerController.TRIGGER_THROW);
        OnTrigger(sm, states[PICK_UP], PlayerController.TRIGGER_PICKUP);
        OnTrigger(sm, states[EAT], PlayerController.TRIGGER_EAT);
        OnTrigger(sm, states[CATCH], PlayerController.TRIGGER_CATCH);
        OnTrigger(sm, states[SHOW_BUTTERFLY], PlayerController.TRIGGER_SHOW_BUTTERFLY);
        OnTrigger(sm, states[HAPPY], PlayerController.TRIGGER_HAPPY);
        OnTrigger(sm, states[RUNNER_FAIL], RUNNER_FAIL);
        OnTrigger(sm, states[SIT], SIT);
        OnTrigger(sm, states[SIT_ON_BIKE], SIT_ON_BIKE);
        OnTrigger(sm, states[DANCE], DANCE);
        OnTrigger(sm, states[QUICK_JUMP], QUICK_JUMP);
        OnTrigger(sm, states[FISHING], FISHING);
        OnTrigger(sm, states[FISHING_CATCH], FISHING_CATCH);
        OnTrigger(sm, states[JUMP_START], JUMP_START);
        OnTrigger(sm, states[JUMP_LAND], JUMP_LAND);
        foreach (var tennis in new[] { HIT_BALL, SERVE, LOOSE })
        {
            OnTrigger(sm, states[tennis], tennis);
            Then(states[tennis], states[IDLE], 0.95f);
        }
        var wave = sm.AddAnyStateTransition(states[WAVING]);
        wave.AddCondition(AnimatorConditionMode.If, 0, WAVING);
        wave.canTransitionToSelf = false;
        wave.duration = Fade;
        states[WAVING].AddTransition(states[IDLE]).AddCondition(AnimatorConditionMode.IfNot, 0, WAVING);

        Then(states[PICK_UP], states[HOLD_ITEM], 0.95f);
        Then(states[THROW], states[IDLE], 0.95f);
        Then(states[EAT], states[IDLE], 0.95f);
        Then(states[CATCH], states[IDLE], 0.95f);
        Then(states[SHOW_BUTTERFLY], states[IDLE], 0.95f);
        Then(states[DANCE], states[IDLE], 0.95f);
        Then(states[QUICK_JUMP], states[IDLE], 0.95f);
        Then(states[FISHING_CATCH], states[IDLE], 0.95f);
        Then(states[JUMP_LAND], states[IDLE], 0.95f);
        // The hop lands in the rest pose unless the bath moves on first.
        Then(states[JUMP_START], states[IDLE], 0.95f);
        // After the finishing event at the very end.
        Then(states[HAPPY], states[IDLE], 1f);
        foreach (var reaction in CharacterReactions.all)
        {
            c.AddParameter(reaction.trigger, AnimatorControllerParameterType.Trigger);
            OnTrigger(sm, states[reaction.state], reaction.trigger);
            Then(states[reaction.state], states[IDLE], 0.95f);
        }
        // The tumble holds until the next trigger.

        var face = c.AddLayer(Skin.FACE_LAYER);
        var blink = face.stateMachine.AddState(Skin.BLINK_STATE, Blink());
        face.stateMachine.defaultState = blink;
        return c;
    }

    /// <summary>A bump and a tumble onto the bottom, arms out, after running into an obstacle.</summary>
    static AnimationClip RunnerFail() => new ClipBuilder(RUNNER_FAIL, 0.6f, false)
        .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (0.3f, 0.55f), (1, 0.22f))
        .Pose(HumanoidRig.Spine, 'x', (0, 0), (0.35f, -30f), (1, -18f))
        .Pose(HumanoidRig.LegL, 'x', (0, 0), (1, -80f))
        .Pose(HumanoidRig.LegR, 'x', (0, 0), (1, -70f))
        .Pose(HumanoidRig.ArmL, 'z', (0, -6f), (0.35f, -120f), (1, -70f))
        .Pose(HumanoidRig.ArmR, 'z', (0, 6f), (0.35f, 120f), (1, 70f))
        .Pose(HumanoidRig.Head, 'z', (0, 0), (0.5f, 12f), (1, 8f));

    static AnimationClip Named(AnimationClip clip, string name)
    {
        clip.name = name;
        return clip;
    }

    /// <summary>The clip with both arms held forward round a carried item.</summary>
    static AnimationClip Carrying(AnimationClip clip, string name)
    {
        clip.name = name;
        float len = clip.length;
        foreach (var arm in new[] { HumanoidRig.ArmL, HumanoidRig.ArmR })
        {
            clip.SetCurve(arm, typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0, len, -70));
            clip.SetCurve(arm, typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0, len, 0));
        }
        return clip;
    }

    /// <summary>
    /// Scales the clips' moves to a figure of <paramref name="height"/> and gives every clip a rest value
    /// for each channel another clip animates, so every base state writes the whole pose.
    /// </summary>
    static void Fit(IEnumerable<AnimationClip> clips, float height)
    {
        var all = clips.ToList();
        foreach (var clip in all)
            foreach (var curve in clip.Curves.ToList())
            {
                if (!curve.property.StartsWith("localPosition", StringComparison.Ordinal)) continue;
                var keys = curve.curve.keys;
                for (int i = 0; i < keys.Length; i++)
                    keys[i] = new Keyframe(keys[i].time, keys[i].value * height, keys[i].inTangent * height, keys[i].outTangent * height);
                clip.SetCurve(curve.path, curve.type, curve.property, new AnimationCurve(keys));
            }
        var channels = all.SelectMany(c => c.Curves).Select(c => (c.path, c.property)).Distinct().ToList();
        foreach (var clip in all)
        {
            float len = clip.length;
            foreach (var (path, property) in channels)
            {
                if (clip.Curves.Any(c => c.path == path && c.property == property)) continue;
                float rest = property == "localPosition.y" && path == HumanoidRig.Hips ? 0.5f * height : 0f;
                clip.SetCurve(path, typeof(Transform), property, AnimationCurve.Constant(0, len, rest));
            }
        }
    }

    static void Walks(AnimatorState still, AnimatorState walking)
    {
        still.AddTransition(walking).AddCondition(AnimatorConditionMode.Greater, WALK_THRESHOLD, PlayerController.SPEED).duration = Fade;
        walking.AddTransition(still).AddCondition(AnimatorConditionMode.Less, WALK_THRESHOLD, PlayerController.SPEED).duration = Fade;
    }

    static void OnTrigger(AnimatorStateMachine sm, AnimatorState to, string trigger)
    {
        var t = sm.AddAnyStateTransition(to);
        t.AddCondition(AnimatorConditionMode.If, 0, trigger);
        t.duration = Fade;
    }

    static void Then(AnimatorState from, AnimatorState to, float exitTime)
    {
        var t = from.AddTransition(to, true);
        t.hasExitTime = true;
        t.exitTime = exitTime;
        t.duration = Fade;
    }

    /// <summary>The eyes close for a moment near the end of each loop.</summary>
    static AnimationClip Blink()
    {
        var clip = new AnimationClip(Skin.BLINK_STATE) { wrapMode = WrapMode.Loop, length = BLINK_LENGTH };
        float open = PlayerSkinContent.EYE_OPEN, l = BLINK_LENGTH;
        var keys = new[]
        {
            new Keyframe(0, open), new Keyframe(l - 0.26f, open), new Keyframe(l - 0.17f, 0.12f), new Keyframe(l - 0.08f, open), new Keyframe(l, open),
        };
        foreach (var eye in new[] { PlayerSkinContent.EYE_L, PlayerSkinContent.EYE_R })
            clip.SetCurve(eye, typeof(Transform), "localScale.y", new AnimationCurve(keys));
        return clip;
    }
}
