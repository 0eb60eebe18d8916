/*
 * Checks generated animation clips by playing them on freshly built rigs and comparing the joint
 * rotations with those at time zero. The two clip theories get their names from the clip
 * libraries' own keys, so a clip added there is tested without a change here. Pose takes a
 * snapshot and MaxDifference reduces two snapshots to the largest angle between them. The last
 * test goes through an animator and the running host instead, because it counts animation events.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class ProceduralClipTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keys are name paths from the root, which itself has the empty path, as in "Hips/Spine".
    /// Siblings with equal names would share a key and the later one would win.
    /// </summary>
    static Dictionary<string, Quaternion> Pose(Transform root)
    {
        var d = new Dictionary<string, Quaternion>();
        void Walk(Transform t, string path) { d[path] = t.localRotation; foreach (Transform c in t) Walk(c, path.Length == 0 ? c.name : path + "/" + c.name); }
        Walk(root, "");
        return d;
    }

    /// <summary>
    /// Both snapshots must come from the same rig: a path of a that is missing in b throws.
    /// </summary>
    static float MaxDifference(Dictionary<string, Quaternion> a, Dictionary<string, Quaternion> b)
        => a.Keys.Max(k => Mathx.Angle(a[k], b[k]));

    public static IEnumerable<object[]> Humanoid() => HumanoidClips.All().Keys.Select(k => new object[] { k });
    public static IEnumerable<object[]> Quadruped() => QuadrupedClips.All().Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Humanoid))]
    public void Humanoid_clips_move_the_figure_and_loops_close(string name)
    {
        var figure = new SceneObject("Kid");
        HumanoidRig.Build(figure.transform);
        var clip = HumanoidClips.All()[name];
        Assert.Equal(name, clip.name);
        clip.SampleAnimation(figure, 0);
        var start = Pose(figure.transform);
        float moved = 0;
        // Samples at eighths of the clip, up to its full length. The steps in between matter,
        // since a looping clip is back near its start pose at the end.
        for (int i = 1; i <= 8; i++)
        {
            clip.SampleAnimation(figure, clip.length * i / 8f);
            moved = MathF.Max(moved, MaxDifference(start, Pose(figure.transform)));
        }
        Assert.True(moved > 3f, name + " barely moves: " + moved);
        if (clip.isLooping)
        {
            clip.SampleAnimation(figure, clip.length);
            Assert.True(MaxDifference(start, Pose(figure.transform)) < 1f, name + " does not loop smoothly");
        }
    }

    [Theory]
    [MemberData(nameof(Quadruped))]
    public void Quadruped_clips_move_the_figure(string name)
    {
        var pet = new SceneObject("Dog");
        QuadrupedRig.Build(pet.transform);
        var clip = QuadrupedClips.All()[name];
        clip.SampleAnimation(pet, 0);
        var start = Pose(pet.transform);
        float moved = 0;
        for (int i = 1; i <= 8; i++)
        {
            clip.SampleAnimation(pet, clip.length * i / 8f);
            moved = MathF.Max(moved, MaxDifference(start, Pose(pet.transform)));
        }
        Assert.True(moved > 5f, name + " barely moves: " + moved);
    }

    [Fact]
    public void Tool_swing_fires_its_hit_once_per_swing_through_the_animator()
    {
        var figure = new SceneObject("Kid");
        HumanoidRig.Build(figure.transform);
        var rec = figure.AddComponent<EventRecorder>();
        var controller = new AnimatorController("Player");
        controller.layers[0].stateMachine.AddState("CuttingTree", HumanoidClips.SwingTool());
        figure.AddComponent<Animator>().runtimeAnimatorController = controller;
        // The first frame gets the animator going; events it may record are cleared, so only the
        // following three seconds count.
        host.Step(1, 1 / 30f);
        rec.calls.Clear();
        host.StepSeconds(3f, 1 / 30f);
        Assert.Equal(3, rec.Count("Callback"));
    }
}
