/*
 * Builds the gift, padlock, pedestals and hint from generated meshes and gives the moving ones
 * animators written in code. Clips address parts by child name, so the name constants tie each
 * model to its clips, and renaming a part on one side only stops its motion. Gift, Padlock and
 * Hint each create a new object but share one controller per kind, built on first use and kept in
 * a static field. ResetStatics drops those fields, so the next use builds them afresh. For the
 * gift, the curves must be complete before WholePose evens them out.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The start screen's gift box (pink, white ribbon, lid; its sides fold open), the padlock with its
/// video badge, the pedestals and the hint hand, with their animators.
/// </summary>
public static class GiftContent
{
    /// <summary>
    /// HEIGHT is also the lid's resting height. The model, the lid's clips and WholePose all use
    /// it, so they move together when it changes.
    /// </summary>
    public const float WIDTH = 0.94f, HEIGHT = 1.42f;
    /// <summary>
    /// These are object names and clip paths at once, relative to the gift's root.
    /// </summary>
    public const string FLOOR = "Floor", LID = "Lid", SIDE_F = "SideF", SIDE_B = "SideB", SIDE_L = "SideL", SIDE_R = "SideR";
    public const string SHAKE_STATE = "Gift_Shake", SNEAK_STATE = "Gift_Sneak", OPENING_STATE = "Gift_Opening";
    public const string PADLOCK_IDLE = "Padlock_Idle", PADLOCK_POP = "Padlock_Pop", BODY = "Body";
    /// <summary>
    /// The pedestal stands with its base at y = 0, so PEDESTAL_HEIGHT is also the height of its
    /// top.
    /// </summary>
    public const float PEDESTAL_HEIGHT = 0.35f, PEDESTAL_RADIUS = 0.58f;

    static readonly Color box = Palette.pink;
    static readonly Color lid = Palette.Lighter(Palette.pink, 0.12f);
    static readonly Color ribbon = Palette.wall;

    // Each side: its hinge at the bottom edge and the fold that lays it flat outward.
    static readonly (string name, Vector3 hinge, Vector3 panel, Vector3 size, string axis, float fold)[] sides =
    {
        (SIDE_F, new(0, 0, -WIDTH / 2), new(0, HEIGHT / 2, 0.03f), new(WIDTH, HEIGHT, 0.06f), "x", -95f),
        (SIDE_B, new(0, 0, WIDTH / 2), new(0, HEIGHT / 2, -0.03f), new(WIDTH, HEIGHT, 0.06f), "x", 95f),
        (SIDE_L, new(-WIDTH / 2, 0, 0), new(0.03f, HEIGHT / 2, 0), new(0.06f, HEIGHT, WIDTH - 0.12f), "z", 95f),
        (SIDE_R, new(WIDTH / 2, 0, 0), new(-0.03f, HEIGHT / 2, 0), new(0.06f, HEIGHT, WIDTH - 0.12f), "z", -95f),
    };

    /// <summary>The gift round a character standing at its origin; its animator plays the gift's states.</summary>
    public static Animator Gift(Transform parent)
    {
        // The origin is the centre of the floor, so the box rises from 0 to HEIGHT around whatever
        // stands there.
        var root = new SceneObject("Gift");
        root.transform.SetParent(parent, false);
        new ModelBuilder().Add(Block(WIDTH, 0.05f, WIDTH, 0.02f), Palette.Darker(box, 0.08f), new Vector3(0, 0.025f, 0)).Build(FLOOR, root.transform);
        foreach (var s in sides)
        {
            // The hinge sits on the bottom edge and bears the name the clips rotate, while the
            // panel hangs below it, raised by half its height. Turning the hinge therefore tips
            // the side over its lower edge instead of its middle. The front hinge lies at z =
            // -0.47, and its 0.06 thick panel is shifted 0.03 inward, so the outer face is level
            // with the edge. Left and right are 0.12 narrower to fit between front and back.
            var hinge = new SceneObject(s.name);
            hinge.transform.SetParent(root.transform, false);
            hinge.transform.localPosition = s.hinge;
            var panel = new ModelBuilder().Add(Block(s.size.X, s.size.Y, s.size.Z, 0.03f), box, s.panel);
            // Sides that turn about x face along z, so their ribbon is narrow in x; the other two
            // have it narrow in z.
            bool across = s.axis == "x";
            // The ribbon is 0.02 thicker than the panel, so it stands out 0.01 on both faces.
            // Equal thickness would put the surfaces in the same plane and make them flicker.
            panel.Add(Block(across ? 0.18f : s.size.X + 0.02f, s.size.Y, across ? s.size.Z + 0.02f : 0.18f, 0.02f), ribbon, s.panel);
            panel.Build("Panel", hinge.transform);
        }
        var lidRoot = new SceneObject(LID);
        lidRoot.transform.SetParent(root.transform, false);
        // The clips write the lid's height as an absolute local value starting at HEIGHT, so the
        // lid must begin here or it would jump on the first frame.
        lidRoot.transform.localPosition = new Vector3(0, HEIGHT, 0);
        new ModelBuilder()
            .Add(Block(WIDTH + 0.1f, 0.18f, WIDTH + 0.1f, 0.05f), lid, new Vector3(0, 0.07f, 0))
            .Add(Block(WIDTH + 0.12f, 0.19f, 0.18f, 0.03f), ribbon, new Vector3(0, 0.07f, 0))
            .Add(Block(0.18f, 0.19f, WIDTH + 0.12f, 0.03f), ribbon, new Vector3(0, 0.07f, 0))
            .Add(MeshGenerator.Sphere(0.13f, 14, 10), ribbon, new Vector3(-0.14f, 0.24f, 0), new Vector3(1.2f, 0.75f, 0.6f), Mathx.Euler(0, 0, -25))
            .Add(MeshGenerator.Sphere(0.13f, 14, 10), ribbon, new Vector3(0.14f, 0.24f, 0), new Vector3(1.2f, 0.75f, 0.6f), Mathx.Euler(0, 0, 25))
            .Add(MeshGenerator.Sphere(0.07f, 12, 8), Palette.Darker(ribbon, 0.06f), new Vector3(0, 0.22f, 0))
            .Build("Box", lidRoot.transform);
        // On the root, so an empty clip path means the whole gift and a part's name means its
        // direct child.
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = GiftController;
        return animator;
    }

    static Mesh Block(float x, float y, float z, float r) => MeshGenerator.RoundedBox(new Vector3(x, y, z), r, 2);

    /// <summary>
    /// Null until first needed, then shared by all objects of that kind.
    /// </summary>
    static AnimatorController? giftController, padlockController, hintController;

    /// <summary>"Gift_Idle" breathes; "clicked" shakes, "sneak" lifts the lid a peek, "open" blows the lid off and folds the sides into "Gift_Open"; "unlocked" goes there at once.</summary>
    public static AnimatorController GiftController => giftController ??= BuildGiftController();

    /// <summary>
    /// Works in three steps: make the five clips, fill in their missing channels, then add states
    /// and transitions. The clip names serve as state names too.
    /// </summary>
    static AnimatorController BuildGiftController()
    {
        var c = new AnimatorController("Gift");
        foreach (var t in new[] { CharLockUI.GIFT_CLICKED, CharLockUI.GIFT_SNEAK, CharLockUI.GIFT_OPEN, CharLockUI.GIFT_UNLOCKED })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;

        // The length here and the one passed to Breath must match, or the breath would end before
        // or after the loop point.
        var idleClip = new AnimationClip(CharLockUI.GIFT_IDLE_STATE) { wrapMode = WrapMode.Loop, length = 1.8f };
        Breath(idleClip, 1.8f);

        // ClipBuilder keys are fractions of the clip, so the first tilt of 9 degrees is reached at
        // 0.15 * 0.5 = 0.075 seconds.
        AnimationClip shake = new ClipBuilder(SHAKE_STATE, 0.5f, false)
            .Pose("", 'z', (0, 0), (0.15f, 9f), (0.35f, -9f), (0.55f, 6f), (0.75f, -3f), (1, 0));
        // Squash works on a finished clip and takes its length in seconds, so pass the same 0.5 as
        // above.
        Squash(shake, 0.5f);

        // The lid is up by 0.325 seconds, stays tilted until 0.845 and is closed again by 1.105,
        // before the clip ends at 1.3.
        AnimationClip sneak = new ClipBuilder(SNEAK_STATE, 1.3f, false)
            .Move(LID, 'y', (0, HEIGHT), (0.25f, HEIGHT + 0.22f), (0.65f, HEIGHT + 0.22f), (0.85f, HEIGHT), (1, HEIGHT))
            .Pose(LID, 'x', (0, 0), (0.25f, -14f), (0.65f, -14f), (0.85f, 0), (1, 0));

        // Kept as a builder because the loop below still adds a fold for each side; it becomes a
        // clip after that.
        var opening = new ClipBuilder(OPENING_STATE, 0.9f, false)
            .Move(LID, 'y', (0, HEIGHT), (0.35f, HEIGHT + 1.3f), (1, HEIGHT + 2.2f))
            .Pose(LID, 'z', (0, 0), (1, 70f));
        // The sides wait until 0.18 seconds so the lid can get clear, then fold until 0.675. The
        // fold of 95 degrees goes slightly past flat.
        foreach (var s in sides) opening.Pose(s.name, s.axis[0], (0, 0), (0.2f, 0), (0.75f, s.fold), (1, s.fold));
        AnimationClip openingClip = opening;
        // The lid shrinks from 0.54 seconds to nothing at 0.9, while it is still rising and
        // turning.
        Scale(openingClip, LID, (0, 1), (0.6f, 1), (1, 0));
        // Once folded out the sides and the floor shrink away, leaving the friend on the pedestal.
        foreach (var s in sides) Scale(openingClip, s.name, (0, 1), (0.7f, 1), (1, 0));
        // The floor uses the same keys as the sides: shrinking starts at 0.63 seconds, just before
        // the fold ends at 0.675.
        Scale(openingClip, FLOOR, (0, 1), (0.7f, 1), (1, 0));

        // Holds the end of the opening: lid high, sides folded, all parts at scale 0. That lets
        // the opening pass into it without a visible jump and lets "unlocked" reach the same
        // picture directly. The lid's turn is not keyed, so WholePose sets it to 0 rather than 70,
        // which does not show at scale 0.
        var open = new ClipBuilder(CharLockUI.GIFT_OPEN_STATE, 0.5f, false).Move(LID, 'y', (0, HEIGHT + 2.2f), (1, HEIGHT + 2.2f));
        foreach (var s in sides) open.Pose(s.name, s.axis[0], (0, s.fold), (1, s.fold));
        AnimationClip openClip = open;
        Scale(openClip, LID, (0, 0), (1, 0));
        foreach (var s in sides) Scale(openClip, s.name, (0, 0), (1, 0));
        Scale(openClip, FLOOR, (0, 0), (1, 0));

        var clips = new[] { idleClip, shake, sneak, openingClip, openClip };
        // Must come after the last curve is added, since it learns the channels from the clips
        // themselves.
        WholePose(clips);
        // Keyed by clip name, so two clips with the same name would throw here.
        var states = clips.ToDictionary(k => k.name, k => sm.AddState(k.name, k));
        sm.defaultState = states[CharLockUI.GIFT_IDLE_STATE];
        OnTrigger(sm, states[SHAKE_STATE], CharLockUI.GIFT_CLICKED);
        OnTrigger(sm, states[SNEAK_STATE], CharLockUI.GIFT_SNEAK);
        OnTrigger(sm, states[OPENING_STATE], CharLockUI.GIFT_OPEN);
        OnTrigger(sm, states[CharLockUI.GIFT_OPEN_STATE], CharLockUI.GIFT_UNLOCKED);
        // Shake and sneak fall back to idle, while the opening goes on to open. Open has no
        // follow-up, so the gift stays open until another trigger arrives.
        UIAnimations.After(states[SHAKE_STATE], states[CharLockUI.GIFT_IDLE_STATE]);
        UIAnimations.After(states[SNEAK_STATE], states[CharLockUI.GIFT_IDLE_STATE]);
        UIAnimations.After(states[OPENING_STATE], states[CharLockUI.GIFT_OPEN_STATE]);
        return c;
    }

    /// <summary>
    /// Grows 3.5% in height while narrowing 1.5% in both other directions, so the volume hardly
    /// changes (1.035 * 0.985 * 0.985 is about 1.004). The first and last keys are equal, which
    /// keeps the loop seamless.
    /// </summary>
    static void Breath(AnimationClip clip, float length)
    {
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0, 1), new Keyframe(length / 2, 1.035f), new Keyframe(length, 1)));
        foreach (var axis in "xz")
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0, 1), new Keyframe(length / 2, 0.985f), new Keyframe(length, 1)));
    }

    /// <summary>
    /// For the 0.5 second shake the gift is flattest at 0.1 seconds (0.9 high, 1.06 wide) and
    /// stretched at 0.25 (1.06 high, 0.97 wide), then returns to 1.
    /// </summary>
    static void Squash(AnimationClip clip, float length)
    {
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0, 1), new Keyframe(length * 0.2f, 0.9f), new Keyframe(length * 0.5f, 1.06f), new Keyframe(length, 1)));
        foreach (var axis in "xz")
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0, 1), new Keyframe(length * 0.2f, 1.06f), new Keyframe(length * 0.5f, 0.97f), new Keyframe(length, 1)));
    }

    /// <summary>
    /// Turns fractions into seconds with the clip's own length, which must therefore be set
    /// beforehand: 0.7 on the 0.9 second opening becomes 0.63. The three axes get the same keys, so
    /// the part keeps its proportions.
    /// </summary>
    static void Scale(AnimationClip clip, string path, params (float at, float value)[] keys)
    {
        var frames = keys.Select(k => new Keyframe(k.at * clip.length, k.value)).ToArray();
        foreach (var axis in "xyz") clip.SetCurve(path, typeof(Transform), "localScale." + axis, new AnimationCurve(frames));
    }

    /// <summary>Every clip writes every channel any of them moves, so a state never keeps another's leftovers.</summary>
    static void WholePose(AnimationClip[] clips)
    {
        // ToList takes a snapshot. Left lazy, the query would still be reading the clips' curves
        // while the loop adds new ones.
        var channels = clips.SelectMany(c => c.Curves).Select(c => (c.path, c.property)).Distinct().ToList();
        foreach (var clip in clips)
            foreach (var (path, property) in channels)
            {
                // A clip's own curve stays as it is; only missing channels are filled.
                if (clip.Curves.Any(c => c.path == path && c.property == property)) continue;
                // The rest values match the closed gift: scale 1, lid at HEIGHT, anything else 0.
                // The sneak clip, for example, gets a constant fold of 0 and scale of 1 for each
                // side. Animating a channel that rests elsewhere, such as a hinge's z position,
                // needs its own case here.
                float rest = property.StartsWith("localScale", StringComparison.Ordinal) ? 1f : property == "localPosition.y" && path == LID ? HEIGHT : 0f;
                clip.SetCurve(path, typeof(Transform), property, AnimationCurve.Constant(0, clip.length, rest));
            }
    }

    static void OnTrigger(AnimatorStateMachine sm, AnimatorState to, string trigger) => UIAnimations.OnTrigger(sm, to, trigger, 0.06f);

    // ---- the padlock ----

    /// <summary>A chunky gold padlock with a video badge, hung on the gift's front; "play" pops it off.</summary>
    public static (SceneObject padlock, Animator animator) Padlock(Transform parent, Vector3 at)
    {
        // The position is in the parent's space and goes on the root, while the meshes hang below
        // in the body. The front is toward negative z: the keyhole lies on the face at -0.08, the
        // badge in front of it at -0.1 and its triangle at -0.13.
        var root = new SceneObject("Padlock");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        var gold = Palette.coin;
        new ModelBuilder()
            .Add(PlayerSkinContent.Torus(0.13f, 0.04f, 20, 8), Palette.Darker(gold, 0.25f), new Vector3(0, 0.2f, 0), rotation: Mathx.Euler(90, 0, 0))
            .Add(Block(0.46f, 0.38f, 0.16f, 0.08f), gold, new Vector3(0, 0.02f, 0))
            .Add(MeshGenerator.Sphere(0.05f, 12, 8), Palette.Darker(gold, 0.45f), new Vector3(0, 0.06f, -0.08f), new Vector3(1f, 1f, 0.4f))
            .Add(Block(0.035f, 0.1f, 0.03f, 0.01f), Palette.Darker(gold, 0.45f), new Vector3(0, -0.02f, -0.08f))
            // The video badge: a red card with a white play triangle.
            .Add(Block(0.26f, 0.17f, 0.05f, 0.05f), Palette.roofRed, new Vector3(0.2f, -0.18f, -0.1f), variation: 0f)
            .Add(PartShapes.Slab(new[] { new Vector2(-0.04f, -0.05f), new Vector2(0.06f, 0), new Vector2(-0.04f, 0.05f) }, 0.02f), Color.white, new Vector3(0.205f, -0.18f, -0.13f), variation: 0f)
            .Build(BODY, root.transform);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = padlockController ??= BuildPadlockController();
        return (root, animator);
    }

    static AnimatorController BuildPadlockController()
    {
        var c = new AnimatorController("Padlock");
        c.AddParameter(CharLockUI.PADLOCK_PLAY, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The clips move the padlock's body, so its place on the gift stays where it was put.
        AnimationClip idle = new ClipBuilder(PADLOCK_IDLE, 2f, true).Swing(BODY, 'z', 5f).Move(BODY, 'y', (0, 0), (1, 0));
        // A constant scale of 1, so idle writes the same channels as the pop: height, turn and
        // scale.
        Scale(idle, BODY, (0, 1), (1, 1));
        AnimationClip pop = new ClipBuilder(PADLOCK_POP, 0.55f, false).Move(BODY, 'y', (0, 0), (0.3f, 0.25f), (1, 0.6f)).Pose(BODY, 'z', (0, 0), (1, 30f));
        // Swells to 1.35 at 0.165 seconds, then shrinks to nothing by 0.55. No transition leads
        // out of the pop, so the padlock stays invisible at the end of it.
        Scale(pop, BODY, (0, 1), (0.3f, 1.35f), (1, 0));
        var idleState = sm.AddState(PADLOCK_IDLE, idle);
        var popState = sm.AddState(PADLOCK_POP, pop);
        sm.defaultState = idleState;
        OnTrigger(sm, popState, CharLockUI.PADLOCK_PLAY);
        return c;
    }

    // ---- pedestals and hint ----

    /// <summary>A pastel pedestal and the same with a gold rim (an unlocked character's).</summary>
    public static (Mesh plain, Mesh gold) Pedestals(Color pastel)
    {
        // Called once for the plain mesh and once as the base of the gold one. Both cylinders are
        // raised by half their height, so the column fills 0 to 0.35 and the foot 0 to 0.08.
        Mesh Column() => new ModelBuilder()
            .Add(MeshGenerator.Cylinder(PEDESTAL_RADIUS, PEDESTAL_HEIGHT, 32), pastel, new Vector3(0, PEDESTAL_HEIGHT / 2, 0))
            .Add(MeshGenerator.Cylinder(PEDESTAL_RADIUS + 0.06f, 0.08f, 32), Palette.Darker(pastel, 0.08f), new Vector3(0, 0.04f, 0))
            .Bake(out _, "Pedestal");
        var plain = Column();
        var gold = new Mesh("Pedestal Gold");
        // The gold version adds two rings to the same column: one round the top edge at 0.35, the
        // other at 0.1, just above the foot. The outer shape at the base is unchanged, so either
        // mesh can stand in the same place.
        gold.CombineMeshes(new[]
        {
            new CombineInstance(Column(), 0, Matrix4x4.Identity),
            new CombineInstance(MeshGenerator.Tint(PlayerSkinContent.Torus(PEDESTAL_RADIUS, 0.05f, 32, 8), Palette.coin, 0.02f), 0, Matrix4x4.CreateTranslation(0, PEDESTAL_HEIGHT, 0)),
            new CombineInstance(MeshGenerator.Tint(PlayerSkinContent.Torus(PEDESTAL_RADIUS + 0.04f, 0.04f, 32, 8), Palette.coin, 0.02f), 0, Matrix4x4.CreateTranslation(0, 0.1f, 0)),
        });
        return (plain, gold);
    }

    /// <summary>The hint: a white hand bobbing by a gift, saying "tap me".</summary>
    public static SceneObject Hint(Transform parent, Vector3 at)
    {
        var root = new SceneObject("Hint");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        // The clip moves the object that carries the animator, so the hand is a child of the root.
        // Animating the root itself would overwrite the position given by the caller.
        var hand = new SceneObject("Hand");
        hand.transform.SetParent(root.transform, false);
        hand.transform.localScale = new Vector3(0.8f);
        var sprite = hand.AddComponent<SpriteRenderer>();
        sprite.sprite = UISprites.Get(UIIcon.Hand);
        sprite.billboard = true;
        var animator = hand.AddComponent<Animator>();
        animator.runtimeAnimatorController = hintController ??= BuildHintController();
        return root;
    }

    static AnimatorController BuildHintController()
    {
        var c = new AnimatorController("Hint");
        // The sideways bob is smaller and shifted in phase, so the hand follows a small loop
        // instead of a straight line.
        AnimationClip bob = new ClipBuilder("Hint_Bob", 1f, true).Bob("", 'y', 0.1f).Bob("", 'x', 0.04f, phase: 0.25f);
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Hint_Bob", bob);
        return c;
    }

    /// <summary>
    /// Objects already built keep the controller they were given; only later ones get a new one. A
    /// further cached controller needs its own line here.
    /// </summary>
    internal static void ResetStatics()
    {
        giftController = null;
        padlockController = null;
        hintController = null;
    }
}
