/*
 * Builds the playable characters in code from primitive meshes and files them as resource
 * factories. Register comes first: it declares the tags, then stores two delegates for each look,
 * one for the head picture and one for the full skin, plus one for the tool shine. A skin starts
 * as BuildFigure's rig with meshes and animator, and BuildSkin then adds physics, controller,
 * tools and layers, loading the head and shine back through Resources. HeadParts serves both the
 * full figure and the lone head, so a change to a face shows in both. Meshes hang on rig bones by
 * name, which lets the shared animation clips move them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The nine character models under "PlayerSkins/" and their heads for the heart bars under
/// "PlayerHeads/": chibi figures on the humanoid rig (a round head as big as the body, big eyes,
/// short limbs, one strong colour each) carrying the player's controller, tools, aim ring, crumbs and
/// animator. Each model is one row of <see cref="looks"/>.
/// </summary>
public static class PlayerSkinContent
{
    /// <summary>
    /// First half of the key that HeadPath builds; registration and BuildSkin's load both go
    /// through that method, so they stay in step.
    /// </summary>
    public const string HEADS_FOLDER = "PlayerHeads";
    /// <summary>
    /// Register files the shine under this key and BuildSkin loads it by the same key into the tool
    /// manager.
    /// </summary>
    public const string SHINE_TEMPLATE = "Effects/ToolShine";
    /// <summary>The rig's height; the head and body are hung on it chibi-style.</summary>
    public const float HEIGHT = 1.1f;
    /// <summary>
    /// Name given to the aim ring's object, which hangs directly on the figure's root and starts
    /// inactive.
    /// </summary>
    public const string SHOOT_TARGET = "ShootTarget";
    /// <summary>Where the player stands when a scene spawns it (the town map's start, by the main house).</summary>
    public static readonly Vector3 START_POSITION = new(-6f, 0, -7f);
    /// <summary>
    /// Animation paths from the root to the eyes. The last part must equal the names HeadParts
    /// gives the eye meshes, or the blink curves of PlayerAnimations find nothing to scale.
    /// </summary>
    public const string EYE_L = HumanoidRig.Head + "/EyeL", EYE_R = HumanoidRig.Head + "/EyeR";
    /// <summary>The eyes' height scale when open (the blink squashes it).</summary>
    public const float EYE_OPEN = 1.25f;
    /// <summary>Slimmer than the figure, so the forward check (0.2 ahead of the feet) sees a blocking layer before the body meets it.</summary>
    public const float COLLIDER_RADIUS = 0.18f, COLLIDER_HEIGHT = 1.3f;
    /// <summary>
    /// With the centre at 0.55 of the height (0.605), the sphere reaches from about 0.1 to 1.1
    /// above the feet.
    /// </summary>
    public const float BUBBLE_AREA_RADIUS = 0.5f;
    /// <summary>The head's size in a heart bar's picture (whose camera frames about ±0.54 at 1080p).</summary>
    const float HEAD_PICTURE_SCALE = 0.95f;

    /// <summary>Where the head's centre sits above the head bone.</summary>
    static readonly Vector3 headCentre = new(0, 0.18f, 0.02f);
    /// <summary>
    /// Hair and cap are sized as multiples of this (1.03 to 1.07), so they grow with the round
    /// skull. The robot's box skull has its own fixed size.
    /// </summary>
    const float HeadRadius = 0.34f;

    /// <summary>
    /// Default eye colour, and the colour of the mouth, some noses and the robot's screen.
    /// </summary>
    static readonly Color ink = Palette.text;
    static readonly Color blush = Color.Hex("FF9CBF");
    /// <summary>
    /// Read directly while the looks table is initialised, so it has to stay above that table:
    /// static fields are set in textual order, and lower down it would still hold its default value
    /// there. Limbs also compares against it to recognise bare legs.
    /// </summary>
    static readonly Color skinTone = Color.Hex("FFE1B3");
    static readonly Color hair = Color.Hex("9A6A42");

    /// <summary>How one character looks: its colours and its own features on the head and the body.</summary>
    public sealed record Look(Skin.CHARACTER_SKIN skin, Color body, Color head, Color limbs, Color hands, Color belly,
        Action<Transform>? headFeatures = null, Action<Transform>? bodyFeatures = null, Color? eyes = null);

    /// <summary>
    /// Each row feeds Register, so adding one is enough to get both a skin and a head resource. The
    /// feature lambdas run only when a model is built; head features receive the head bone and body
    /// features the spine, and what they add must be parented there to move with the animation.
    /// </summary>
    public static readonly IReadOnlyList<Look> looks = new Look[]
    {
        new(Skin.CHARACTER_SKIN.GINGER, Palette.roofOrange, Palette.roofOrange, Palette.roofOrange, Palette.wall, Palette.wall,
            h => { CatEars(h, Palette.roofOrange); Muzzle(h, Palette.wall, Palette.pink); Stripes(h, Palette.Darker(Palette.roofOrange, 0.18f)); },
            b => Tail(b, Palette.roofOrange, Palette.wall, curl: true)),
        new(Skin.CHARACTER_SKIN.BLUE, Palette.roofBlue, Palette.roofBlue, Palette.roofBlue, Palette.roofBlue, Color.Hex("B9CBF5"),
            h => { RoundEars(h, Palette.roofBlue, Color.Hex("B9CBF5")); Muzzle(h, Color.Hex("D7E2FA"), ink); },
            b => Part("Tail", MeshGenerator.Sphere(0.08f, 12, 8), Palette.roofBlue, new Vector3(0, -0.2f, -0.28f), b)),
        new(Skin.CHARACTER_SKIN.DARK, Color.Hex("4B3F9E"), Color.Hex("4B3F9E"), Color.Hex("4B3F9E"), Palette.lilac, Palette.lilac,
            h => { FoxEars(h, Color.Hex("4B3F9E"), Palette.lilac); Snout(h, Palette.lilac, ink); },
            b => Tail(b, Color.Hex("4B3F9E"), Palette.lilac, curl: false)),
        new(Skin.CHARACTER_SKIN.MOONPUFF, Color.Hex("F6F1FF"), Color.Hex("F6F1FF"), Palette.lilac, Palette.lilac, Color.Hex("E6DAFF"),
            h => { Puffs(h, Color.Hex("E6DAFF")); Crescent(h, Palette.coin); },
            b => Part("Puff Tail", MeshGenerator.Sphere(0.11f, 12, 8), Palette.lilac, new Vector3(0, -0.2f, -0.28f), b)),
        new(Skin.CHARACTER_SKIN.BOY, Palette.roofRed, skinTone, skinTone, skinTone, Palette.roofRed,
            h => { HairTufts(h, hair); Cap(h, Palette.roofRed); },
            b => Part("Collar", MeshGenerator.Cylinder(0.2f, 0.06f, 18), Palette.wall, new Vector3(0, 0.07f, 0), b)),
        new(Skin.CHARACTER_SKIN.BRISKO, Palette.leavesLight, Palette.leavesLight, Palette.leavesLight, Palette.leavesLight, Color.Hex("B8E6A3"),
            h => Sprout(h, Palette.leaves)),
        new(Skin.CHARACTER_SKIN.TANSEL, Palette.pink, Palette.pink, Palette.pink, Palette.wall, Palette.wall,
            h => { BunnyEars(h, Palette.pink, Color.Hex("FFD0E1")); Muzzle(h, Palette.wall, Palette.roofRed); },
            b => Part("Tail", MeshGenerator.Sphere(0.1f, 12, 8), Palette.wall, new Vector3(0, -0.2f, -0.28f), b)),
        new(Skin.CHARACTER_SKIN.GIRL, Palette.coin, skinTone, skinTone, skinTone, Palette.coin,
            h => Pigtails(h, hair, Palette.pink),
            b => Part("Skirt", MeshGenerator.Cone(0.36f, 0.3f, 20), Palette.coin, new Vector3(0, -0.28f, 0), b)),
        new(Skin.CHARACTER_SKIN.ROBOT, Color.Hex("5CC8B8"), Color.Hex("A8EBDF"), Color.Hex("5CC8B8"), Palette.rock, Color.Hex("A8EBDF"),
            h => RobotFace(h), b => Part("Panel", MeshGenerator.RoundedBox(new Vector3(0.2f, 0.14f, 0.06f), 0.03f, 2), Palette.coin, new Vector3(0, -0.1f, 0.27f), b),
            eyes: Color.Hex("8FF7E6")),
    };

    /// <summary>
    /// The enum member's name is part of the key, so renaming a member changes the path under which
    /// its model is found.
    /// </summary>
    public static string TemplatePath(Skin.CHARACTER_SKIN skin) => Skin.SKINS_FOLDER + "/" + skin;
    /// <summary>
    /// For GINGER this gives "PlayerHeads/GINGER".
    /// </summary>
    public static string HeadPath(Skin.CHARACTER_SKIN skin) => HEADS_FOLDER + "/" + skin;

    /// <summary>
    /// Has to run before a skin is built, because BuildSkin loads the head and the shine registered
    /// here.
    /// </summary>
    public static void Register()
    {
        // Declared ahead of the factories, since the skins they build put tags on the right hand
        // and the bubble area.
        Tags.Declare(TagsList.all);
        foreach (var look in looks)
        {
            // Declared inside the loop, so both lambdas of a pass keep their own row. A single
            // variable shared by all passes would leave every factory building the last look.
            var l = look;
            Resources.Register(HeadPath(l.skin), () => BuildHeadTemplate(l));
            Resources.Register(TemplatePath(l.skin), () => BuildSkin(l));
        }
        Resources.Register(SHINE_TEMPLATE, BuildShine);
    }

    // ---- the model ----

    /// <summary>The figure alone: rig, body, limbs, head and the shared animator (town characters are made of it too).</summary>
    internal static SceneObject BuildFigure(Look look, string name)
    {
        // The result has no collider, controller or tools; BuildSkin adds those for the player.
        var root = new SceneObject(name);
        var t = root.transform;
        // Creates the bones that the lookups below rely on. Those lookups suppress null warnings,
        // so a renamed bone fails at its first use here.
        HumanoidRig.Build(t, HEIGHT);
        var spine = t.Find(HumanoidRig.Spine)!;
        var head = t.Find(HumanoidRig.Head)!;
        // Chibi proportions: shoulders and hips low, a short neck; the clips only turn these bones.
        spine.Find("Head")!.localPosition = new Vector3(0, 0.22f, 0);
        // The sign mirrors each offset: left bones go to negative x, right bones to positive x.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = spine.Find("Arm" + side)!;
            arm.localPosition = new Vector3(0.27f * x, -0.03f, 0);
            arm.Find("Forearm" + side)!.localPosition = new Vector3(0, -0.12f, 0);
            arm.Find("Forearm" + side + "/Hand" + side)!.localPosition = new Vector3(0, -0.11f, 0);
            var leg = t.Find(HumanoidRig.Hips + "/Leg" + side)!;
            // With the hips at their rest height of 0.55, the leg starts at 0.49, the shin at 0.27
            // and the foot's centre at 0.07. The flattened foot is 0.06 in radius, so its sole
            // ends about 0.01 above the ground; change one offset and the figure floats or sinks.
            leg.localPosition = new Vector3(0.12f * x, -0.06f, 0);
            leg.Find("Shin" + side)!.localPosition = new Vector3(0, -0.22f, 0);
        }

        Part("Body", MeshGenerator.Sphere(0.3f, 20, 14), look.body, new Vector3(0, -0.18f, 0), spine, new Vector3(1f, 1.05f, 0.92f), variation: 0.02f);
        // A belly of the body's own colour would not show, so it is left out, as for BOY and GIRL.
        if (look.belly != look.body)
            Part("Belly", MeshGenerator.Sphere(0.2f, 16, 10), look.belly, new Vector3(0, -0.2f, 0.16f), spine, new Vector3(1f, 1.1f, 0.6f), variation: 0.015f);
        // Given the spine, so tails, collars and skirts lean with the torso. A look without body
        // features, such as BRISKO, skips this.
        if (look.bodyFeatures != null) look.bodyFeatures(spine);
        Limbs(t, look);
        HeadParts(head, look);

        var animator = root.AddComponent<Animator>();
        // One controller object serves every figure, so changing it at run time through one
        // character changes it for all.
        animator.runtimeAnimatorController = PlayerAnimations.Controller;
        return root;
    }

    /// <summary>
    /// Turns the bare figure into the complete player. The steps near the end depend on order:
    /// dressing, then the layer for the whole tree, then the bubble area with its own layer.
    /// </summary>
    static SceneObject BuildSkin(Look look)
    {
        var root = BuildFigure(look, look.skin.ToString());
        // The player's start on the town map, facing the way the camera looks (+z); a saved position wins.
        root.transform.position = START_POSITION;
        var t = root.transform;
        var spine = t.Find(HumanoidRig.Spine)!;
        var head = t.Find(HumanoidRig.Head)!;

        root.AddComponent<AnimatorMethodCaller>();
        var body = root.AddComponent<RigidBody>();
        body.mass = 1f;
        // Keeps collisions from tipping the upright capsule over.
        body.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = COLLIDER_RADIUS;
        capsule.height = COLLIDER_HEIGHT;
        // Half the height up, at 0.65, so the capsule's lower end rests at the root, level with
        // the feet.
        capsule.center = new Vector3(0, COLLIDER_HEIGHT / 2, 0);

        var player = root.AddComponent<PlayerController>();
        player.m_head = head;
        // GetMask returns a bit mask, whereas the SetLayer call below needs the layer index from
        // NameToLayer; the two are not interchangeable.
        player.walkingLayerMask = LayerMask.GetMask("Water");
        // Loads the head of the same look, so the picture matches the model.
        player.m_headUIPrefab = Resources.Load<SceneObject>(HeadPath(look.skin));
        var holder = new SceneObject("PickupPlaceholder");
        holder.transform.SetParent(spine, false);
        // The body's front lies about 0.28 ahead of the spine, so 0.42 holds the item clear of the
        // belly. Being on the spine, it leans with the torso.
        holder.transform.localPosition = new Vector3(0, 0.02f, 0.42f);
        player.m_pickupPlaceholder = holder.transform;
        // Hung on the root and not on a bone, so the ring stays level while the body animates.
        player.m_shootingTarget = ShootTarget(t);
        player.m_eatParticle = Crumbs(head);

        var tools = root.AddComponent<PlayerToolManager>();
        var palm = t.Find(HumanoidRig.HandR)!;
        // The tag goes on the hand bone itself, which is also the parent of all the tools.
        palm.sceneObject.tag = TagsList.PLAYER_RIGHT_HAND;
        tools.m_rightPalm = palm;
        tools.m_axe = Axe(palm);
        tools.m_pickaxe = Pickaxe(palm);
        tools.m_fishing_rod = Rod(palm);
        tools.m_tennisRacket = Racket(palm);
        tools.m_net = Net(palm);
        tools.m_shineParticle = Resources.Load<SceneObject>(SHINE_TEMPLATE);
        // Every tool is built into the hand and hidden here. A new tool must join this list, or
        // the player would spawn with it showing.
        foreach (var tool in new[] { tools.m_axe, tools.m_pickaxe, tools.m_fishing_rod, tools.m_tennisRacket, tools.m_net }) tool.SetActive(false);

        root.AddComponent<CharacterMask>();
        root.AddComponent<Skin>().m_skin = look.skin;
        // Comes before SetLayer, so whatever it has hung on the figure by then is moved to the
        // "Player" layer as well.
        DressUpItemsContent.Dress(root, look.skin);
        SetLayer(t, LayerMask.NameToLayer("Player"));
        // Must follow SetLayer, which overwrites the layer of the whole tree; built earlier, the
        // area would lose its own layer and end up on "Player".
        BubbleArea(t);
        return root;
    }

    /// <summary>The soapable trigger round body and head, on a layer the selector's rays meet; the bath switches it on.</summary>
    static void BubbleArea(Transform t)
    {
        var area = new SceneObject("BubbleArea") { tag = TagsList.BUBBLE_AREA, layer = LayerMask.NameToLayer("InteractableNonColidable") };
        area.transform.SetParent(t, false);
        var sphere = area.AddComponent<SphereCollider>();
        // A trigger reports overlaps without pushing, so the sphere does not act as a second body
        // round the capsule.
        sphere.isTrigger = true;
        sphere.radius = BUBBLE_AREA_RADIUS;
        sphere.center = new Vector3(0, HEIGHT * 0.55f, 0);
        // Starts off, so the area cannot be hit until something enables it.
        sphere.enabled = false;
    }

    /// <summary>
    /// Adds the meshes to bones that BuildFigure has already placed. Colours are chosen here from
    /// the look, so clothed and furred characters need no extra fields.
    /// </summary>
    static void Limbs(Transform t, Look look)
    {
        foreach (var side in new[] { "L", "R" })
        {
            var arm = t.Find(HumanoidRig.Spine + "/Arm" + side)!;
            // Limbs in the head's colour over a body of another colour mean bare skin under a
            // shirt, so the arm takes the body colour as a sleeve. BOY has a red body with head
            // and limbs in skin tone: red arms, skin-coloured hands. GINGER is one colour
            // throughout and keeps the limb colour. The capsule hangs on the upper bone alone, so
            // bending the elbow moves the hand but not this mesh.
            Part("Arm", MeshGenerator.Capsule(0.085f, 0.3f, 12, 4), look.limbs == look.head && look.body != look.head ? look.body : look.limbs,
                new Vector3(0, -0.1f, 0), arm, variation: 0.02f);
            Part("Hand", MeshGenerator.Sphere(0.085f, 12, 8), look.hands, Vector3.Zero, arm.Find("Forearm" + side + "/Hand" + side)!, variation: 0.02f);
            var leg = t.Find(HumanoidRig.Hips + "/Leg" + side)!;
            Part("Thigh", MeshGenerator.Capsule(0.1f, 0.3f, 12, 4), look.limbs, new Vector3(0, -0.1f, 0), leg, variation: 0.02f);
            var shin = leg.Find("Shin" + side)!;
            Part("Shin", MeshGenerator.Capsule(0.095f, 0.24f, 12, 4), look.limbs, new Vector3(0, -0.1f, 0), shin, variation: 0.02f);
            // Skin-toned legs get shoes in the body colour, and other legs get feet in the limb
            // colour, both darkened so that they stand out from the shin.
            Part("Foot", MeshGenerator.Sphere(0.1f, 14, 8), Palette.Darker(look.limbs == skinTone ? look.body : look.limbs, 0.12f),
                new Vector3(0, -0.2f, 0.04f), shin, new Vector3(1f, 0.6f, 1.35f), variation: 0.02f);
        }
    }

    /// <summary>The head, eyes, cheeks and mouth, then the character's own features, around the head bone's centre.</summary>
    static void HeadParts(Transform head, Look look)
    {
        // Decided by the skin and not by a field of the look: the robot gets a box skull and no
        // cheeks or mouth.
        bool robot = look.skin == Skin.CHARACTER_SKIN.ROBOT;
        if (robot) Part("Skull", MeshGenerator.RoundedBox(new Vector3(0.7f, 0.6f, 0.62f), 0.18f, 4), look.head, headCentre, head, variation: 0.015f);
        else Part("Skull", MeshGenerator.Sphere(HeadRadius, 24, 16), look.head, headCentre, head, new Vector3(1.05f, 0.95f, 1f), variation: 0.015f);
        var eyeColour = look.eyes ?? ink;
        foreach (var (name, x) in new[] { ("EyeL", -1f), ("EyeR", 1f) })
        {
            // The object's name and its height scale are both part of the blink: the clip finds
            // the eye by path and returns it to EYE_OPEN.
            var eye = Part(name, MeshGenerator.Sphere(0.07f, 14, 10), eyeColour, headCentre + new Vector3(0.125f * x, 0.01f, 0.3f), head,
                new Vector3(0.85f, EYE_OPEN, 0.45f), variation: 0f);
            // A child of the eye, so it squashes with the blink. The x offset is not mirrored,
            // which puts the glint on the same side of both eyes.
            Part("Shine", MeshGenerator.Sphere(0.025f, 8, 6), Color.white, new Vector3(0.025f, 0.025f, 0.06f), eye.transform, variation: 0f);
            if (!robot)
                Part("Cheek", MeshGenerator.Sphere(0.055f, 10, 6), blush, headCentre + new Vector3(0.205f * x, -0.09f, 0.25f), head,
                    new Vector3(1f, 0.6f, 0.4f), variation: 0f);
        }
        if (!robot)
            Part("Mouth", MeshGenerator.Sphere(0.03f, 10, 6), ink, headCentre + new Vector3(0, -0.11f, 0.315f), head, new Vector3(1.4f, 0.6f, 0.5f), variation: 0f);
        // Runs after the common parts, with the head bone as parent; features reach the skull's
        // centre through OnHead.
        if (look.headFeatures != null) look.headFeatures(head);
    }

    /// <summary>The head alone, for a heart bar's picture: on the "UI" layer, turned a little from its camera.</summary>
    static SceneObject BuildHeadTemplate(Look look)
    {
        var root = new SceneObject(look.skin + " Head");
        // The face is built towards +z, and 160 degrees turns it to look nearly along -z, 20
        // degrees off straight.
        root.transform.rotation = Mathx.Euler(0, 160, 0);
        // Stands in for the head bone, so HeadParts can place its pieces by the same offsets as on
        // the full figure.
        var scaled = new SceneObject("Head");
        scaled.transform.SetParent(root.transform, false);
        // The picture's camera looks at (0, 0.9) above the root; the head is sized to fit it on any screen.
        scaled.transform.localScale = new Vector3(HEAD_PICTURE_SCALE);
        // HeadParts draws round headCentre, so that offset is taken off at the same scale. In
        // height, 0.82 - 0.171 gives 0.649, and adding the scaled 0.171 back puts the skull's
        // centre at 0.82. Removing the z offset too keeps the head on the axis the root turns
        // about.
        scaled.transform.localPosition = new Vector3(0, 0.9f - 0.08f, 0) - headCentre * HEAD_PICTURE_SCALE;
        HeadParts(scaled.transform, look);
        // Done last, because only objects that already exist receive the layer.
        SetLayer(root.transform, LayerMask.NameToLayer("UI"));
        return root;
    }

    // ---- features ----

    internal static SceneObject Part(string name, Mesh mesh, Color color, Vector3 position, Transform parent, Vector3? scale = null, Quaternion? rotation = null, float variation = 0.02f)
        => Props.Part(name, mesh, color, position, parent, scale, rotation, variation);

    /// <summary>
    /// Gives a position in the head bone's space, so the result is only right for parts parented to
    /// the head itself, not to an ear or a snout.
    /// </summary>
    internal static Vector3 OnHead(float x, float y, float z) => headCentre + new Vector3(x, y, z);

    internal static void CatEars(Transform h, Color fur)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            // Multiplying both the position and the tilt by the side makes each ear lean outwards.
            var ear = Part("Ear", MeshGenerator.Cone(0.12f, 0.2f, 12), fur, OnHead(0.19f * x, 0.28f, -0.02f), h, rotation: Mathx.Euler(0, 0, -22 * x));
            Part("Inner", MeshGenerator.Cone(0.065f, 0.12f, 10), Palette.pink, new Vector3(0, -0.02f, 0.06f), ear.transform, variation: 0f);
        }
    }

    internal static void FoxEars(Transform h, Color fur, Color tips)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            // The flattening to 0.7 also applies to the children: the inner ear's 0.06 forward
            // offset becomes 0.042.
            var ear = Part("Ear", MeshGenerator.Cone(0.15f, 0.36f, 12), fur, OnHead(0.2f * x, 0.34f, -0.03f), h, new Vector3(1f, 1f, 0.7f), Mathx.Euler(0, 0, -20 * x));
            Part("Tip", MeshGenerator.Cone(0.07f, 0.13f, 10), tips, new Vector3(0, 0.1f, 0), ear.transform, variation: 0f);
            Part("Inner", MeshGenerator.Cone(0.075f, 0.17f, 10), tips, new Vector3(0, -0.04f, 0.06f), ear.transform, new Vector3(1f, 1f, 0.5f), variation: 0f);
        }
    }

    internal static void RoundEars(Transform h, Color fur, Color inner)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            var ear = Part("Ear", MeshGenerator.Sphere(0.11f, 14, 10), fur, OnHead(0.23f * x, 0.24f, -0.02f), h, new Vector3(1f, 1f, 0.6f));
            Part("Inner", MeshGenerator.Sphere(0.065f, 12, 8), inner, new Vector3(0, 0, 0.05f), ear.transform, new Vector3(1f, 1f, 0.5f), variation: 0f);
        }
    }

    internal static void BunnyEars(Transform h, Color fur, Color inner)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            // The -6 degrees about x leans the ears slightly back, and the z angle spreads them.
            var ear = Part("Ear", MeshGenerator.Capsule(0.075f, 0.42f, 12, 4), fur, OnHead(0.12f * x, 0.44f, -0.04f), h,
                new Vector3(1f, 1f, 0.55f), Mathx.Euler(-6, 0, -10 * x));
            Part("Inner", MeshGenerator.Capsule(0.045f, 0.3f, 10, 3), inner, new Vector3(0, 0, 0.035f), ear.transform, new Vector3(1f, 1f, 0.5f), variation: 0f);
        }
    }

    internal static void Muzzle(Transform h, Color muzzle, Color nose)
    {
        Part("Muzzle", MeshGenerator.Sphere(0.1f, 14, 10), muzzle, OnHead(0, -0.08f, 0.28f), h, new Vector3(1.35f, 0.8f, 0.6f), variation: 0f);
        // Parented to the head, unlike the snout's nose, so the muzzle's stretch does not distort
        // it.
        Part("Nose", MeshGenerator.Sphere(0.035f, 10, 6), nose, OnHead(0, -0.04f, 0.345f), h, new Vector3(1.3f, 0.9f, 0.8f), variation: 0f);
    }

    internal static void Snout(Transform h, Color muzzle, Color nose)
    {
        // A pointed muzzle reads as a fox from the camera's height.
        var snout = Part("Snout", MeshGenerator.Sphere(0.11f, 14, 10), muzzle, OnHead(0, -0.09f, 0.3f), h, new Vector3(1.05f, 0.7f, 1.5f), variation: 0f);
        // A child of the snout, so it inherits the stretch: 0.1 forward becomes 0.15, placing the
        // nose 0.45 ahead of the head's centre, close to the snout's end at 0.465.
        Part("Nose", MeshGenerator.Sphere(0.04f, 10, 6), nose, new Vector3(0, 0.03f, 0.1f), snout.transform, new Vector3(1f, 1.2f, 0.7f), variation: 0f);
    }

    internal static void Stripes(Transform h, Color stripe)
    {
        // The outer two stripes sit 0.02 further back than the middle one, following the curve of
        // the skull.
        for (int i = -1; i <= 1; i++)
            Part("Stripe", MeshGenerator.Sphere(0.05f, 10, 6), stripe, OnHead(0.07f * i, 0.3f, 0.12f - 0.02f * MathF.Abs(i)), h,
                new Vector3(0.5f, 0.35f, 1.2f), Mathx.Euler(-40, 0, 0), variation: 0f);
    }

    internal static void Puffs(Transform h, Color puff)
    {
        // Three mirrored pairs and one puff at the crown, with centres close to the skull's
        // surface so that each is partly sunk in. Keep the pairs' x values opposite when moving
        // them.
        var spots = new[] { (-0.26f, 0.18f, -0.05f), (0.26f, 0.18f, -0.05f), (-0.15f, 0.3f, -0.02f), (0.15f, 0.3f, -0.02f), (0f, 0.34f, -0.08f), (-0.31f, -0.02f, -0.06f), (0.31f, -0.02f, -0.06f) };
        foreach (var (x, y, z) in spots)
            Part("Puff", MeshGenerator.Sphere(0.11f, 14, 10), puff, OnHead(x, y, z), h, variation: 0.02f);
    }

    static void Crescent(Transform h, Color gold)
    {
        // An arc of beads, fat in the middle, across the forehead.
        for (int i = 0; i <= 6; i++)
        {
            // The angle runs from 27 to 153 degrees over seven beads, so x goes from about -0.098
            // to 0.098, and y rises from 0.171 at the ends to 0.22 in the middle.
            float a = MathF.PI * (0.15f + 0.7f * i / 6f);
            // The sine is zero at both ends and one in the middle, so the radius grows from 0.022
            // to 0.048 and shrinks back.
            float r = 0.022f + 0.026f * MathF.Sin(MathF.PI * i / 6f);
            Part("Moon", MeshGenerator.Sphere(r, 8, 6), gold, OnHead(-0.11f * MathF.Cos(a), 0.2f + 0.09f * MathF.Sin(a) - 0.07f, 0.27f), h, variation: 0f);
        }
    }

    internal static void HairTufts(Transform h, Color colour)
    {
        // Slightly larger than the skull but shifted back 0.06: its front reaches about 0.27
        // against the skull's 0.34, which leaves the face bare.
        Part("Hair", MeshGenerator.Sphere(HeadRadius * 1.03f, 20, 12), colour, OnHead(0, 0.04f, -0.06f), h, new Vector3(1.05f, 0.92f, 0.95f), variation: 0.02f);
        foreach (var x in new[] { -1f, 1f })
            Part("Sideburn", MeshGenerator.Sphere(0.07f, 10, 6), colour, OnHead(0.3f * x, -0.02f, 0.08f), h, new Vector3(0.6f, 1.2f, 0.8f));
    }

    internal static void Cap(Transform h, Color colour)
    {
        // The dome's top is about 0.38 above the head's centre and the hair's about 0.36, so a cap
        // worn over HairTufts hides the hair beneath it.
        Part("Cap", MeshGenerator.Sphere(HeadRadius * 1.07f, 20, 10), colour, OnHead(0, 0.1f, -0.01f), h, new Vector3(1.04f, 0.78f, 1.02f), variation: 0.02f);
        Part("Brim", MeshGenerator.Cylinder(0.22f, 0.04f, 20), Palette.Darker(colour, 0.12f), OnHead(0, 0.2f, 0.3f), h, new Vector3(1.1f, 1f, 0.9f), Mathx.Euler(-12, 0, 0));
        Part("Button", MeshGenerator.Sphere(0.04f, 8, 6), Palette.wall, OnHead(0, 0.37f, 0f), h, variation: 0f);
    }

    internal static void Pigtails(Transform h, Color colour, Color bands)
    {
        // Shifted up and back, so the shell clears the face; the separate fringe covers part of
        // the forehead.
        Part("Hair", MeshGenerator.Sphere(HeadRadius * 1.04f, 20, 12), colour, OnHead(0, 0.1f, -0.08f), h, new Vector3(1.05f, 0.9f, 0.95f), variation: 0.02f);
        Part("Fringe", MeshGenerator.Sphere(0.12f, 12, 8), colour, OnHead(0.05f, 0.22f, 0.22f), h, new Vector3(1.6f, 0.6f, 0.8f), Mathx.Euler(-20, 0, 8));
        foreach (var x in new[] { -1f, 1f })
        {
            Part("Band", MeshGenerator.Sphere(0.06f, 10, 6), bands, OnHead(0.36f * x, 0.06f, -0.04f), h, variation: 0f);
            Part("Pigtail", MeshGenerator.Sphere(0.12f, 14, 10), colour, OnHead(0.45f * x, -0.04f, -0.06f), h, new Vector3(0.9f, 1.15f, 0.9f));
        }
    }

    internal static void Sprout(Transform h, Color leaf)
    {
        // Reaches up to the pair of leaves, whose opposite tilts raise their outer ends into a V.
        Part("Stem", MeshGenerator.Cylinder(0.025f, 0.16f, 8), leaf, OnHead(0, 0.38f, 0), h);
        foreach (var x in new[] { -1f, 1f })
            Part("Leaf", MeshGenerator.Sphere(0.11f, 14, 8), leaf, OnHead(0.1f * x, 0.47f, 0), h, new Vector3(1f, 0.35f, 0.6f), Mathx.Euler(0, 0, 25 * x));
    }

    static void RobotFace(Transform h)
    {
        // The screen's front is 0.325 ahead of the centre and the eyes reach about 0.33, so they
        // just show through. Since the screen is ink, the eyes need the look's bright colour.
        Part("Screen", MeshGenerator.RoundedBox(new Vector3(0.5f, 0.3f, 0.06f), 0.08f, 3), ink, OnHead(0, 0.0f, 0.295f), h, variation: 0f);
        Part("Antenna", MeshGenerator.Cylinder(0.025f, 0.2f, 8), Palette.coin, OnHead(0, 0.38f, 0), h);
        Part("Bulb", MeshGenerator.Sphere(0.06f, 12, 8), Palette.coin, OnHead(0, 0.5f, 0), h, variation: 0f);
        // Turned to lie along x; each bolt spans 0.33 to 0.41, so it starts inside the skull's
        // side at 0.35 and sticks out of it.
        foreach (var x in new[] { -1f, 1f })
            Part("Bolt", MeshGenerator.Cylinder(0.07f, 0.08f, 12), Palette.coin, OnHead(0.37f * x, 0, 0), h, rotation: Mathx.Euler(0, 0, 90));
    }

    internal static void Tail(Transform spine, Color fur, Color tip, bool curl)
    {
        // Both angles lean the tail backwards; a curled one stands more upright at 35 degrees, the
        // other trails at 55.
        var tail = Part("Tail", MeshGenerator.Capsule(0.09f, 0.34f, 12, 4), fur, new Vector3(0, -0.26f, -0.3f), spine, rotation: Mathx.Euler(curl ? -35 : -55, 0, 0));
        Part("Tip", MeshGenerator.Sphere(curl ? 0.095f : 0.12f, 12, 8), tip, new Vector3(0, 0.17f, 0), tail.transform, new Vector3(1f, curl ? 1f : 1.3f, 1f));
    }

    // ---- what the player carries ----

    static Transform ShootTarget(Transform root)
    {
        // The torus already lies flat, so no turn is needed; it sits one unit ahead and 0.1 above
        // the feet.
        var ring = Part(SHOOT_TARGET, Torus(0.35f, 0.055f, 28, 8), Palette.pink, new Vector3(0, 0.1f, 1), root, variation: 0f);
        Part("Dot", MeshGenerator.Cylinder(0.09f, 0.03f, 16), Palette.pink, Vector3.Zero, ring.transform, variation: 0f);
        ring.SetActive(false);
        return ring.transform;
    }

    static ParticleSystem Crumbs(Transform head)
    {
        var o = new SceneObject("Crumbs");
        o.transform.SetParent(head, false);
        o.transform.localPosition = headCentre + new Vector3(0, -0.12f, 0.36f);
        var ps = o.AddComponent<ParticleSystem>();
        // Stays silent when the player spawns and waits to be played.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1.6f;
        ps.main.startLifetime = 0.6f;
        ps.main.startSpeed = 1.1f;
        ps.main.startSize = 0.06f;
        ps.main.gravityModifier = 1f;
        ps.main.startColor = Palette.wood;
        // Crumbs already in the air fall where they were dropped instead of following the moving
        // head.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.emission.rateOverTime = 0;
        // With the steady rate at zero, the bursts are the only source: six crumbs, four times,
        // 0.4 seconds apart, which fills the 1.6 second duration.
        ps.emission.SetBursts(new[] { new Burst(0f, 6, 4, 0.4f) });
        return ps;
    }

    /// <summary>
    /// Built as a separate template, which the tool manager holds by reference, and not as a child
    /// of the hand.
    /// </summary>
    static SceneObject BuildShine()
    {
        var o = new SceneObject("ToolShine");
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.9f;
        ps.main.startSpeed = 1.6f;
        ps.main.startSize = 0.14f;
        // Negative gravity makes the sparks drift upwards.
        ps.main.gravityModifier = -0.1f;
        ps.main.startColor = Palette.coin;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new Burst(0f, 26) });
        return o;
    }

    /// <summary>A tool in the hand: its handle runs along the hand's +z (forward while the arm hangs).</summary>
    static SceneObject Tool(string name, Transform palm)
    {
        var o = new SceneObject(name);
        // Passing false keeps the local pose at zero, so the tool's origin is the hand and part
        // offsets are measured from the grip.
        o.transform.SetParent(palm, false);
        return o;
    }

    /// <summary>
    /// Lays the cylinder along z from start to start + length. The axe's 0.52 runs from -0.08 to
    /// 0.44, with the short negative part sticking out behind the hand. Heads are placed by hand to
    /// meet the far end, so a new length means moving them too.
    /// </summary>
    static void Handle(Transform tool, float length, float start = -0.08f, Color? colour = null) =>
        Part("Handle", MeshGenerator.Cylinder(0.035f, length, 10), colour ?? Palette.wood, new Vector3(0, 0, start + length / 2), tool, rotation: Mathx.Euler(90, 0, 0));

    static SceneObject Axe(Transform palm)
    {
        var axe = Tool("Axe", palm);
        Handle(axe.transform, 0.52f);
        Part("Head", MeshGenerator.RoundedBox(new Vector3(0.08f, 0.2f, 0.16f), 0.03f, 2), Palette.rock, new Vector3(0, 0.08f, 0.38f), axe.transform);
        // The head's top is at 0.18 and this strip covers 0.17 to 0.21, so the blade points along
        // the hand's +y.
        Part("Edge", MeshGenerator.RoundedBox(new Vector3(0.05f, 0.04f, 0.17f), 0.015f, 2), Palette.wall, new Vector3(0, 0.19f, 0.38f), axe.transform, variation: 0f);
        return axe;
    }

    static SceneObject Pickaxe(Transform palm)
    {
        var pick = Tool("Pickaxe", palm);
        Handle(pick.transform, 0.52f);
        // The capsule's own axis is y, so it crosses the handle at a right angle without being
        // turned.
        Part("Head", MeshGenerator.Capsule(0.045f, 0.44f, 10, 3), Palette.rock, new Vector3(0, 0, 0.4f), pick.transform, new Vector3(1f, 1f, 0.8f), Mathx.Euler(0, 0, 0));
        return pick;
    }

    static SceneObject Rod(Transform palm)
    {
        var rod = Tool("FishingRod", palm);
        // The first child is the tip the cast flies from: the bobber hanging there, hidden while it is out.
        var tip = SceneParts.Marker("Tip", rod.transform, new Vector3(0, -0.2f, 0.86f));
        // Added after the tip so that the tip stays the first child. The handle ends at 0.87,
        // right by the tip's 0.86.
        Handle(rod.transform, 0.95f, colour: Palette.roofBlue);
        Part("Reel", MeshGenerator.Cylinder(0.05f, 0.05f, 12), Palette.rock, new Vector3(0.05f, -0.03f, 0.06f), rod.transform, rotation: Mathx.Euler(0, 0, 90));
        // The cap is its child and moves with it, while the line belongs to the tip and does not.
        var bobber = Part("Bobber", MeshGenerator.Sphere(0.055f, 12, 8), Palette.roofRed, Vector3.Zero, tip, variation: 0f);
        Part("Cap", MeshGenerator.Sphere(0.05f, 10, 6), Palette.wall, new Vector3(0, 0.03f, 0), bobber.transform, new Vector3(1f, 0.6f, 1f), variation: 0f);
        // 0.2 long and centred 0.1 above the tip, so it spans from the bobber up to the handle's
        // axis.
        Part("Line", MeshGenerator.Cylinder(0.006f, 0.2f, 4), Palette.wall, new Vector3(0, 0.1f, 0), tip, variation: 0f);
        return rod;
    }

    internal static SceneObject Racket(Transform palm)
    {
        var racket = Tool("TennisRacket", palm);
        Handle(racket.transform, 0.24f, colour: Palette.text);
        // The quarter turn stands the flat ring up so that its plane holds the handle, and the 1.2
        // scale stretches it along the handle.
        Part("Frame", Torus(0.15f, 0.028f, 24, 8), Palette.pink, new Vector3(0, 0, 0.31f), racket.transform, new Vector3(1f, 1f, 1.2f), Mathx.Euler(0, 0, 90));
        // At 0.14 the disc reaches into the frame's tube, whose inner edge is at 0.122, so no gap
        // shows.
        Part("Strings", MeshGenerator.Cylinder(0.14f, 0.01f, 20), Palette.wall, new Vector3(0, 0, 0.31f), racket.transform, new Vector3(1f, 1f, 1.2f), Mathx.Euler(0, 0, 90), variation: 0f);
        return racket;
    }

    static SceneObject Net(Transform palm)
    {
        var net = Tool("ButterflyNet", palm);
        Handle(net.transform, 0.62f);
        // The handle ends at 0.54 and the hoop's near side is at 0.53, so they touch.
        Part("Hoop", Torus(0.16f, 0.025f, 24, 8), Palette.coin, new Vector3(0, 0, 0.69f), net.transform, rotation: Mathx.Euler(0, 0, 90));
        // The same quarter turn points the cone's tip to -x, making a bag that hangs off one side
        // of the hoop.
        Part("Mesh", MeshGenerator.Cone(0.15f, 0.28f, 16), Color.Hex("E8F7FF"), new Vector3(-0.12f, 0, 0.69f), net.transform, rotation: Mathx.Euler(0, 0, 90), variation: 0f);
        return net;
    }

    /// <summary>A ring lying in the xz plane.</summary>
    public static Mesh Torus(float radius, float tube, int segments, int sides)
    {
        var b = new MeshBuilder();
        // One extra row and column repeat the first vertices at the seam, so texture coordinates
        // can run from 0 to 1. With 28 segments and 8 sides that is 29 by 9, or 261 vertices for
        // 224 quads. Both counts must be above zero, since they are used as divisors.
        var grid = new int[segments + 1, sides + 1];
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var centre = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float c = 2 * MathF.PI * k / sides;
                // The ring direction and the up axis are perpendicular unit vectors, so this blend
                // has length one and serves directly as the normal.
                var n = centre * MathF.Cos(c) + Vector3.UnitY * MathF.Sin(c);
                grid[s, k] = b.Vertex(centre * radius + n * tube, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        // The corner order sets which way each face looks; reversing it would turn the ring inside
        // out.
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
                b.Quad(grid[s, k], grid[s + 1, k], grid[s + 1, k + 1], grid[s, k + 1]);
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// Replaces the layer on the object and all its descendants present at the time of the call.
    /// Anything that needs its own layer has to be attached afterwards.
    /// </summary>
    internal static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
