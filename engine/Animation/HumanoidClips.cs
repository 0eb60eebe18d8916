/*
 * Builds a small bone hierarchy and, independently of it, keyframed clips that move those bones.
 * The two halves meet only through the path constants: clips store them as curve paths, and
 * ClipBinder later looks them up below the animated root, warning about and skipping a path that
 * finds nothing. Each clip method chains calls on a new ClipBuilder, whose implicit conversion
 * hands back the finished clip. Nothing is cached here, so each call yields a separate clip; since
 * ClipBinder recognises clips by reference, keep and share the result rather than rebuilding it.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Bone paths of the procedural humanoid figure, and a builder for its bare hierarchy. Content hangs
/// its meshes on these bones; the clips of <see cref="HumanoidClips"/> animate them.
/// </summary>
public static class HumanoidRig
{
    /// <summary>
    /// These paths are relative to the root, which is not named in them. Their segments must match
    /// the names that Build gives the bones, so rename or reparent a bone in both places.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Hips/Spine";
    public const string Head = "Hips/Spine/Head";
    public const string ArmL = "Hips/Spine/ArmL";
    public const string ForearmL = "Hips/Spine/ArmL/ForearmL";
    public const string HandL = "Hips/Spine/ArmL/ForearmL/HandL";
    public const string ArmR = "Hips/Spine/ArmR";
    public const string ForearmR = "Hips/Spine/ArmR/ForearmR";
    public const string HandR = "Hips/Spine/ArmR/ForearmR/HandR";
    public const string LegL = "Hips/LegL";
    public const string ShinL = "Hips/LegL/ShinL";
    public const string LegR = "Hips/LegR";
    public const string ShinR = "Hips/LegR/ShinR";

    /// <summary>Creates the bones under <paramref name="root"/> for a figure of the given height; returns the hips.</summary>
    public static Transform Build(Transform root, float height = 1f)
    {
        float h = height;
        // Each position is relative to the parent bone, so heights add up: at height 1 the hips
        // are at 0.5, the spine at 0.6 and the head at 0.9.
        var hips = Bone(root, "Hips", new Vector3(0, 0.5f * h, 0));
        var spine = Bone(hips, "Spine", new Vector3(0, 0.1f * h, 0));
        Bone(spine, "Head", new Vector3(0, 0.3f * h, 0));
        // Left is negative x. Legs use half the arms' spacing, 0.09 against 0.18 at height 1.
        foreach (var (side, x) in new[] { ("L", -0.18f), ("R", 0.18f) })
        {
            var arm = Bone(spine, "Arm" + side, new Vector3(x * h, 0.25f * h, 0));
            var fore = Bone(arm, "Forearm" + side, new Vector3(0, -0.14f * h, 0));
            Bone(fore, "Hand" + side, new Vector3(0, -0.13f * h, 0));
            var leg = Bone(hips, "Leg" + side, new Vector3(x * 0.5f * h, -0.02f * h, 0));
            Bone(leg, "Shin" + side, new Vector3(0, -0.24f * h, 0));
        }
        return hips;
    }

    /// <summary>
    /// Returns a bone already found under the parent untouched, so a repeated Build adds no
    /// duplicates, but a new height does not move the bones that exist.
    /// </summary>
    internal static Transform Bone(Transform parent, string name, Vector3 local)
    {
        var existing = parent.Find(name);
        if (existing != null) return existing;
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = local;
        return o.transform;
    }
}

/// <summary>
/// Procedural clips for the humanoid figure (<see cref="HumanoidRig"/>). Angles are degrees about
/// the bone's local axes: x swings a limb forward (negative) and back (positive), z lifts an arm sideways.
/// Event names default to "Callback", the hook that animated objects expose for hits and finishes.
/// </summary>
public static class HumanoidClips
{
    const string R = HumanoidRig.ArmR, L = HumanoidRig.ArmL;

    /// <summary>
    /// The arms' half-cycle phase difference mirrors them: a quarter of the way through, the left
    /// is at -6 + 2 = -4 and the right at 6 - 2 = 4, so both close in together and then spread
    /// together.
    /// </summary>
    public static AnimationClip Idle() => new ClipBuilder("Idle", 2f, true)
        .Swing(HumanoidRig.Spine, 'x', 2f)
        .Swing(HumanoidRig.Head, 'y', 4f, phase: 0.25f)
        .Swing(L, 'z', 2f, offset: -6f)
        .Swing(R, 'z', 2f, offset: 6f, phase: 0.5f);

    public static AnimationClip Walk() => Gait("Walk", 1f, legs: 25f, knees: 20f, arms: 20f, bob: 0.03f, lean: 3f);

    public static AnimationClip Run() => Gait("Run", 0.6f, legs: 45f, knees: 45f, arms: 40f, bob: 0.06f, lean: 12f);

    /// <summary>
    /// Opposite limbs are half a cycle apart, and each arm shares its phase with the leg of the
    /// other side. A shin's offset equals its amplitude, which keeps the bend between 0 and knees:
    /// 0 to 20 degrees for Walk, never backwards. Spine and hips run two cycles, one per step. The
    /// bob's offset of 0.5 is an absolute local height, the one Build gives the hips at height 1.
    /// Whole cycle counts make the first and last keys agree, so the loop has no jump.
    /// </summary>
    static AnimationClip Gait(string name, float length, float legs, float knees, float arms, float bob, float lean) => new ClipBuilder(name, length, true)
        .Swing(HumanoidRig.LegL, 'x', legs)
        .Swing(HumanoidRig.LegR, 'x', legs, phase: 0.5f)
        .Swing(HumanoidRig.ShinL, 'x', knees * 0.5f, offset: knees * 0.5f, phase: 0.25f)
        .Swing(HumanoidRig.ShinR, 'x', knees * 0.5f, offset: knees * 0.5f, phase: 0.75f)
        .Swing(L, 'x', arms, phase: 0.5f)
        .Swing(R, 'x', arms)
        .Swing(HumanoidRig.Spine, 'x', 1f, offset: lean, cycles: 2)
        .Bob(HumanoidRig.Hips, 'y', bob, offset: 0.5f, cycles: 2);

    /// <summary>
    /// Two equal keys hold the upper arm at 150 degrees throughout, while the forearm does the
    /// waving.
    /// </summary>
    public static AnimationClip Wave() => new ClipBuilder("Wave", 1.5f, true)
        .Pose(R, 'z', (0, 150f), (1, 150f))
        .Swing(HumanoidRig.ForearmR, 'z', 25f, cycles: 3)
        .Swing(HumanoidRig.Head, 'z', 4f);

    public static AnimationClip Clap() => new ClipBuilder("Clap", 0.8f, true)
        .Pose(L, 'x', (0, -70f), (1, -70f))
        .Pose(R, 'x', (0, -70f), (1, -70f))
        .Swing(L, 'y', 25f, offset: 25f, cycles: 2)
        .Swing(R, 'y', 25f, offset: -25f, cycles: 2);

    /// <summary>
    /// The hips dip to 0.4 before rising to 1.0 at mid-clip. The event shares the fraction 0.85
    /// with the key that brings them back to 0.5, which is 0.68 s into the clip; move both
    /// together. A null name adds no event.
    /// </summary>
    public static AnimationClip Jump(string? landEvent = null) => new ClipBuilder("Jump", 0.8f, false)
        .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (0.2f, 0.4f), (0.5f, 1.0f), (0.85f, 0.5f), (1, 0.5f))
        .Pose(HumanoidRig.LegL, 'x', (0, 0), (0.2f, -30f), (0.5f, -10f), (1, 0))
        .Pose(HumanoidRig.LegR, 'x', (0, 0), (0.2f, -30f), (0.5f, -10f), (1, 0))
        .Pose(L, 'z', (0, -6f), (0.5f, -150f), (1, -6f))
        .Pose(R, 'z', (0, 6f), (0.5f, 150f), (1, 6f))
        .Event(0.85f, landEvent);

    /// <summary>
    /// Ends seated instead of returning to rest. The shin's 90 degrees cancel the thigh's -90, so
    /// the shins stay upright. Dropping the hips to 0.25 puts the knees at 0.25 - 0.02 = 0.23,
    /// close to their standing height of 0.24.
    /// </summary>
    public static AnimationClip Sit() => new ClipBuilder("Sit", 1f, false)
        .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (1, 0.25f))
        .Pose(HumanoidRig.LegL, 'x', (0, 0), (1, -90f))
        .Pose(HumanoidRig.LegR, 'x', (0, 0), (1, -90f))
        .Pose(HumanoidRig.ShinL, 'x', (0, 0), (1, 90f))
        .Pose(HumanoidRig.ShinR, 'x', (0, 0), (1, 90f))
        .Pose(L, 'x', (0, 0), (1, -30f))
        .Pose(R, 'x', (0, 0), (1, -30f));

    /// <summary>
    /// The grab fires at the deepest bend, 0.45 × 1.2 = 0.54 s. The arms finish at -40 degrees, not
    /// 0, so they are still held forward when the body is upright.
    /// </summary>
    public static AnimationClip PickUp(string? grabEvent = "Callback") => new ClipBuilder("PickUp", 1.2f, false)
        .Pose(HumanoidRig.Spine, 'x', (0, 0), (0.45f, 60f), (1, 0))
        .Pose(HumanoidRig.LegL, 'x', (0, 0), (0.45f, -40f), (1, 0))
        .Pose(HumanoidRig.LegR, 'x', (0, 0), (0.45f, -40f), (1, 0))
        .Pose(HumanoidRig.ShinL, 'x', (0, 0), (0.45f, 50f), (1, 0))
        .Pose(HumanoidRig.ShinR, 'x', (0, 0), (0.45f, 50f), (1, 0))
        .Pose(L, 'x', (0, 0), (0.45f, -50f), (1, -40f))
        .Pose(R, 'x', (0, 0), (0.45f, -50f), (1, -40f))
        .Event(0.45f, grabEvent);

    /// <summary>
    /// The arm draws back to 60 degrees, then whips to -130 between 0.28 s and 0.4 s. The release
    /// fires on that last key, so retiming the throw means moving the event too.
    /// </summary>
    public static AnimationClip Throw(string? releaseEvent = "Callback") => new ClipBuilder("Throw", 0.8f, false)
        .Pose(R, 'x', (0, 0), (0.35f, 60f), (0.5f, -130f), (0.75f, -60f), (1, 0))
        .Pose(HumanoidRig.Spine, 'y', (0, 0), (0.35f, 25f), (0.5f, -20f), (1, 0))
        .Pose(L, 'x', (0, 0), (0.35f, -40f), (0.5f, 20f), (1, 0))
        .Event(0.5f, releaseEvent);

    /// <summary>
    /// The forearm's alternation between -60 and -30 is matched by head keys at the same fractions,
    /// 0.3 to 0.75, so shift them as a pair.
    /// </summary>
    public static AnimationClip Eat(string? finishEvent = null) => new ClipBuilder("Eat", 2f, false)
        .Pose(R, 'x', (0, 0), (0.15f, -110f), (0.85f, -110f), (1, 0))
        .Pose(HumanoidRig.ForearmR, 'x', (0, 0), (0.15f, -60f), (0.3f, -30f), (0.45f, -60f), (0.6f, -30f), (0.75f, -60f), (0.85f, -60f), (1, 0))
        .Pose(HumanoidRig.Head, 'x', (0, 0), (0.3f, 8f), (0.45f, -4f), (0.6f, 8f), (0.75f, -4f), (1, 0))
        .Event(1f, finishEvent);

    /// <summary>An overhead swing of a held tool (axe, pickaxe) that fires <paramref name="hitEvent"/> as it strikes.</summary>
    public static AnimationClip SwingTool(string? hitEvent = "Callback") => new ClipBuilder("SwingTool", 1f, true)
        .Pose(R, 'x', (0, -20f), (0.4f, -160f), (0.55f, -30f), (0.75f, -25f), (1, -20f))
        .Pose(L, 'x', (0, -20f), (0.4f, -150f), (0.55f, -35f), (0.75f, -25f), (1, -20f))
        .Pose(HumanoidRig.Spine, 'x', (0, 0), (0.4f, -10f), (0.55f, 20f), (1, 0))
        .Event(0.55f, hitEvent);

    /// <summary>
    /// The arms are held still by equal end keys; only the forearm, between -16 and -4 degrees, and
    /// the spine move. The optional event sits at 1 s of the 2 s loop.
    /// </summary>
    public static AnimationClip Fish(string? biteEvent = null) => new ClipBuilder("Fish", 2f, true)
        .Pose(R, 'x', (0, -50f), (1, -50f))
        .Pose(L, 'x', (0, -45f), (1, -45f))
        .Swing(HumanoidRig.ForearmR, 'x', 6f, offset: -10f, cycles: 2)
        .Swing(HumanoidRig.Spine, 'x', 2f, offset: 4f)
        .Event(0.5f, biteEvent);

    /// <summary>
    /// The arm sweeps from -60 to 60 degrees about y while the spine turns the same way, and the
    /// event fires where both sweeps end, at 0.5 s.
    /// </summary>
    public static AnimationClip Catch(string? catchEvent = "Callback") => new ClipBuilder("Catch", 1f, false)
        .Pose(R, 'x', (0, 0), (0.3f, -120f), (0.5f, -70f), (1, 0))
        .Pose(R, 'y', (0, 0), (0.3f, -60f), (0.5f, 60f), (1, 0))
        .Pose(HumanoidRig.Spine, 'y', (0, 0), (0.3f, -20f), (0.5f, 25f), (1, 0))
        .Event(0.5f, catchEvent);

    /// <summary>
    /// Two hops peak at 0.2 and 0.6, with the hips back at 0.5 from 0.8 onwards. The finish event
    /// lies exactly on the clip's end, 1.2 s.
    /// </summary>
    public static AnimationClip Happy(string? finishEvent = null) => new ClipBuilder("Happy", 1.2f, false)
        .Move(HumanoidRig.Hips, 'y', (0, 0.5f), (0.2f, 0.7f), (0.4f, 0.5f), (0.6f, 0.7f), (0.8f, 0.5f), (1, 0.5f))
        .Pose(L, 'z', (0, -6f), (0.2f, -160f), (0.8f, -160f), (1, -6f))
        .Pose(R, 'z', (0, 6f), (0.2f, 160f), (0.8f, 160f), (1, 6f))
        .Swing(HumanoidRig.Head, 'z', 8f, cycles: 2)
        .Event(1f, finishEvent);

    /// <summary>Every clip by name, for building controllers.</summary>
    public static Dictionary<string, AnimationClip> All() => new()
    {
        ["Idle"] = Idle(), ["Walk"] = Walk(), ["Run"] = Run(), ["Wave"] = Wave(), ["Clap"] = Clap(),
        ["Jump"] = Jump(), ["Sit"] = Sit(), ["PickUp"] = PickUp(), ["Throw"] = Throw(), ["Eat"] = Eat(),
        ["SwingTool"] = SwingTool(), ["Fish"] = Fish(), ["Catch"] = Catch(), ["Happy"] = Happy(),
    };
}
