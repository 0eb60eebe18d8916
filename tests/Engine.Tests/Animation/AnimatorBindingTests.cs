/*
 * Checks how an animator ties curve paths to objects while the hierarchy below it changes. Each
 * test builds a figure whose one clip targets "Body/Arm", without creating that arm, then adds,
 * renames, moves or destroys objects and poses the clip at a chosen time. Pose writes values
 * without letting time pass, so the expected angles follow directly from the linear curves.
 * Warnings are gathered from the engine's log for the whole life of a test, and are matched by
 * figure name.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// The animator finds its clips' targets once and again only when the hierarchy below it changes:
/// a bone that appears at a clip's path later is animated, one that leaves it is let go, a path with
/// nothing there is warned about once and skipped.
/// </summary>
public sealed class AnimatorBindingTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    readonly List<string> warnings = new();

    /// <summary>
    /// The log event is static and outlives the test instance, so Dispose must take the handler off
    /// again; otherwise this instance would stay referenced and go on collecting warnings from
    /// later tests.
    /// </summary>
    public AnimatorBindingTests() => Log.messageReceived += Record;

    public void Dispose()
    {
        Log.messageReceived -= Record;
        host.Dispose();
    }

    void Record(string message, string _, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    /// <summary>A figure whose clip swings "Body/Arm" on x (0 → 90° over a second) and fades a receiver at "Body/Arm".</summary>
    static (SceneObject figure, Animator animator) Figure(string figureName)
    {
        var figure = new SceneObject(figureName);
        var body = new SceneObject("Body");
        // Only Body exists at first. The clip's target "Body/Arm" is left out on purpose, and each
        // test decides when and how it appears.
        body.transform.SetParent(figure.transform, false);
        var clip = new AnimationClip("swing") { wrapMode = WrapMode.Loop };
        clip.SetCurve("Body/Arm", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("Body/Arm", typeof(FadeReceiver), "_Alpha", AnimationCurve.Linear(0, 1, 1, 0));
        var c = new AnimatorController("Binding");
        c.layers[0].stateMachine.AddState("Swing", clip);
        var animator = figure.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return (figure, animator);
    }

    /// <summary>
    /// Adds a child under the figure's Body, so the name "Arm" puts it at the clip's path. The
    /// figure must come from Figure, since Body is assumed to exist.
    /// </summary>
    static SceneObject Bone(SceneObject figure, string name)
    {
        var bone = new SceneObject(name);
        bone.transform.SetParent(figure.transform.Find("Body")!, false);
        return bone;
    }

    /// <summary>
    /// Play sets the time and the zero-length Update writes the values there. The clip lasts one
    /// second, so 0.5 means 45° of swing and an _Alpha of 0.5.
    /// </summary>
    static void Pose(Animator animator, float normalizedTime)
    {
        animator.Play("Swing", 0, normalizedTime);
        animator.Update(0);
    }

    static float SwingOf(Transform t) => Mathx.ToEuler(t.localRotation).X;

    /// <summary>
    /// The ways a bone can come to the path: by a new name, by a first parent, or by a change of
    /// parent.
    /// </summary>
    public static TheoryData<string> Arrivals => new() { "renamed", "added", "moved under" };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_bone_that_arrives_at_the_clips_path_is_animated_from_the_next_frame(string arrival)
    {
        var (figure, animator) = Figure("Kid-" + arrival);
        var body = figure.transform.Find("Body")!;
        // Before the change the limb is either "Limb" under Body, a parentless "Arm", or an "Arm"
        // directly under the figure. None of these matches "Body/Arm".
        var limb = new SceneObject(arrival == "renamed" ? "Limb" : "Arm");
        if (arrival == "renamed") limb.transform.SetParent(body, false);
        if (arrival == "moved under") limb.transform.SetParent(figure.transform, false);
        var fade = limb.AddComponent<FadeReceiver>();
        host.Step(1, 0.01f);
        Pose(animator, 0.5f);
        // The pose at half time has to leave the limb alone, in rotation and in the receiver,
        // which shows that the later values come from the change of hierarchy.
        Assert.Equal(0f, SwingOf(limb.transform), 3);
        Assert.Empty(fade.values);

        if (arrival == "renamed") limb.name = "Arm";
        else limb.transform.SetParent(body, false);
        // The same time is posed again, so only a fresh search for targets can make the
        // difference.
        Pose(animator, 0.5f);
        Assert.Equal(45f, SwingOf(limb.transform), 2);
        Assert.Equal(0.5f, fade.values["_Alpha"], 3);
    }

    [Fact]
    public void A_bone_renamed_away_is_let_go_and_a_newcomer_with_the_name_takes_its_place()
    {
        var (figure, animator) = Figure("Kid-swap");
        var body = figure.transform.Find("Body")!;
        var arm = Bone(figure, "Arm");
        host.Step(1, 0.01f);
        Pose(animator, 0.5f);
        Assert.Equal(45f, SwingOf(arm.transform), 2);

        arm.name = "OldArm";
        var spare = Bone(figure, "Arm");
        Pose(animator, 0.25f);
        // The old arm keeps the 45° it was last given: letting go neither resets it nor goes on
        // moving it. The newcomer gets a quarter of 90°, 22.5°.
        Assert.Equal(45f, SwingOf(arm.transform), 2);
        Assert.Equal(22.5f, SwingOf(spare.transform), 2);
    }

    [Fact]
    public void A_component_added_at_the_path_later_receives_its_values()
    {
        var (figure, animator) = Figure("Kid-late");
        var arm = Bone(figure, "Arm");
        host.Step(1, 0.01f);
        Pose(animator, 0.5f);
        // The bone was already found for the rotation curve, but the receiver did not exist then.
        // Adding a component must therefore renew the search as well; _Alpha at 0.75 is 1 − 0.75 =
        // 0.25.
        var fade = arm.AddComponent<FadeReceiver>();
        Pose(animator, 0.75f);
        Assert.Equal(0.25f, fade.values["_Alpha"], 3);
    }

    [Fact]
    public void A_missing_path_is_skipped_with_one_warning_and_a_destroyed_bone_does_not_throw()
    {
        var (figure, animator) = Figure("Kid-missing");
        for (int i = 0; i < 30; i++) host.Step(1, 1 / 30f);
        // Thirty frames and two curves with the same missing path still give a single warning that
        // names the figure and the path.
        Assert.Single(warnings, w => w.Contains("Kid-missing") && w.Contains("Body/Arm"));

        var arm = Bone(figure, "Arm");
        host.Step(3, 1 / 30f);
        // The bone has been animated for three frames by now, so the animator holds a target that
        // is about to vanish. Posing and stepping afterwards must not throw.
        EngineObject.Destroy(arm);
        Pose(animator, 0.5f);
        host.Step(10, 1 / 30f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        // Losing the bone again adds no second warning for this figure.
        Assert.Single(warnings, w => w.Contains("Kid-missing"));
    }

    [Fact]
    public void Curves_changed_on_a_clip_after_it_played_are_written()
    {
        var (figure, animator) = Figure("Kid-edit");
        var arm = Bone(figure, "Arm");
        host.Step(1, 0.01f);
        Pose(animator, 0.5f);
        // The clip is taken from the controller that is already playing, so the edit reaches a
        // clip whose targets were found earlier.
        var clip = animator.runtimeAnimatorController!.animationClips[0];
        clip.SetCurve("Body/Arm", typeof(Transform), "localScale.y", AnimationCurve.Linear(0, 1, 1, 3));
        Pose(animator, 0.5f);
        // localScale.y runs from 1 to 3, so half time gives 2, and the swing curve that was there
        // before still gives 45°.
        Assert.Equal(2f, arm.transform.localScale.Y, 3);
        Assert.Equal(45f, SwingOf(arm.transform), 2);
    }
}
