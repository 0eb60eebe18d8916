/*
 * Builds the town's characters and pets as scene objects, from two tables and a set of primitive
 * meshes. Register walks both tables and gives ContentRegistry one factory per row, so a figure is
 * assembled when its factory runs and not at registration. A person starts from the look in its
 * row, whose delegate adds ears, hats and hair, and then gains physics, an interaction point, a
 * quest mark and a Character. A pet is put together part by part on the bones of QuadrupedRig, and
 * its kind string picks shapes, ears and the moving clip in both Pet and PetController.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.PlayerSkinContent;

namespace Game;

/// <summary>
/// The town's people ("Characters/": one per kind of host, four casual passers-by), each a figure
/// like the player's with its own colours and hat, a name and two lines; and the eleven pets ("Pets/")
/// on the four-legged rig.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// Joined directly to the template name to form the registry path, as in "Characters/Baker", so
    /// the trailing slash has to stay.
    /// </summary>
    public const string FOLDER = "Characters/";
    public const string PETS_FOLDER = "Pets/";

    /// <summary>One town character: template name, kind, name, its two lines and its look.</summary>
    public sealed record Def(string template, Character.NPC_TYPE type, string name, string[] lines, Look look);

    /// <summary>
    /// Keep this above the people table. Static fields initialise in textual order and the table
    /// passes skinTone by value while it is being built, so further down it would still hold its
    /// default.
    /// </summary>
    static readonly Color skinTone = Color.Hex("FFE1B3");
    static readonly Color hair = Color.Hex("9A6A42");

    /// <summary>
    /// Row order matters to Find, which takes the first match. The template name and the shown name
    /// are separate: the "Pip" template is a character called Poppy.
    /// </summary>
    public static readonly IReadOnlyList<Def> people = new Def[]
    {
        new("Fisherman", Character.NPC_TYPE.FISHERMAN, "Finn", ["The fish are biting today!", "Bring me a big one, will you?"],
            Person(Palette.coin, Color.Hex("8B6A4E"), h => { RoundEars(h, Color.Hex("8B6A4E"), Palette.wallWarm); Hat(h, Palette.coin, Palette.Darker(Palette.coin, 0.15f), 0.16f); })),
        new("Baker", Character.NPC_TYPE.BAKER, "Bella", ["Fresh bread, still warm!", "Cakes make everyone smile."],
            Person(Palette.white, skinTone, h => { Pigtails(h, hair, Palette.pink); ChefHat(h); })),
        new("Mechanic", Character.NPC_TYPE.MECHANIC, "Max", ["Vroom! Want to race?", "I can make any car shine."],
            Person(Palette.roofBlue, skinTone, h => { HairTufts(h, Palette.text); Cap(h, Palette.roofOrange); })),
        new("Refueller", Character.NPC_TYPE.REFUELLER, "Rosie", ["Fill her up!", "Every car needs a snack too."],
            Person(Palette.roofRed, Palette.wall, h => { BunnyEars(h, Palette.wall, Palette.pink); Muzzle(h, Palette.wall, Palette.roofRed); })),
        new("Waterkeeper", Character.NPC_TYPE.WATERKEEPER, "Wally", ["The sea is calm today.", "Hop on the jet-ski!"],
            Person(Palette.white, Palette.roofBlue, h => { CatEars(h, Palette.roofBlue); Muzzle(h, Palette.wall, Palette.pink); Hat(h, Palette.white, Palette.roofBlue, 0.25f); })),
        new("Sportsman", Character.NPC_TYPE.SPORTSMAN, "Sam", ["Fancy a game of tennis?", "Stretch first, then play!"],
            Person(Palette.grassDark, skinTone, h => { HairTufts(h, Palette.roofOrange); Band(h, Palette.pink); })),
        new("Bathman", Character.NPC_TYPE.BATHMAN, "Bob", ["Bubbles for everyone!", "A warm bath works wonders."],
            Person(Palette.Lighter(Palette.waterRim, 0.3f), Color.Hex("F6F1FF"), h => { Puffs(h, Palette.white); Towel(h); })),
        new("MallGirl", Character.NPC_TYPE.MALL_GIRL, "Lily", ["New clothes just came in!", "You look great in pink."],
            Person(Palette.pink, skinTone, h => { Pigtails(h, Palette.coin, Palette.lilac); Bow(h, Palette.lilac); })),
        new("HideNSeeker", Character.NPC_TYPE.HIDE_N_SEEKER, "Hugo", ["Bet you can't find me!", "Ready or not, here I come!"],
            Person(Palette.lilac, Palette.lilac, h => { FoxEars(h, Palette.lilac, Palette.white); Mask(h); })),
        new("Mia", Character.NPC_TYPE.CASUAL, "Mia", ["What a sunny day!", "I love this little town."],
            Person(Palette.coin, Palette.white, h => { BunnyEars(h, Palette.white, Palette.pink); Muzzle(h, Palette.wall, Palette.pink); })),
        new("Leo", Character.NPC_TYPE.CASUAL, "Leo", ["Have you seen the river?", "The bridge is my favourite spot."],
            Person(Palette.roofOrange, Palette.roofOrange, h => { RoundEars(h, Palette.roofOrange, Palette.wall); Muzzle(h, Palette.wall, Palette.text); })),
        new("Pip", Character.NPC_TYPE.CASUAL, "Poppy", ["Apples are the best!", "Let's plant more flowers."],
            Person(Palette.leavesLight, Palette.leavesLight, h => Sprout(h, Palette.roofRed))),
        new("Tess", Character.NPC_TYPE.CASUAL, "Tess", ["The beach is so much fun.", "Watch out for crabs!"],
            Person(Palette.roofBlue, Palette.pink, h => { CatEars(h, Palette.pink); Muzzle(h, Palette.wall, Palette.roofRed); Stripes(h, Palette.Darker(Palette.pink, 0.15f)); })),
    };

    /// <summary>
    /// Throws InvalidOperationException when no row has the type. Four rows share CASUAL, so asking
    /// for that kind gives Mia, the first of them; the other three can't be reached this way.
    /// </summary>
    public static Def Find(Character.NPC_TYPE type) => people.First(p => p.type == type);

    /// <summary>The pets: template name, kind (the index into the pet kinds, from 1), coat, ears.</summary>
    public static readonly (string name, int type, Color coat, Color spots, string kind)[] pets =
    {
        ("WuppetPink", 1, Palette.pink, Palette.white, "wuppet"),
        ("WuppetPurple", 2, Palette.lilac, Palette.white, "wuppet"),
        ("WuppetBlue", 3, Palette.roofBlue, Palette.white, "wuppet"),
        ("DoggoPikko", 4, Palette.wallWarm, Palette.roofOrange, "dog"),
        ("DoggoDalmatian", 5, Palette.white, Palette.text, "dog"),
        ("DoggoGinger", 6, Palette.roofOrange, Palette.white, "dog"),
        ("DoggoRetriver", 7, Palette.Lighter(Palette.coin, 0.3f), Palette.Lighter(Palette.coin, 0.6f), "dog"),
        ("CatttoPurple", 8, Palette.lilac, Palette.Lighter(Palette.lilac, 0.5f), "cat"),
        ("CattoWhite", 9, Palette.white, Palette.pink, "cat"),
        ("CattoCalicio", 10, Palette.white, Palette.roofOrange, "cat"),
        ("Robot", 11, Color.Hex("A8EBDF"), Palette.coin, "robot"),
    };

    /// <summary>
    /// Only stores delegates, so a mistake in a row's look or a missing bone shows up when that
    /// template is built, not here.
    /// </summary>
    public static void Register()
    {
        foreach (var p in people)
        {
            var def = p;
            // The lambda captures this row's own variable, so each path keeps building its own
            // character. Passing a Def selects the overload that returns a scene object, not the
            // one that makes a Look.
            ContentRegistry.AddTemplate(FOLDER + def.template, () => Person(def));
        }
        foreach (var pet in pets)
        {
            var p = pet;
            // The row's type number is not passed on, so changing it alters nothing in the figure;
            // shape and clips depend on the kind string.
            ContentRegistry.AddTemplate(PETS_FOLDER + p.name, () => Pet(p.name, p.coat, p.spots, p.kind));
        }
    }

    /// <summary>
    /// Lets a row choose just two colours: the head colour fills three slots of the Look and the
    /// last colour is the body's, lightened by 0.25. The features delegate is only stored here, and
    /// receives the transform its parts hang from when it is called.
    /// </summary>
    static Look Person(Color body, Color head, Action<Transform> features) =>
        new(Skin.CHARACTER_SKIN.DARK, body, head, head, head, Palette.Lighter(body, 0.25f), features);

    /// <summary>
    /// A character: the figure, a body that stands its ground, its interactable ("InteractionPosition"),
    /// a quest mark over its head, and the values the conversation reads.
    /// </summary>
    internal static SceneObject Person(Def def)
    {
        // Comes first because the steps below need its result: the head bone is looked up in this
        // hierarchy, and the interaction point and quest mark become children of the root.
        var root = BuildFigure(def.look, def.template);
        var body = root.AddComponent<RigidBody>();
        body.mass = 4f;
        // Without this a push from another body could topple the figure, since an upright capsule
        // stands on a rounded end.
        body.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        // Slightly wider than the shared collider radius, at the same height. Centring it at half
        // the height puts its foot at the root's origin, so height and centre must change
        // together.
        capsule.radius = COLLIDER_RADIUS + 0.05f;
        capsule.height = COLLIDER_HEIGHT;
        capsule.center = new Vector3(0, COLLIDER_HEIGHT / 2, 0);
        // The "!" only quiets the compiler. If the rig had no bone at this path, null would go on
        // into m_head below.
        var head = root.transform.Find(HumanoidRig.Head)!;

        // The load happens when the character is built, so the interaction template must be
        // available by then, though not yet when Register runs.
        var position = EngineObject.Instantiate(Resources.Load<SceneObject>(MiscTemplates.INTERACTION_POSITION)!, root.transform);
        // Set explicitly so the child has exactly this name, whatever name the instantiated copy
        // came with.
        position.name = MiscTemplates.INTERACTION_POSITION;
        var interactable = Wiring.Usable(position, 1.6f, root.transform);

        // An exclamation mark: an upright capsule centred at 0.12 above a ball at -0.13. It hangs
        // from the root and not the head, so head movement doesn't swing it about.
        var mark = new ModelBuilder()
            .Add(MeshGenerator.Capsule(0.07f, 0.3f, 8, 3), Palette.coin, new Vector3(0, 0.12f, 0), variation: 0f)
            .Add(MeshGenerator.Sphere(0.07f, 8, 6), Palette.coin, new Vector3(0, -0.13f, 0), variation: 0f)
            .Build("QuestMark", root.transform, new Vector3(0, 1.75f, 0));
        // Shown only while the character has something for the player.
        mark.SetActive(false);

        // The fields are filled after AddComponent returns, so anything Character ran while being
        // added would not see them yet.
        var c = root.AddComponent<Character>();
        c.npcType = def.type;
        c.characterName = def.name;
        // A fresh list for each character built, so changing one character's lines leaves the
        // table and other copies alone.
        c.customDialogLines = new List<string>(def.lines);
        c.m_head = head;
        c.m_questMark = mark;
        // Wired last because the listener needs the Character, which did not exist when the
        // interactable was made.
        interactable.Action.AddListener(c.Interact);
        return root;
    }

    // ---- hats and bits ----

    static void Hat(Transform h, Color crown, Color band, float height)
    {
        // The crown's centre is raised by half its height so that its base stays on the brim's top
        // at 0.26. With height 0.16 the centre is 0.34 and the top 0.42; with 0.25 they are 0.385
        // and 0.51. The band covers 0.27 to 0.33, so a crown lower than about 0.07 would end
        // beneath the band's top edge. The band is 0.005 wider in radius to stay visible outside
        // the crown.
        Part("Brim", MeshGenerator.Cylinder(0.42f, 0.04f, 20), crown, OnHead(0, 0.24f, 0), h);
        Part("Crown", MeshGenerator.Cylinder(0.26f, height, 18), crown, OnHead(0, 0.26f + height / 2, 0), h);
        Part("Band", MeshGenerator.Cylinder(0.265f, 0.06f, 18), band, OnHead(0, 0.3f, 0), h, variation: 0f);
    }

    static void ChefHat(Transform h)
    {
        // The band reaches up to 0.38 and the puffs, of radius 0.17 around 0.5, come down to 0.33,
        // so the two overlap and leave no gap. Four puffs form a cross and the fifth fills its
        // middle.
        Part("Band", MeshGenerator.Cylinder(0.26f, 0.14f, 18), Palette.white, OnHead(0, 0.31f, 0), h);
        foreach (var (x, z) in new[] { (-0.12f, 0f), (0.12f, 0f), (0f, 0.1f), (0f, -0.1f), (0f, 0f) })
            Part("Puff", MeshGenerator.Sphere(0.17f, 12, 8), Palette.white, OnHead(x, 0.5f, z), h, variation: 0.01f);
    }

    static void Band(Transform h, Color colour) =>
        Part("Headband", MeshGenerator.Cylinder(0.36f, 0.07f, 20), colour, OnHead(0, 0.14f, 0), h, variation: 0f);

    /// <summary>
    /// A ball flattened to half height: radius 0.3 becomes 0.33 across and 0.15 up and down, so it
    /// covers 0.10 to 0.40 above the head's reference point.
    /// </summary>
    static void Towel(Transform h) =>
        Part("Towel", MeshGenerator.Sphere(0.3f, 14, 8), Palette.pink, OnHead(0, 0.25f, -0.02f), h, new Vector3(1.1f, 0.5f, 1.1f), variation: 0.01f);

    static void Bow(Transform h, Color colour)
    {
        // The sign mirrors both offset and tilt. Each lobe is stretched to a half-width of about
        // 0.126 but sits only 0.1 from the middle, so the two meet there without a separate knot.
        foreach (var x in new[] { -1f, 1f })
            Part("Bow", MeshGenerator.Sphere(0.09f, 10, 6), colour, OnHead(0.1f * x, 0.32f, 0.05f), h, new Vector3(1.4f, 0.9f, 0.5f), Mathx.Euler(0, 0, 25 * x), variation: 0f);
    }

    /// <summary>
    /// The scale turns the round band slightly oval, about 0.355 to the sides and 0.338 front to
    /// back.
    /// </summary>
    static void Mask(Transform h) =>
        Part("Mask", MeshGenerator.Cylinder(0.345f, 0.1f, 20), Palette.text, OnHead(0, 0.02f, 0.01f), h, new Vector3(1.03f, 1, 0.98f), variation: 0f);

    // ---- pets ----

    /// <summary>A pet on the four-legged rig: round body and head, big eyes, ears by kind; walks and jumps.</summary>
    static SceneObject Pet(string name, Color coat, Color spots, string kind)
    {
        var root = new SceneObject(name);
        var t = root.transform;
        // Returns the body bone; the head, tail and legs are looked up from the root by their rig
        // paths. Parts are attached to bones so that the clips, which turn and move bones, carry
        // them along.
        var body = QuadrupedRig.Build(t, 0.7f);
        // Kinds are compared as plain strings with no check. A misspelt or new kind raises no
        // error: it gets the round body, the bolts of the default case below and the ordinary
        // walk.
        bool robot = kind == "robot";
        // The ball is stretched into a body with half-sizes 0.2, 0.18 and 0.26. The robot's box
        // already has its final size, so it passes no scale.
        Part("Body", robot ? MeshGenerator.RoundedBox(new Vector3(0.36f, 0.3f, 0.5f), 0.1f, 2) : MeshGenerator.Sphere(0.2f, 14, 10), coat, Vector3.Zero, body,
            robot ? null : new Vector3(1f, 0.9f, 1.3f));
        // Placed at positive x only, so the coat is marked on one side.
        if (kind == "dog" || kind == "cat")
            Part("Spot", MeshGenerator.Sphere(0.09f, 10, 6), spots, new Vector3(0.12f, 0.08f, -0.05f), body, new Vector3(0.6f, 1f, 1.2f), variation: 0f);
        var head = t.Find(QuadrupedRig.Head)!;
        // Moves the bone itself, so the eyes, ears and nose, all placed relative to it, follow.
        // Set it before judging any of their offsets.
        head.localPosition = new Vector3(0, 0.12f, 0.08f);
        Part("Head", robot ? MeshGenerator.RoundedBox(new Vector3(0.36f, 0.3f, 0.3f), 0.1f, 2) : MeshGenerator.Sphere(0.19f, 16, 10), coat, new Vector3(0, 0.08f, 0.05f), head);
        // Each pass builds one side of the face, with x as the mirror sign for offsets and tilts.
        foreach (var x in new[] { -1f, 1f })
        {
            var eye = Part("Eye", MeshGenerator.Sphere(0.045f, 10, 6), robot ? Color.Hex("8FF7E6") : Palette.text, new Vector3(0.075f * x, 0.11f, 0.21f), head, new Vector3(0.9f, 1.2f, 0.5f), variation: 0f);
            // Its x offset is not multiplied by the sign, so both eyes catch the light on the same
            // side instead of mirroring each other.
            Part("Shine", MeshGenerator.Sphere(0.015f, 6, 4), Color.white, new Vector3(0.015f, 0.015f, 0.04f), eye.transform, variation: 0f);
            switch (kind)
            {
                case "dog":
                    // The positive tilt leans the top of the ear inwards and its lower end out
                    // from the head; the cat and wuppet ears use a negative tilt and point
                    // outwards at the top.
                    Part("Ear", MeshGenerator.Sphere(0.08f, 10, 6), spots, new Vector3(0.16f * x, 0.1f, 0.02f), head, new Vector3(0.5f, 1.3f, 0.8f), Mathx.Euler(0, 0, 20 * x));
                    break;
                case "cat":
                    Part("Ear", MeshGenerator.Cone(0.07f, 0.13f, 8), coat, new Vector3(0.11f * x, 0.27f, 0.03f), head, rotation: Mathx.Euler(0, 0, -15 * x));
                    break;
                case "wuppet":
                    Part("Ear", MeshGenerator.Capsule(0.04f, 0.22f, 8, 3), coat, new Vector3(0.09f * x, 0.3f, 0), head, rotation: Mathx.Euler(0, 0, -20 * x));
                    // Sits at the ear's tip: the ear is 0.22 long around (0.09, 0.3), and its 20
                    // degree lean puts the end near (0.13, 0.40). Move the tuft if the ear's
                    // length or tilt changes.
                    Part("Tuft", MeshGenerator.Sphere(0.05f, 8, 6), spots, new Vector3(0.11f * x, 0.41f, 0), head, variation: 0f);
                    break;
                default:
                    // Turned a quarter so the cylinder's axis runs sideways. The head box is 0.18
                    // to each side and the bolt spans 0.165 to 0.215, so it is partly sunk in and
                    // partly sticking out.
                    Part("Bolt", MeshGenerator.Cylinder(0.04f, 0.05f, 8), spots, new Vector3(0.19f * x, 0.08f, 0.05f), head, rotation: Mathx.Euler(0, 0, 90));
                    break;
            }
        }
        Part("Nose", MeshGenerator.Sphere(0.03f, 8, 5), robot ? spots : Palette.text, new Vector3(0, 0.05f, 0.24f), head, variation: 0f);
        if (robot) Part("Antenna", MeshGenerator.Sphere(0.04f, 8, 6), spots, new Vector3(0, 0.3f, 0.05f), head, variation: 0f);
        Part("Tail", kind == "cat" ? MeshGenerator.Capsule(0.035f, 0.3f, 8, 3) : MeshGenerator.Sphere(0.06f, 8, 6), kind == "dog" ? spots : coat,
            new Vector3(0, 0.08f, -0.05f), t.Find(QuadrupedRig.Tail)!, rotation: Mathx.Euler(-40, 0, 0));
        // Each leg is centred 0.09 below its bone, which leaves the bone near the leg's top, so
        // turning the bone swings the leg as from a hip.
        foreach (var leg in new[] { QuadrupedRig.LegFL, QuadrupedRig.LegFR, QuadrupedRig.LegBL, QuadrupedRig.LegBR })
            Part("Leg", MeshGenerator.Capsule(0.05f, 0.2f, 8, 3), coat, new Vector3(0, -0.09f, 0), t.Find(leg)!);
        root.AddComponent<Animator>().runtimeAnimatorController = PetController(name, kind);
        // A gravity body that never tips over, on a capsule round the body.
        var rb = root.AddComponent<RigidBody>();
        rb.mass = 2f;
        rb.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        // A centre at half the height makes the capsule run from 0 to 0.6, with its foot at the
        // root's origin.
        capsule.radius = 0.2f;
        capsule.height = 0.6f;
        capsule.center = new Vector3(0, 0.3f, 0);
        // A soft blob under the pet that fades while it is up in the air.
        var shadow = new SceneObject("Shadow");
        // A child of the root and not of the body bone, so bounces made by the clips don't lift
        // it.
        shadow.transform.SetParent(t, false);
        shadow.transform.localPosition = new Vector3(0, PlayerPet.SHADOW_HEIGHT, 0);
        // A sprite is an upright flat picture; the quarter turn about x lays it on the ground.
        shadow.transform.localRotation = Mathx.Euler(90, 0, 0);
        shadow.transform.localScale = new Vector3(0.55f);
        var blob = shadow.AddComponent<SpriteRenderer>();
        blob.sprite = Engine.UI.UISprites.circle;
        blob.color = new Color(0, 0, 0, 85 / 255f);
        return root;
    }

    /// <summary>The hop arc of every pet: up and down over its progress, about half a unit high at the top.</summary>
    public static AnimationCurve PetHopCurve() => new(new Keyframe(0, 0, 0, 1.6f), new Keyframe(0.55f, 0.4f, 0, 0), new Keyframe(1, 0, -1.8f, 0));

    /// <summary>
    /// "Speed" walks it (dogs and cats trot, wuppets bounce, the robot rolls), "Jump" tucks its legs
    /// for the hop the pet's code lifts, "Interrupt" lands it.
    /// </summary>
    static AnimatorController PetController(string name, string kind)
    {
        var c = new AnimatorController(name);
        // The parameter names are PlayerPet's own constants, which keeps the triggers used in the
        // transitions below and the names known to the pet's code the same.
        c.AddParameter(PlayerPet.SPEED, AnimatorControllerParameterType.Float);
        c.AddParameter(PlayerPet.JUMP, AnimatorControllerParameterType.Trigger);
        c.AddParameter(PlayerPet.INTERRUPT, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", QuadrupedClips.Idle());
        // Key times are fractions of the clip, so the wuppet's body peaks at 0.6 after 0.25 of its
        // 0.5 seconds. Looping keys begin and end on equal values to avoid a jerk at the seam. The
        // body height 0.45 is written in both the bounce and the roll, so a change to the resting
        // height must reach both. The robot's legs hold one angle throughout, and dogs and cats
        // take the default arm.
        AnimationClip move = kind switch
        {
            "wuppet" => new ClipBuilder("Bounce", 0.5f, true)
                .Move(QuadrupedRig.Body, 'y', (0, 0.45f), (0.5f, 0.6f), (1, 0.45f))
                .Pose(QuadrupedRig.LegFL, 'x', (0, 0), (0.5f, -20f), (1, 0))
                .Pose(QuadrupedRig.LegFR, 'x', (0, 0), (0.5f, -20f), (1, 0))
                .Pose(QuadrupedRig.LegBL, 'x', (0, 0), (0.5f, 20f), (1, 0))
                .Pose(QuadrupedRig.LegBR, 'x', (0, 0), (0.5f, 20f), (1, 0))
                .Swing(QuadrupedRig.Head, 'x', 6f),
            "robot" => new ClipBuilder("Roll", 0.6f, true)
                .Swing(QuadrupedRig.Body, 'z', 4f)
                .Bob(QuadrupedRig.Body, 'y', 0.008f, offset: 0.45f, cycles: 2)
                .Swing(QuadrupedRig.Head, 'y', 8f)
                .Pose(QuadrupedRig.LegFL, 'x', (0, -15f), (1, -15f))
                .Pose(QuadrupedRig.LegFR, 'x', (0, -15f), (1, -15f))
                .Pose(QuadrupedRig.LegBL, 'x', (0, 15f), (1, 15f))
                .Pose(QuadrupedRig.LegBR, 'x', (0, 15f), (1, 15f)),
            _ => QuadrupedClips.Walk(),
        };
        var walk = sm.AddState("Walk", move);
        // The length is the inverse of HOP_SPEED, so a faster hop gets a shorter clip: a speed of
        // 2 would give half a second. It plays once, folding front and back legs in opposite
        // directions up to 45 degrees at 0.4 of the way, and contains no body height.
        var hop = sm.AddState("Jump", new ClipBuilder("Hop", 1f / PlayerPet.HOP_SPEED, false)
            .Pose(QuadrupedRig.LegFL, 'x', (0, 0), (0.4f, -45f), (1, -10f))
            .Pose(QuadrupedRig.LegFR, 'x', (0, 0), (0.4f, -45f), (1, -10f))
            .Pose(QuadrupedRig.LegBL, 'x', (0, 0), (0.4f, 45f), (1, 10f))
            .Pose(QuadrupedRig.LegBR, 'x', (0, 0), (0.4f, 45f), (1, 10f))
            .Swing(QuadrupedRig.Tail, 'x', 20f).clipValue);
        sm.defaultState = idle;
        // Receives only the two states and no parameter name, unlike the trigger calls, so the
        // speed parameter added above must be the one it reads.
        UIAnimations.WalkBySpeed(idle, walk);
        UIAnimations.OnTrigger(c, hop, PlayerPet.JUMP);
        // Leads to idle and not to walk, so a pet interrupted while moving passes through idle
        // before its speed sets it walking again.
        UIAnimations.OnTrigger(c, idle, PlayerPet.INTERRUPT);
        return c;
    }
}
