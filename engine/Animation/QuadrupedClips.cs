/*
 * Builds a four-legged bone tree and the clips that move it. QuadrupedRig.Build creates the bones,
 * and the clips reach them only through the path constants, so bone names, parent chain and paths
 * must change together. Every clip method runs a ClipBuilder chain on each call and keeps no
 * shared state. Body heights in the clips are written around 0.45, the height Build gives the body
 * at length 1.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>Bone paths of the procedural four-legged figure (pets, ponies) and a builder for them.</summary>
public static class QuadrupedRig
{
    /// <summary>
    /// Each path joins the bone names from the body downwards with slashes and leaves out the root
    /// passed to Build. Head therefore carries both of its parents in its path.
    /// </summary>
    public const string Body = "Body";
    public const string Neck = "Body/Neck";
    public const string Head = "Body/Neck/Head";
    public const string Tail = "Body/Tail";
    public const string LegFL = "Body/LegFL";
    public const string LegFR = "Body/LegFR";
    public const string LegBL = "Body/LegBL";
    public const string LegBR = "Body/LegBR";

    /// <summary>Creates the bones under <paramref name="root"/> for a body of the given length; returns the body.</summary>
    public static Transform Build(Transform root, float length = 1f)
    {
        // Every offset is multiplied by s, so the proportions hold at any length: length 2 puts
        // the body at y 0.9 and the legs at x -0.3 and 0.3. The front legs and head lie towards
        // positive z, the tail and back legs towards negative z.
        float s = length;
        var body = HumanoidRig.Bone(root, "Body", new Vector3(0, 0.45f * s, 0));
        var neck = HumanoidRig.Bone(body, "Neck", new Vector3(0, 0.1f * s, 0.4f * s));
        HumanoidRig.Bone(neck, "Head", new Vector3(0, 0.15f * s, 0.1f * s));
        HumanoidRig.Bone(body, "Tail", new Vector3(0, 0.05f * s, -0.45f * s));
        HumanoidRig.Bone(body, "LegFL", new Vector3(-0.15f * s, -0.05f * s, 0.35f * s));
        HumanoidRig.Bone(body, "LegFR", new Vector3(0.15f * s, -0.05f * s, 0.35f * s));
        HumanoidRig.Bone(body, "LegBL", new Vector3(-0.15f * s, -0.05f * s, -0.35f * s));
        HumanoidRig.Bone(body, "LegBR", new Vector3(0.15f * s, -0.05f * s, -0.35f * s));
        return body;
    }
}

/// <summary>Procedural clips for the four-legged figure (<see cref="QuadrupedRig"/>).</summary>
public static class QuadrupedClips
{
    /// <summary>
    /// The bob takes 0.45 as its offset so that it moves around the standing height rather than
    /// around zero.
    /// </summary>
    public static AnimationClip Idle() => new ClipBuilder("Idle", 2f, true)
        .Swing(QuadrupedRig.Tail, 'y', 15f, cycles: 2)
        .Swing(QuadrupedRig.Head, 'x', 4f)
        .Bob(QuadrupedRig.Body, 'y', 0.01f, offset: 0.45f);

    /// <summary>Diagonal pairs move together: front left with back right.</summary>
    public static AnimationClip Walk() => new ClipBuilder("Walk", 0.8f, true)
        .Swing(QuadrupedRig.LegFL, 'x', 25f)
        .Swing(QuadrupedRig.LegBR, 'x', 25f)
        .Swing(QuadrupedRig.LegFR, 'x', 25f, phase: 0.5f)
        .Swing(QuadrupedRig.LegBL, 'x', 25f, phase: 0.5f)
        .Swing(QuadrupedRig.Tail, 'y', 10f)
        .Bob(QuadrupedRig.Body, 'y', 0.02f, offset: 0.45f, cycles: 2);

    /// <summary>A bounding gallop: front pair, then back pair.</summary>
    public static AnimationClip Run() => new ClipBuilder("Run", 0.45f, true)
        .Swing(QuadrupedRig.LegFL, 'x', 45f)
        .Swing(QuadrupedRig.LegFR, 'x', 45f, phase: 0.05f)
        .Swing(QuadrupedRig.LegBL, 'x', 45f, phase: 0.5f)
        .Swing(QuadrupedRig.LegBR, 'x', 45f, phase: 0.55f)
        .Swing(QuadrupedRig.Body, 'x', 6f, phase: 0.25f)
        .Bob(QuadrupedRig.Body, 'y', 0.06f, offset: 0.5f);

    /// <summary>
    /// Key times run from 0 to 1 whatever the clip's length. The body crouches to 0.38, peaks at
    /// 0.9 and is back at 0.45 by 0.85, which is also the time of the land event, so move that key
    /// and the event together.
    /// </summary>
    public static AnimationClip Jump(string? landEvent = null) => new ClipBuilder("Jump", 0.7f, false)
        .Move(QuadrupedRig.Body, 'y', (0, 0.45f), (0.2f, 0.38f), (0.5f, 0.9f), (0.85f, 0.45f), (1, 0.45f))
        .Pose(QuadrupedRig.LegFL, 'x', (0, 0), (0.5f, -40f), (1, 0))
        .Pose(QuadrupedRig.LegFR, 'x', (0, 0), (0.5f, -40f), (1, 0))
        .Pose(QuadrupedRig.LegBL, 'x', (0, 0), (0.5f, 40f), (1, 0))
        .Pose(QuadrupedRig.LegBR, 'x', (0, 0), (0.5f, 40f), (1, 0))
        .Event(0.85f, landEvent);

    /// <summary>
    /// The last keys differ from the standing pose, so the clip ends seated. The legs are children
    /// of the body: the front legs' 30 cancels the body's -30 and keeps them upright, while the
    /// back legs' -70 adds up to -100.
    /// </summary>
    public static AnimationClip Sit() => new ClipBuilder("Sit", 0.8f, false)
        .Pose(QuadrupedRig.Body, 'x', (0, 0), (1, -30f))
        .Move(QuadrupedRig.Body, 'y', (0, 0.45f), (1, 0.35f))
        .Pose(QuadrupedRig.LegBL, 'x', (0, 0), (1, -70f))
        .Pose(QuadrupedRig.LegBR, 'x', (0, 0), (1, -70f))
        .Pose(QuadrupedRig.LegFL, 'x', (0, 0), (1, 30f))
        .Pose(QuadrupedRig.LegFR, 'x', (0, 0), (1, 30f));

    /// <summary>
    /// The neck is down from 0.2 to 0.8, and the head's swing rides on it because Head is a child
    /// of Neck.
    /// </summary>
    public static AnimationClip Eat(string? finishEvent = null) => new ClipBuilder("Eat", 1.6f, false)
        .Pose(QuadrupedRig.Neck, 'x', (0, 0), (0.2f, 50f), (0.8f, 50f), (1, 0))
        .Swing(QuadrupedRig.Head, 'x', 10f, cycles: 4)
        .Event(1f, finishEvent);

    /// <summary>
    /// Two hops, with peaks of 0.6 at 0.25 and 0.75, start, meet and end at the standing height.
    /// </summary>
    public static AnimationClip Happy(string? finishEvent = null) => new ClipBuilder("Happy", 1f, false)
        .Swing(QuadrupedRig.Tail, 'y', 35f, cycles: 4)
        .Move(QuadrupedRig.Body, 'y', (0, 0.45f), (0.25f, 0.6f), (0.5f, 0.45f), (0.75f, 0.6f), (1, 0.45f))
        .Swing(QuadrupedRig.Head, 'z', 10f, cycles: 2)
        .Event(1f, finishEvent);

    /// <summary>
    /// Each call builds a new dictionary with new clips, under keys equal to the names given to
    /// ClipBuilder. Jump, Eat and Happy get a null event name here; call those methods directly to
    /// pass one.
    /// </summary>
    public static Dictionary<string, AnimationClip> All() => new()
    {
        ["Idle"] = Idle(), ["Walk"] = Walk(), ["Run"] = Run(), ["Jump"] = Jump(), ["Sit"] = Sit(), ["Eat"] = Eat(), ["Happy"] = Happy(),
    };
}
