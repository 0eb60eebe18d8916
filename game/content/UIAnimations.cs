using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The interface's motions as animator controllers: pop-ins that scale from 0 with a small
/// overshoot, pop-outs, and the full-screen cover of a scene change.
/// </summary>
public static class UIAnimations
{
    public const float POP_IN_TIME = 0.3f;
    public const float POP_OUT_TIME = 0.2f;
    public const float COVER_TIME = 0.45f;
    /// <summary>The cover lifts this long after a scene starts.</summary>
    public const float REVEAL_TIME = 0.4f;

    /// <summary>Scales the child at <paramref name="path"/> through (time, scale) keys.</summary>
    public static AnimationClip ScaleClip(string name, string path, float length, params (float at, float scale)[] keys)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Clamp, length = length };
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].at * length, keys[i].scale, 0, 0);
        foreach (var axis in "xyz")
            clip.SetCurve(path, typeof(Transform), "localScale." + axis, new AnimationCurve(frames));
        return clip;
    }

    public static AnimationClip PopIn(string name, string path) =>
        ScaleClip(name, path, POP_IN_TIME, (0, 0), (0.7f, 1.1f), (1, 1));

    public static AnimationClip PopOut(string name, string path) =>
        ScaleClip(name, path, POP_OUT_TIME, (0, 1), (0.3f, 1.08f), (1, 0));

    static AnimatorState State(AnimatorController controller, string name, AnimationClip clip)
        => controller.layers[0].stateMachine.AddState(name, clip);

    /// <summary>From any state straight to <paramref name="to"/> when <paramref name="trigger"/> fires.</summary>
    internal static AnimatorStateTransition OnTrigger(AnimatorController controller, AnimatorState to, string trigger)
        => OnTrigger(controller.layers[0].stateMachine, to, trigger);

    /// <summary>From any state of <paramref name="sm"/> to <paramref name="to"/>, blending over <paramref name="duration"/>, when <paramref name="trigger"/> fires.</summary>
    internal static AnimatorStateTransition OnTrigger(AnimatorStateMachine sm, AnimatorState to, string trigger, float duration = 0)
    {
        var t = sm.AddAnyStateTransition(to);
        t.duration = duration;
        t.AddCondition(AnimatorConditionMode.If, 0, trigger);
        return t;
    }

    /// <summary>From each of <paramref name="from"/> straight to <paramref name="to"/> while the bool <paramref name="flag"/> is <paramref name="value"/>.</summary>
    internal static void WhileBool(string flag, bool value, AnimatorState to, params AnimatorState[] from)
    {
        foreach (var state in from)
        {
            var t = state.AddTransition(to);
            t.duration = 0;
            t.AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0, flag);
        }
    }

    /// <summary>A controller that only plays <paramref name="clip"/> (a loop: a roll, a cheer; or once: a burst).</summary>
    public static AnimatorController Playing(string name, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        c.layers[0].stateMachine.defaultState = State(c, clip.name, clip);
        return c;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once its clip has played.</summary>
    internal static void After(AnimatorState from, AnimatorState to)
    {
        var t = from.AddTransition(to);
        t.hasExitTime = true;
        t.exitTime = 1;
        t.duration = 0;
    }

    /// <summary>A "Speed" float: above 0.1 the walk plays, below it the rest.</summary>
    internal static void WalkBySpeed(AnimatorState idle, AnimatorState walk, float fade = 0.15f)
    {
        var go = idle.AddTransition(walk);
        go.duration = fade;
        go.AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed");
        var stop = walk.AddTransition(idle);
        stop.duration = fade;
        stop.AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed");
    }

    /// <summary>
    /// A pop-up window: pops in whenever it is shown, out on <see cref="PopUpWindow.OUT_TRIGGER"/>, then
    /// rests in <see cref="PopUpWindow.DISABLED_STATE"/>.
    /// </summary>
    public static AnimatorController PopUpWindow(string path)
    {
        var c = new AnimatorController("PopUpWindow");
        c.AddParameter(Game.PopUpWindow.OUT_TRIGGER, AnimatorControllerParameterType.Trigger);
        var popIn = State(c, "popup_in", PopIn("popup_in", path));
        var popOut = State(c, "popup_out", PopOut("popup_out", path));
        var disabled = State(c, Game.PopUpWindow.DISABLED_STATE, ScaleClip(Game.PopUpWindow.DISABLED_STATE, path, 0.1f, (0, 0), (1, 0)));
        c.layers[0].stateMachine.defaultState = popIn;
        OnTrigger(c, popOut, Game.PopUpWindow.OUT_TRIGGER);
        After(popOut, disabled);
        return c;
    }

    /// <summary>The pause menu: "Enable" pops the card in and then stops the clock, "Disable" pops it out and hides the menu.</summary>
    public static AnimatorController PauseMenu(string path)
    {
        var c = new AnimatorController("PauseScreen");
        c.AddParameter(PauseScreen.ENABLE_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(PauseScreen.DISABLE_TRIGGER, AnimatorControllerParameterType.Trigger);
        var closed = State(c, "closed", ScaleClip("closed", path, 0.1f, (0, 0), (1, 0)));
        var openClip = PopIn("open", path);
        openClip.AddEvent(POP_IN_TIME, nameof(PauseScreen.StopTime));
        var closeClip = PopOut("close", path);
        closeClip.AddEvent(POP_OUT_TIME, nameof(PauseScreen.HidePanel));
        var open = State(c, "open", openClip);
        var close = State(c, "close", closeClip);
        c.layers[0].stateMachine.defaultState = closed;
        OnTrigger(c, open, PauseScreen.ENABLE_TRIGGER);
        OnTrigger(c, close, PauseScreen.DISABLE_TRIGGER);
        return c;
    }

    /// <summary>A model at rest that pops in (0 → 1.1 → 1) on <paramref name="trigger"/>: the child at <paramref name="path"/> scales.</summary>
    public static AnimatorController PopOnTrigger(string name, string path, string trigger, float time = 0.45f)
    {
        var c = new AnimatorController(name);
        c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var rest = State(c, "Idle", ScaleClip("Idle", path, 0.1f, (0, 1), (1, 1)));
        var pop = State(c, trigger, ScaleClip(trigger, path, time, (0, 0), (0.7f, 1.1f), (1, 1)));
        c.layers[0].stateMachine.defaultState = rest;
        OnTrigger(c, pop, trigger);
        After(pop, rest);
        return c;
    }

    /// <summary>The scene-change cover: lifts when the scene starts; "play" closes it and then loads the next scene.</summary>
    public static AnimatorController SceneCover(string path)
    {
        var c = new AnimatorController("Transition");
        c.AddParameter(Transition.PLAY_TRIGGER, AnimatorControllerParameterType.Trigger);
        var reveal = State(c, "reveal", ScaleClip("reveal", path, REVEAL_TIME, (0, 1), (1, 0)));
        var coverClip = ScaleClip("cover", path, COVER_TIME, (0, 0), (1, 1));
        coverClip.AddEvent(COVER_TIME, nameof(Transition.LoadScene));
        var cover = State(c, "cover", coverClip);
        c.layers[0].stateMachine.defaultState = reveal;
        OnTrigger(c, cover, Transition.PLAY_TRIGGER);
        return c;
    }

    /// <summary>A card under <paramref name="path"/> that pops in while the bool <paramref name="enabled"/> holds and shrinks away when it is cleared.</summary>
    public static AnimatorController EnabledPanel(string name, string path, string enabled = "Enabled")
    {
        var c = new AnimatorController(name);
        c.AddParameter(enabled, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var hidden = sm.AddState("Hidden", ScaleClip("Hidden", path, 0.1f, (0, 0), (1, 0)));
        var shown = sm.AddState("Shown", PopIn("Shown", path));
        sm.defaultState = hidden;
        hidden.AddTransition(shown).AddCondition(AnimatorConditionMode.If, 0, enabled);
        shown.AddTransition(hidden).AddCondition(AnimatorConditionMode.IfNot, 0, enabled);
        return c;
    }
}
