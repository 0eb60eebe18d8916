/*
 * Exercises the animator's state machine, clip events, layers, property writing and cloning, and
 * the legacy single-clip component. Most tests build a small figure, fill a controller with states
 * and parameters, assign it, and let the host step in fixed time slices before reading the state
 * or the pose. Others jump to a time with Play and write the pose with a zero-length Update, which
 * keeps the expected values exact. A first host step usually comes before any Play or trigger,
 * because the animator starts on its first frame. EventRecorder and FadeReceiver stand at the
 * receiving end and note what reaches them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>Receives clip events by name.</summary>
public sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Holds the calls in the order they came, a text argument joined on as in "Middle:half". Clip
    /// events find the private methods below by name, so renaming one means changing the AddEvent
    /// calls too.
    /// </summary>
    public readonly List<string> calls = new();
    void Begin() => calls.Add("Begin");
    void Middle(string label) => calls.Add("Middle:" + label);
    void End() => calls.Add("End");
    void Callback() => calls.Add("Callback");
    public int Count(string name) => calls.Count(c => c == name);
}

public sealed class AnimatorTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a clip that turns the object at the path about x, linearly between two angles in
    /// degrees over the given seconds. Equal angles give a constant pose, which makes blends easy
    /// to predict. A clip that does not loop is clamped.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop, string path = "Arm", float from = 0, float to = 90)
    {
        var c = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Clamp };
        c.SetCurve(path, typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0, from, length, to));
        return c;
    }

    (SceneObject obj, Animator animator, AnimatorController controller) Figure()
    {
        // Builds Figure with the children Arm and Head, and Mouth below Head; these names are the
        // paths the curves use.
        var obj = new SceneObject("Figure");
        var arm = new SceneObject("Arm");
        arm.transform.SetParent(obj.transform, false);
        var head = new SceneObject("Head");
        head.transform.SetParent(obj.transform, false);
        var mouth = new SceneObject("Mouth");
        mouth.transform.SetParent(head.transform, false);
        // The controller is returned without being assigned, so that a test can add its states and
        // parameters before the animator sees it.
        var controller = new AnimatorController("Test");
        var animator = obj.AddComponent<Animator>();
        return (obj, animator, controller);
    }

    [Fact]
    public void Trigger_fires_one_transition_and_is_consumed()
    {
        var (obj, animator, c) = Figure();
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", Clip("idle", 1, true));
        var jump = sm.AddState("Jump", Clip("jump", 0.5f, false));
        // AddCondition returns the transition, so the chain ends by setting its duration. Zero
        // makes the switch immediate, with no cross-fade to wait for.
        idle.AddTransition(jump).AddCondition(AnimatorConditionMode.If, 0, "Jump").duration = 0;
        var back = jump.AddTransition(idle, defaultExitTime: true);
        // An exit time of 1 is the end of the clip, so the way back opens after the half second of
        // the jump, without any condition.
        back.exitTime = 1f; back.duration = 0;
        animator.runtimeAnimatorController = c;

        host.Step(3, 1 / 30f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetTrigger("Jump");
        host.Step(1, 1 / 30f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(animator.GetTrigger("Jump"));
        // One second passes, twice the length of the jump. A trigger still set would have sent
        // Idle straight back into Jump.
        host.Step(30, 1 / 30f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "returned after the jump and did not jump again");

        animator.SetTrigger("Jump");
        // Set and reset before any step runs, so no transition gets to see the trigger.
        animator.ResetTrigger("Jump");
        host.Step(2, 1 / 30f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Bools_and_floats_drive_conditions()
    {
        var (_, animator, c) = Figure();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Sitting", AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", Clip("idle", 1, true));
        var walk = sm.AddState("Walk", Clip("walk", 1, true));
        var sit = sm.AddState("Sit", Clip("sit", 1, false));
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed").duration = 0;
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed").duration = 0;
        // Sit can be reached from Idle only; Walk has no transition of its own for Sitting.
        idle.AddTransition(sit).AddCondition(AnimatorConditionMode.If, 0, "Sitting").duration = 0;
        sit.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Sitting").duration = 0;
        animator.runtimeAnimatorController = c;

        // Anything that is neither Idle nor Walk is reported as Sit, which is enough with these
        // three states.
        string State() => animator.GetCurrentAnimatorStateInfo(0).IsName("Idle") ? "Idle" : animator.GetCurrentAnimatorStateInfo(0).IsName("Walk") ? "Walk" : "Sit";
        host.Step(2, 1 / 30f);
        // 0.05 is not above the threshold of 0.1, so the figure stays in Idle; 0.5 then passes it.
        animator.SetFloat("Speed", 0.05f); host.Step(2, 1 / 30f); Assert.Equal("Idle", State());
        animator.SetFloat("Speed", 0.5f); host.Step(2, 1 / 30f); Assert.Equal("Walk", State());
        // Sitting is set, but Speed still holds the figure in Walk.
        animator.SetBool("Sitting", true); host.Step(2, 1 / 30f); Assert.Equal("Walk", State());
        // Two hops happen within these two steps: Walk to Idle because Speed is below 0.1, then
        // Idle to Sit because the bool is still set. Unlike a trigger, the bool is not consumed.
        animator.SetFloat("Speed", 0f); host.Step(2, 1 / 30f); Assert.Equal("Sit", State());
        Assert.True(animator.GetBool("Sitting"));
        animator.SetBool("Sitting", false); host.Step(2, 1 / 30f); Assert.Equal("Idle", State());
    }

    /// <summary>
    /// At 7 frames a second the middle event falls between two frames (3/7 ≈ 0.43 and 4/7 ≈ 0.57),
    /// so events must be found by the span a frame crosses, not by an exact time.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(7)]
    public void Events_at_start_middle_and_end_fire_once_per_loop(int fps)
    {
        var (obj, animator, c) = Figure();
        var rec = obj.AddComponent<EventRecorder>();
        var clip = Clip("loop", 1f, true);
        clip.AddEvent(0f, "Begin");
        clip.AddEvent(0.5f, "Middle", "half");
        clip.AddEvent(1f, "End");
        c.layers[0].stateMachine.AddState("Loop", clip);
        animator.runtimeAnimatorController = c;
        host.Step(1, 1f / fps); // the animator starts on its first frame
        // Drops what the starting frame fired, so that counting begins with the Play at time zero.
        rec.calls.Clear();
        animator.Play("Loop", 0, 0f);
        // 3.25 loops, rounded up to whole frames.
        int frames = (int)MathF.Ceiling(3.25f * fps);
        // This is 98 frames at 30 a second and 23 at 7, about 3.27 and 3.29 loops. Begin falls at
        // 0, 1, 2 and 3 seconds, Middle at 0.5, 1.5 and 2.5, and End at 1, 2 and 3, hence 4, 3 and
        // 3.
        host.Step(frames, 1f / fps);
        Assert.Equal(4, rec.Count("Begin"));
        Assert.Equal(3, rec.Count("Middle:half"));
        Assert.Equal(3, rec.Count("End"));
        // Order within each pass: Begin, Middle, End.
        Assert.Equal(new[] { "Begin", "Middle:half", "End", "Begin" }, rec.calls.Take(4));
    }

    [Fact]
    public void Events_of_a_non_looping_clip_fire_once_even_when_a_frame_skips_them()
    {
        var (obj, animator, c) = Figure();
        var rec = obj.AddComponent<EventRecorder>();
        var clip = Clip("swing", 0.6f, false);
        clip.AddEvent(0.31f, "Callback");
        clip.AddEvent(0.33f, "Callback");
        clip.AddEvent(0.6f, "End");
        c.layers[0].stateMachine.AddState("Swing", clip);
        animator.runtimeAnimatorController = c;
        // The frame from 0.25 to 0.5 s jumps over both callbacks at 0.31 and 0.33, and each must
        // still fire. The steps run on to about 2.5 s, far past the clip's end at 0.6, and End
        // must not come again.
        host.Step(10, 0.25f);
        Assert.Equal(2, rec.Count("Callback"));
        Assert.Equal(1, rec.Count("End"));
    }

    [Fact]
    public void An_end_event_fires_once_when_a_step_lands_exactly_on_an_exit_time_of_one()
    {
        var (obj, animator, c) = Figure();
        var rec = obj.AddComponent<EventRecorder>();
        var sm = c.layers[0].stateMachine;
        var flash = Clip("flash", 0.25f, false);
        flash.AddEvent(0.25f, "End");
        var a = sm.AddState("Flash", flash);
        var rest = sm.AddState("Rest", Clip("rest", 0.1f, false));
        var t = a.AddTransition(rest);
        // No condition is added, so the exit time alone makes the figure leave Flash.
        t.hasExitTime = true;
        t.exitTime = 1;
        t.duration = 0;
        animator.runtimeAnimatorController = c;
        // 15 steps of 1/60 s reach the clip's end exactly, and the same step leaves for the rest.
        host.Step(30, 1f / 60f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
        // The event and the exit share one moment. Leaving must not swallow the event, and
        // finishing the old clip must not fire it a second time.
        Assert.Equal(1, rec.Count("End"));
    }

    [Fact]
    public void Current_state_name_changes_when_the_cross_fade_ends()
    {
        var (obj, animator, c) = Figure();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // Both clips hold a constant angle, 0° and 60°, so the arm's angle shows the weight of the
        // blend directly.
        var a = sm.AddState("A", Clip("a", 1, true, from: 0, to: 0));
        var b = sm.AddState("B", Clip("b", 1, true, from: 60, to: 60));
        var t = a.AddTransition(b);
        t.AddCondition(AnimatorConditionMode.If, 0, "Go");
        t.duration = 0.5f;
        animator.runtimeAnimatorController = c;
        host.Step(2, 0.05f);
        animator.SetTrigger("Go");
        // Five steps are 0.25 s, half of the 0.5 s cross-fade. During the fade the old state stays
        // current and the new one is reported as next.
        host.Step(5, 0.05f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        float midAngle = Mathx.ToEuler(obj.transform.Find("Arm")!.localRotation).X;
        // Half of 60° is 30°; the wide range leaves room for a step more or less of blending.
        Assert.InRange(midAngle, 15f, 45f);
        // With these, 11 steps or 0.55 s have passed since the trigger, just beyond the fade, so B
        // becomes current and its pose counts in full.
        host.Step(6, 0.05f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(60f, Mathx.ToEuler(obj.transform.Find("Arm")!.localRotation).X, 1);
    }

    [Fact]
    public void Play_on_the_face_layer_at_a_normalised_time()
    {
        var (obj, animator, c) = Figure();
        c.layers[0].stateMachine.AddState("Idle", Clip("idle", 1, true, from: 10, to: 10));
        var face = c.AddLayer("Face");
        face.stateMachine.AddState("Neutral");
        var smile = new AnimationClip("smile");
        smile.SetCurve("Head/Mouth", typeof(Transform), "localScale.x", AnimationCurve.Linear(0, 1, 1, 2));
        face.stateMachine.AddState("Smile", smile);
        animator.runtimeAnimatorController = c;
        host.Step(1, 1 / 30f);

        int layer = animator.GetLayerIndex("Face");
        // The controller comes with a base layer at index 0, so the first added layer gets 1.
        Assert.Equal(1, layer);
        animator.Play("Smile", layer, 0.5f);
        // Play takes effect at once: state and time can be read before any update, while the pose
        // is written only by the Update below.
        Assert.True(animator.GetCurrentAnimatorStateInfo(layer).IsName("Smile"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(layer).normalizedTime, 3);
        animator.Update(0f);
        // The scale runs from 1 to 2, so half time gives 1.5. The base layer goes on holding the
        // arm at 10°, since the layers animate different paths.
        Assert.Equal(1.5f, obj.transform.Find("Head/Mouth")!.localScale.X, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "the base layer keeps its state");
        Assert.Equal(10f, Mathx.ToEuler(obj.transform.Find("Arm")!.localRotation).X, 1);
    }

    [Fact]
    public void Speed_scales_time_and_rebind_returns_to_defaults()
    {
        var (_, animator, c) = Figure();
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool).defaultBool = true;
        var sm = c.layers[0].stateMachine;
        sm.AddState("Idle", Clip("idle", 2, true));
        sm.AddState("Other", Clip("other", 2, true));
        animator.runtimeAnimatorController = c;
        animator.speed = 2f;
        host.Step(1, 0.1f);
        animator.Play("Other", 0, 0f);
        host.Step(5, 0.1f);
        // Five steps of 0.1 s at double speed make one second, half of the two-second clip.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        animator.SetBool("Flag", false);
        // Rebind goes back to Idle, the state added first, and restores the parameter's default of
        // true over the false just set.
        animator.Rebind();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(animator.GetBool("Flag"));
    }

    [Fact]
    public void Switching_an_animator_off_and_on_starts_it_over_unless_asked_to_keep_state()
    {
        var (obj, animator, c) = Figure();
        var sm = c.layers[0].stateMachine;
        // Hidden is added first and is therefore the state the animator starts in, and the one it
        // falls back to after being switched off and on.
        sm.AddState("Hidden", Clip("hidden", 1, true));
        sm.AddState("Shown", Clip("shown", 1, true));
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        animator.runtimeAnimatorController = c;
        host.Step(1, 0.1f);
        // Twice: the second showing resets the state the first one left.
        for (int round = 0; round < 2; round++)
        {
            animator.Play("Shown", 0, 0);
            animator.SetFloat("Speed", 3);
            host.Step(1, 0.1f);
            obj.SetActive(false);
            obj.SetActive(true);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
            // Parameters fall back as well: Speed returns from 3 to its default of 0.
            Assert.Equal(0f, animator.GetFloat("Speed"));
        }
        // From here the same switching off and on must leave Shown as the current state.
        animator.keepAnimatorStateOnDisable = true;
        animator.Play("Shown", 0, 0);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
    }

    [Fact]
    public void Material_values_reach_a_named_float_receiver()
    {
        var (obj, animator, c) = Figure();
        var fade = obj.AddComponent<FadeReceiver>();
        var clip = new AnimationClip("fade");
        clip.SetCurve("", typeof(FadeReceiver), "_Alpha", AnimationCurve.Linear(0, 1, 1, 0));
        c.layers[0].stateMachine.AddState("Fade", clip);
        animator.runtimeAnimatorController = c;
        host.Step(1, 0.01f);
        animator.Play("Fade", 0, 0.25f);
        animator.Update(0);
        // The receiver gets the property under its plain name. The curve falls from 1 to 0, so a
        // quarter of the way gives 0.75.
        Assert.Equal(0.75f, fade.values["_Alpha"], 3);
    }

    [Fact]
    public void Material_values_of_a_renderer_are_animated_on_its_own_material()
    {
        var (obj, animator, c) = Figure();
        var renderer = obj.AddComponent<Engine.Rendering.MeshRenderer>();
        var shared = new Engine.Rendering.Material("Standard") { color = Color.white };
        renderer.sharedMaterial = shared;
        var clip = new AnimationClip("seeThrough");
        clip.SetCurve("", typeof(Engine.Rendering.MeshRenderer), "material._Alpha", AnimationCurve.Linear(0, 1, 1, 0));
        // One channel of a colour can be animated alone: green falls to 0.5 at half time while red
        // stays at 1.
        clip.SetCurve("", typeof(Engine.Rendering.MeshRenderer), "material._Color.g", AnimationCurve.Linear(0, 1, 1, 0));
        c.layers[0].stateMachine.AddState("Fade", clip);
        animator.runtimeAnimatorController = c;
        host.Step(1, 0.01f);
        animator.Play("Fade", 0, 0.5f);
        animator.Update(0);
        Assert.Equal(0.5f, renderer.material!.GetFloat("_Alpha"), 3);
        Assert.Equal(0.5f, renderer.material!.color.g, 3);
        Assert.Equal(1f, renderer.material!.color.r, 3);
        // The values go to the renderer's own material. The shared one must keep its green of 1,
        // or other renderers using it would change colour too.
        Assert.Equal(1f, shared.color.g, 3);
    }

    [Fact]
    public void Legacy_animation_plays_one_clip_and_reports_isPlaying()
    {
        var obj = new SceneObject("Door");
        var hinge = new SceneObject("Arm");
        hinge.transform.SetParent(obj.transform, false);
        var rec = obj.AddComponent<EventRecorder>();
        // The full name is needed because a bare Animation would mean the enclosing namespace
        // here, not the component.
        var anim = obj.AddComponent<Engine.Animation.Animation>();
        var open = Clip("Open", 1f, false);
        open.AddEvent(1f, "End");
        anim.clip = open;
        // Nothing calls Play: the assigned clip starts by itself when the component begins to run.
        host.Step(1, 0.1f);
        Assert.True(anim.isPlaying);
        // Another 1.2 s outlasts the one-second clip. Playing ends, the hinge stays at the final
        // 90°, and the event at the very end has fired once.
        host.Step(12, 0.1f);
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, Mathx.ToEuler(hinge.transform.localRotation).X, 1);
        Assert.Equal(1, rec.Count("End"));
        // A finished clip can be started again by name, and Stop ends it before its time.
        Assert.True(anim.Play("Open"));
        Assert.True(anim.IsPlaying("Open"));
        anim.Stop();
        Assert.False(anim.isPlaying);
    }
}

/// <summary>
/// Keeps the last value written for each property. A missing key means that nothing was ever
/// written, which the binding tests rely on to show that a receiver was not reached.
/// </summary>
public sealed class FadeReceiver : Component, IAnimatedProperties
{
    public readonly Dictionary<string, float> values = new();
    public void SetAnimatedFloat(string property, float value) => values[property] = value;
}

/// <summary>
/// Checks that an instantiated copy shares the controller but keeps its own current state and
/// trigger values.
/// </summary>
public sealed class AnimatorCloneTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_clone_runs_its_own_state_machine()
    {
        var obj = new SceneObject("Kid");
        var arm = new SceneObject("Arm");
        arm.transform.SetParent(obj.transform, false);
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle");
        var run = sm.AddState("Run");
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0, "Go").duration = 0;
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        // The original is already running when it is copied, so the clone is made from a live
        // animator, not from one still waiting to start.
        host.Step(1, 0.1f);
        var copy = EngineObject.Instantiate(obj).GetComponent<Animator>()!;
        host.Step(1, 0.1f);
        // Only the copy gets the trigger. If parameters or the current state lived in the shared
        // controller, the original would leave Idle as well.
        copy.SetTrigger("Go");
        host.Step(1, 0.1f);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Same(c, copy.runtimeAnimatorController);
    }
}
