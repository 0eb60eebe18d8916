/*
 * Builds the box game's scene in code when the placements of ZIB_ZIB_MINIGAME are extended. Build
 * lays out the room, creates the ZibZib manager and fills its fields with boxes, characters,
 * portraits and panel parts, then adds BoxGameIntro, which calls StartGame after a delay. The
 * animator controllers take their trigger names from constants on ZibZib and ZibGiftBox, which
 * ties the animation to the game logic. Clips find what they move by child name ("Lid", "Target",
 * "Message"), so renaming one of those objects without its clips stops the movement.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The box game's playroom (scene 15): six town characters in a row with their portraits, eight gift
/// boxes in two rows on grid cells (pink, lilac, blue and gold, white ribbons, a lid that opens and
/// shuts), the target panel with the character's icon and the coin multiplier, the "NICE!"/"OOPS!"
/// counter, and the intro in which everyone waves for two seconds.
/// </summary>
public static class BoxGameContent
{
    public const string MANAGER_NAME = "ZibZib", PANEL_NAME = "BoxGamePanel";
    public const string BOX_LAYER = "InteractableTopLayer";
    public const float INTRO_TIME = 2f;
    /// <summary>
    /// Cells lie 2 units apart, so boxes of 0.9 leave a gap of 1.1 between neighbouring colliders.
    /// </summary>
    public const float BOX_SIZE = 0.9f;
    /// <summary>
    /// Each name must match a template in CharacterTemplates.people, because Build looks it up with
    /// First, which throws when nothing matches. The order here sets the order of both the
    /// characters and their icons.
    /// </summary>
    public static readonly string[] seekers = { "Mia", "Leo", "Pip", "Tess", "HideNSeeker", "MallGirl" };
    public static readonly Color[] boxColours = { Color.Hex("FF7BAC"), Color.Hex("B48CF2"), Color.Hex("6C8CE3"), Color.Hex("F7C548") };
    /// <summary>
    /// One box is built per cell, in this order: the row at z = 1 from left to right, then the row
    /// at z = 3. GiftBox0 therefore stands at x = -3, z = 1 and GiftBox7 at x = 3, z = 3.
    /// </summary>
    public static readonly Vector3[] boxCells =
    {
        new(-3, 0, 1), new(-1, 0, 1), new(1, 0, 1), new(3, 0, 1),
        new(-3, 0, 3), new(-1, 0, 3), new(1, 0, 3), new(3, 0, 3),
    };

    public static void Register() => ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME, Build);

    static void Build(GameplaySceneKit kit)
    {
        Room();
        var game = new SceneObject(MANAGER_NAME).AddComponent<ZibZib>();
        // The curve peaks at 0.8 halfway and ends at 0.3, not back at 0, so a jump finishes higher
        // than it began.
        game.jump_curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.8f), new Keyframe(1, 0.3f));
        // One material per colour is made once, and the same array goes to all the boxes.
        var materials = boxColours.Select((c, i) => new Material(Shader.Lit) { name = "GiftBox" + i, color = c }).ToArray();
        game.gift_boxes = boxCells.Select((cell, i) => Box("GiftBox" + i, cell, materials)).ToArray();
        var people = seekers.Select(t => CharacterTemplates.people.First(p => p.template == t)).ToArray();
        // Six characters 1.5 apart run from x = -3.75 to 3.75, centred on 0. With another number
        // of seekers the start must change too, to -0.75 times the count less one.
        game.characters = people.Select((def, i) => Seeker(def, new Vector3(-3.75f + 1.5f * i, 0, -4))).ToArray();
        // Built from the same list as the characters, so icon i belongs to character i.
        game.char_icons = people.Select(Portrait).ToArray();
        // Without a HUD the panel gets a canvas of its own at the HUD's order.
        Panel(game, kit.hud != null ? kit.hud.transform : UIFactory.CreateCanvas(PANEL_NAME, HudContent.CANVAS_ORDER).transform);
        // Added last, when the manager's fields are filled. The game field is assigned only after
        // AddComponent returns, so this relies on Start running later than that.
        game.sceneObject.AddComponent<BoxGameIntro>().game = game;
    }

    static void Room()
    {
        var s = new StaticBatch(40f);
        // The floor is 13.2 wide, so its edges at x = ±6.6 meet the inner faces of the side walls,
        // which are 0.4 thick and centred on ±6.8.
        s.Add(MeshGenerator.RoundedBox(new Vector3(13.2f, 0.1f, 14), 0.05f, 1), Palette.Lighter(Palette.lilac, 0.45f), new Vector3(0, 0.05f, -2), variation: 0.02f);
        // The round rug is centred on z = 2, midway between the two rows of boxes.
        s.Add(MeshGenerator.Cylinder(2.4f, 0.12f, 32), Palette.Lighter(Palette.pink, 0.35f), new Vector3(0, 0.1f, 2), variation: 0.01f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(14, 4, 0.4f), 0.15f, 2), Palette.wallWarm, new Vector3(0, 2, 5.2f), variation: 0.02f);
        foreach (float x in new[] { -6.8f, 6.8f })
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.4f, 4, 14.4f), 0.15f, 2), Palette.Darker(Palette.wallWarm, 0.04f), new Vector3(x, 2, -2), variation: 0.02f);
        // Toy blocks and balls in the corners.
        foreach (var (x, z, c) in new[] { (-5.6f, 4.2f, Palette.roofRed), (-5f, 4.4f, Palette.coin), (5.4f, 4.2f, Palette.leavesLight), (5.6f, -5.6f, Palette.roofBlue) })
            s.Add(MeshGenerator.RoundedBox(new Vector3(0.6f, 0.6f, 0.6f), 0.1f, 2), c, new Vector3(x, 0.4f, z), variation: 0.02f);
        s.Add(MeshGenerator.Sphere(0.35f, 14, 10), Palette.pink, new Vector3(-5.5f, 0.45f, -5.4f), variation: 0.02f);
        // A string of 14 glowing beads along the back wall, from x = -6 to 5.96. The sine moves
        // them up to 0.2 above or below 3.5, and i % 4 repeats the four colours in turn.
        for (int i = 0; i < 14; i++)
            s.Add(MeshGenerator.Sphere(0.12f, 8, 6), new[] { Palette.coin, Palette.pink, Palette.waterRim, Palette.leavesLight }[i % 4],
                new Vector3(-6f + i * 0.92f, 3.5f - 0.2f * MathF.Sin(i * 0.8f), 4.95f), variation: 0f, material: Props.GlowMaterial);
        s.Build(MainMapScene.SCENERY);
    }

    /// <summary>A gift box on its grid cell: body and lid take one of the colours, white ribbons, the lid's animator, on the boxes' layer.</summary>
    static ZibGiftBox Box(string name, Vector3 cell, Material[] materials)
    {
        var root = new SceneObject(name) { layer = LayerMask.NameToLayer(BOX_LAYER) };
        root.transform.position = cell;
        // The half turn puts the box's local back, where the lid is hinged, on the side away from
        // the row of characters, so the lid opens away from them.
        root.transform.rotation = Mathx.Euler(0, 180, 0);
        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(BOX_SIZE, BOX_SIZE, BOX_SIZE);
        // The box's origin is at its base, so the collider is raised by half its size to span 0 to
        // 0.9.
        collider.center = new Vector3(0, BOX_SIZE / 2, 0);
        // The body is 0.72 high and the lid 0.16, so a closed box reaches 0.88, just inside the
        // collider apart from the bow.
        const float h = BOX_SIZE * 0.8f, lid = 0.16f;
        var body = Props.Part("Body", MeshGenerator.RoundedBox(new Vector3(BOX_SIZE, h, BOX_SIZE), 0.06f, 2), Palette.white, new Vector3(0, h / 2, 0), root.transform, variation: 0.02f);
        // Slightly larger than the body, so the ribbon stands 0.01 proud of the sides; faces at
        // the same depth would flicker.
        Props.Part("RibbonX", MeshGenerator.Box(new Vector3(BOX_SIZE + 0.02f, h + 0.01f, 0.14f)), Palette.white, new Vector3(0, h / 2, 0), root.transform, variation: 0f);
        Props.Part("RibbonZ", MeshGenerator.Box(new Vector3(0.14f, h + 0.01f, BOX_SIZE + 0.02f)), Palette.white, new Vector3(0, h / 2, 0), root.transform, variation: 0f);
        // The lid turns about its back edge.
        var hinge = new SceneObject("Lid");
        hinge.transform.SetParent(root.transform, false);
        // The hinge sits at z = -0.48, just behind the body. Parts of the lid are moved forward by
        // the same 0.48 to lie centred over the body again, so turning the hinge swings them about
        // the back edge.
        hinge.transform.localPosition = new Vector3(0, h, -BOX_SIZE / 2 - 0.03f);
        var cover = Props.Part("Cover", MeshGenerator.RoundedBox(new Vector3(BOX_SIZE + 0.08f, lid, BOX_SIZE + 0.08f), 0.05f, 2), Palette.white, new Vector3(0, lid / 2, BOX_SIZE / 2 + 0.03f), hinge.transform, variation: 0.02f);
        Props.Part("Band", MeshGenerator.Box(new Vector3(0.15f, lid + 0.02f, BOX_SIZE + 0.1f)), Palette.white, new Vector3(0, lid / 2, BOX_SIZE / 2 + 0.03f), hinge.transform, variation: 0f);
        // Two mirrored halves, offset and tilted by the sign of x; as children of the hinge they
        // move with the lid.
        foreach (float x in new[] { -1f, 1f })
            Props.Part("Bow", MeshGenerator.Sphere(0.13f, 10, 6), Palette.white, new Vector3(0.1f * x, lid + 0.06f, BOX_SIZE / 2 + 0.03f), hinge.transform, new Vector3(1.3f, 0.7f, 0.8f), Mathx.Euler(0, 0, 25 * x), variation: 0f);
        var seat = new SceneObject("CharPos");
        seat.transform.SetParent(root.transform, false);
        seat.transform.localPosition = new Vector3(0, 0.05f, 0);

        var box = root.AddComponent<ZibGiftBox>();
        box.materials = materials;
        // Only the body and the lid's cover are handed over with the colours; the ribbons and bow
        // aren't in the list and keep their white.
        box.mesh_renderers = new[] { body.GetComponent<MeshRenderer>()!, cover.GetComponent<MeshRenderer>()! };
        box.char_pos_transform = seat.transform;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Lid();
        box.animator = animator;
        // Runs after the parts are created, since they don't get the layer when they are made. A
        // part added below this loop would stay off the boxes' layer.
        foreach (var part in root.GetComponentsInChildren<Transform>(true)) part.sceneObject.layer = root.layer;
        return box;
    }

    /// <summary>
    /// The lid: open while the characters hide, "close" shuts it into "box_closed"; "empty" and "false"
    /// lift it for a peek and shut it again, "true" throws it open for good.
    /// </summary>
    static AnimatorController Lid()
    {
        var c = new AnimatorController("GiftBox");
        foreach (var t in new[] { ZibGiftBox.CLOSE_TRIGGER, ZibGiftBox.EMPTY_TRIGGER, ZibGiftBox.TRUE_TRIGGER, ZibGiftBox.FALSE_TRIGGER })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The open lid sways between -105 and -100 degrees and ends where it began, so repeating
        // the clip shows no jump.
        var open = sm.AddState("box_open", new ClipBuilder("box_open", 0.5f, true).Pose("Lid", 'x', (0, -105), (0.5f, -100), (1, -105)));
        // Key times are fractions of the clip's length. The lid starts from the open pose, passes
        // shut by 6 degrees at 0.28 s and settles at 0.
        var closing = sm.AddState("box_closing", new ClipBuilder("box_closing", 0.35f, false).Pose("Lid", 'x', (0, -105), (0.8f, 6), (1, 0)));
        var closed = sm.AddState(ZibGiftBox.CLOSED_STATE, new ClipBuilder(ZibGiftBox.CLOSED_STATE, 0.5f, true).Pose("Lid", 'x', (0, 0), (1, 0)));
        // Lifts to 45 degrees in 0.2 s, holds until 0.56 s and shuts by 0.8 s. It starts and ends
        // at 0, matching the closed pose on both sides.
        var empty = sm.AddState("box_empty", new ClipBuilder("box_empty", 0.8f, false).Pose("Lid", 'x', (0, 0), (0.25f, -45), (0.7f, -45), (1, 0)));
        // A wider and longer look than the empty one: 80 degrees, held from 0.24 s to 0.9 s.
        var wrong = sm.AddState("box_false", new ClipBuilder("box_false", 1.2f, false).Pose("Lid", 'x', (0, 0), (0.2f, -80), (0.75f, -80), (1, 0)));
        var right = sm.AddState("box_true", new ClipBuilder("box_true", 0.4f, false).Pose("Lid", 'x', (0, 0), (0.7f, -125), (1, -115)));
        sm.defaultState = open;
        UIAnimations.OnTrigger(c, closing, ZibGiftBox.CLOSE_TRIGGER);
        UIAnimations.After(closing, closed);
        UIAnimations.OnTrigger(c, empty, ZibGiftBox.EMPTY_TRIGGER);
        UIAnimations.After(empty, closed);
        UIAnimations.OnTrigger(c, wrong, ZibGiftBox.FALSE_TRIGGER);
        UIAnimations.After(wrong, closed);
        // Unlike the other triggered states, this one has no After transition, so the lid stays
        // open at -115 degrees.
        UIAnimations.OnTrigger(c, right, ZibGiftBox.TRUE_TRIGGER);
        return c;
    }

    /// <summary>A town character for the game: held by code (no physics push, no conversation).</summary>
    static Character Seeker(CharacterTemplates.Def def, Vector3 at)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(CharacterTemplates.FOLDER + def.template)!, at, Mathx.Euler(0, 180, 0));
        o.name = def.template;
        var body = o.GetComponent<RigidBody>();
        // A kinematic body isn't moved by forces or collisions, so the positions set by the game
        // hold.
        if (body != null) body.isKinematic = true;
        var use = o.transform.Find(MiscTemplates.INTERACTION_POSITION);
        // The body and this child are optional and skipped when absent, but the Character
        // component is required: the lines below fail without it.
        if (use != null) use.sceneObject.SetActive(false);
        var c = o.GetComponent<Character>()!;
        c.isWithNPCBehaviour = false;
        return c;
    }

    /// <summary>A character's portrait for the target panel, painted from its colours.</summary>
    static Sprite Portrait(CharacterTemplates.Def def)
    {
        var look = def.look;
        // The body colour is passed only when it differs from the head's; a character of one
        // colour gets null there. The template in the key keeps the portraits apart.
        return MissionArt.Portrait("seek_" + def.template, new MissionArt.Face(look.head, Palette.Lighter(look.head, 0.45f), "round", look.body == look.head ? null : look.body, null));
    }

    /// <summary>The target panel (icon and multiplier) at the top, and the counter's message under it.</summary>
    static void Panel(ZibZib game, Transform parent)
    {
        // Fills the parent and carries the target's animator, so the "Target" path in the clips
        // below is relative to this object.
        var root = UIFactory.Fill(UIFactory.CreateRect(PANEL_NAME, parent));
        // Top left, beside the pause button, clear of the boxes.
        var target = UIFactory.CreateRect("Target", root, new Vector2(420, 220));
        // Anchored to the top left corner and moved right by the margin, the corner button's width
        // and a gap of 30.
        UIFactory.Place(target, new Vector2(0, 1), new Vector2(HudContent.MARGIN + HudContent.CORNER_BUTTON + 30, -HudContent.MARGIN), new Vector2(420, 220));
        var card = UIFactory.CreatePanel("TargetCard", target, Palette.wall, new Vector2(420, 220));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 220));
        var ring = UIFactory.CreateImage("Ring", card.transform, UIIcon.Circle, new Vector2(180, 180), Palette.Lighter(Palette.sky, 0.3f));
        UIFactory.Place(ring.rectTransform!, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(180, 180));
        // The icon is 10 smaller than the ring, which leaves a rim of 5 showing around it.
        var icon = UIFactory.CreateImage("Icon", ring.transform, UIIcon.Circle, new Vector2(170, 170));
        UIFactory.Place(icon.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        var coin = UIFactory.CreateImage("Coin", card.transform, UIIcon.Coin, new Vector2(80, 80));
        UIFactory.Place(coin.rectTransform!, new Vector2(1, 0.5f), new Vector2(-120, 40), new Vector2(80, 80));
        var count = UIFactory.CreateLabel("Count", card.transform, "3x", 72, TextAnchor.MiddleCenter, Palette.text, new Vector2(160, 90));
        count.fontStyle = FontStyle.Bold;
        UIFactory.Place(count.rectTransform!, new Vector2(1, 0.5f), new Vector2(-20, -45), new Vector2(160, 90));

        var c = new AnimatorController("BoxGameTarget");
        foreach (var t in new[] { ZibZib.HIDE_TRIGGER, ZibZib.IN_TRIGGER, ZibZib.OUT_TRIGGER, ZibZib.MINUS_TRIGGER })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The two resting states hold the scale at 0 and at 1; popping in leads to shown and
        // popping out to hidden, so the panel keeps its state between triggers.
        var hidden = sm.AddState("hidden", UIAnimations.ScaleClip("hidden", "Target", 0.1f, (0, 0), (1, 0)));
        var shown = sm.AddState("shown", UIAnimations.ScaleClip("shown", "Target", 0.1f, (0, 1), (1, 1)));
        var popIn = sm.AddState("in", UIAnimations.PopIn("in", "Target"));
        var popOut = sm.AddState("out", UIAnimations.PopOut("out", "Target"));
        // A shake that dies down, 8, -7, then 4 degrees, and ends upright so that it runs into the
        // shown pose without a jump.
        var minus = sm.AddState("minus", new ClipBuilder("minus", 0.45f, false).Pose("Target", 'z', (0, 0), (0.2f, 8), (0.45f, -7), (0.7f, 4), (1, 0)));
        sm.defaultState = hidden;
        // Goes straight to scale 0 without the pop-out.
        UIAnimations.OnTrigger(c, hidden, ZibZib.HIDE_TRIGGER);
        UIAnimations.OnTrigger(c, popIn, ZibZib.IN_TRIGGER);
        UIAnimations.After(popIn, shown);
        UIAnimations.OnTrigger(c, popOut, ZibZib.OUT_TRIGGER);
        UIAnimations.After(popOut, hidden);
        UIAnimations.OnTrigger(c, minus, ZibZib.MINUS_TRIGGER);
        UIAnimations.After(minus, shown);
        root.sceneObject.AddComponent<Animator>().runtimeAnimatorController = c;

        // The message has its own object and animator, so it can pop while the target panel is in
        // any of its states.
        var counter = UIFactory.Fill(UIFactory.CreateRect("Counter", root));
        var message = UIFactory.CreateLabel("Message", counter, "", 120, TextAnchor.MiddleCenter, Palette.coin, new Vector2(900, 180));
        message.fontStyle = FontStyle.Bold;
        message.outlineWidth = 7;
        message.outlineColor = Palette.Darker(Palette.roofOrange, 0.3f);
        UIFactory.Place(message.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(900, 180));
        var cc = new AnimatorController("BoxGameCounter");
        cc.AddParameter(ZibZib.START_TRIGGER, AnimatorControllerParameterType.Trigger);
        var csm = cc.layers[0].stateMachine;
        var rest = csm.AddState("rest", UIAnimations.ScaleClip("rest", "Message", 0.1f, (0, 0), (1, 0)));
        // The clip lasts one second, so the key times are seconds too: the message grows to 1.15
        // by 0.15 s, settles at 1, holds until 0.8 s and shrinks away.
        var pop = csm.AddState("start", UIAnimations.ScaleClip("start", "Message", 1f, (0, 0), (0.15f, 1.15f), (0.25f, 1), (0.8f, 1), (1, 0)));
        // Resting at scale 0 keeps the message out of sight until the start trigger.
        csm.defaultState = rest;
        UIAnimations.OnTrigger(cc, pop, ZibZib.START_TRIGGER);
        UIAnimations.After(pop, rest);
        counter.sceneObject.AddComponent<Animator>().runtimeAnimatorController = cc;

        // Both lookups need the animators added above; moved before those lines, they would find
        // none.
        game.ui_animator = root.sceneObject.GetComponent<Animator>();
        game.ui_counter_animator = counter.sceneObject.GetComponent<Animator>();
        game.ui_icon = icon;
        game.ui_coin_count = count;
        game.ui_message = message;
    }
}

/// <summary>The box game's intro: everyone waves, then the hiding starts.</summary>
public class BoxGameIntro : Behaviour
{
    public ZibZib? game;

    protected override void Start()
    {
        // With no game assigned, nothing is scheduled and the hiding doesn't start from here.
        if (game != null) Invoke(game.StartGame, BoxGameContent.INTRO_TIME);
    }
}
