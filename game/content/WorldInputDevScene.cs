/*
 * Registers a build function with SceneTable and, when that function runs, lays out a small test
 * map in code. Build has GameplaySceneKit set up the scene from the main map's spec, ties a click
 * box to the ObjectSelector it finds, then calls one helper per prop. The helpers keep no state
 * between calls: each creates its object, places it and attaches its components and listeners. Two
 * nested behaviours act after the build: SignText times the sign's label, and CoinDropper answers
 * the pad's callback. The build reads extraInteractables once, so a later change waits for the
 * next build.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A developer scene for the world input (<c>--scene 911</c>), run as the town map: "Walkable" grass on
/// the grid, a pond ("FishingWater", its cells an unwalkable zone), an apple, a beach ball and a
/// carrot, a sign used on click, a trigger pad that drops a coin, and the HUD. A ground tap walks the
/// player round the pond along the dotted line; an item tap walks there and picks it up.
/// </summary>
public static class WorldInputDevScene
{
    public const int BuildIndex = 911;
    public const string SceneName = "WorldInputDevScene";
    public static readonly Vector3 playerStart = new(-3.5f, 0, -1);
    public static readonly Vector3 pondCentre = new(-0.2f, 0, -0.4f);
    /// <summary>
    /// X runs along world x and Y along world z. Around pondCentre this covers x from -1.2 to 0.8
    /// and z from -2.1 to 1.3.
    /// </summary>
    public static readonly Vector2 pondSize = new(2f, 3.4f);
    /// <summary>
    /// Lies across the pond from the player: the straight line from playerStart reaches the pond's
    /// near side, x = -1.2, at z of about 0.41, inside its z span, so a walk to the apple has to
    /// bend round the water.
    /// </summary>
    public static readonly Vector3 applePosition = new(0.9f, 0, 1.7f);
    public static readonly Vector3 beachBallPosition = new(-6f, 0, 1.6f);
    public static readonly Vector3 carrotPosition = new(-2.4f, 0, -2.6f);
    public static readonly Vector3 signPosition = new(-7f, 0, -2.6f);
    public static readonly Vector3 padPosition = new(-2f, 0, 2.3f);
    /// <summary>Ground taps count within this box (x and z), a little inside the grass.</summary>
    public static readonly Vector2 clickZone = new(20, 12);
    public const string SIGN_TEXT = "Pond ahead!";

    /// <summary>More signs laid out in rows beyond the grass, for the benchmark of many interactables.</summary>
    public static int extraInteractables;

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        // The spec is looked up under the main map's index, not 911, so anything that depends on
        // spec.index treats this scene as the town map.
        var spec = ContentRegistry.Spec((int)SceneList.SCENE_INDEX.MAIN_MAP)!;
        var kit = GameplaySceneKit.Build(spec);
        kit.StartPlayerAt(playerStart);

        Props.Ground("Grass", new Vector2(24, 16), Palette.grass, Palette.grassDark);
        // The box is centred on the origin, so it spans x from -10 to 10 and z from -6 to 6. Being
        // a trigger, it blocks no movement.
        var zone = new SceneObject("ClickZone") { layer = LayerMask.NameToLayer("Ignore Raycast") };
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(clickZone.X, 1, clickZone.Y);
        zoneBox.isTrigger = true;
        // The lookup has to follow the kit's build, because nothing in this class creates a
        // selector. If none is found, the box stays in the scene unassigned.
        var selector = EngineObject.FindObjectOfType<ObjectSelector>();
        if (selector != null) selector.m_walkableClickZone = zoneBox;

        Pond();
        Props.Tree(new Vector3(-9f, 0, 3.5f), 1f);
        Props.Tree(new Vector3(3.5f, 0, 4f), 0.9f);
        Props.Tree(new Vector3(4f, 0, -4f), 1.1f);

        Apple(applePosition);
        BeachBall(beachBallPosition);
        Carrot(carrotPosition);
        Sign(signPosition, kit.hud);
        CoinPad(padPosition);
        // Rows of 30 signs, 2 units apart: i = 0 stands at (-30, 0, 12), i = 29 at (28, 0, 12),
        // and i = 30 starts the next row at (-30, 0, 14). The null HUD leaves them without a label
        // or a listener.
        for (int i = 0; i < extraInteractables; i++)
            Sign(new Vector3(-30 + (i % 30) * 2, 0, 12 + (i / 30) * 2), null);
    }

    // ---- the pond ----

    static void Pond()
    {
        var root = new SceneObject("Pond") { layer = LayerMask.NameToLayer("FishingWater") };
        root.transform.position = pondCentre;
        var water = root.AddComponent<BoxCollider>();
        water.size = new Vector3(pondSize.X, 0.2f, pondSize.Y);
        water.center = new Vector3(0, 0.02f, 0);
        // The rim is 0.25 wider than the water on each side, and its top lies at 0.09 against the
        // water's 0.12, so the water shows inside it.
        Props.Part("Rim", MeshGenerator.RoundedBox(new Vector3(pondSize.X + 0.5f, 0.16f, pondSize.Y + 0.5f), 0.08f, 3), Palette.waterRim, new Vector3(0, 0.01f, 0), root.transform, variation: 0.02f);
        Props.Part("Water", MeshGenerator.RoundedBox(new Vector3(pondSize.X, 0.14f, pondSize.Y), 0.07f, 3), Palette.water, new Vector3(0, 0.05f, 0), root.transform, variation: 0.02f);
        Props.Part("Lily", MeshGenerator.Cylinder(0.28f, 0.03f, 14), Palette.leavesLight, new Vector3(0.6f, 0.13f, 1.2f), root.transform);
        Props.Part("Lily 2", MeshGenerator.Cylinder(0.2f, 0.03f, 12), Palette.leavesLight, new Vector3(-0.5f, 0.13f, -1.4f), root.transform);

        // The bank keeps a walking or dragged player out of the water.
        var bank = new SceneObject("Bank") { layer = LayerMask.NameToLayer("Water") };
        // A separate object, because an object has a single layer and the pond's root already uses
        // FishingWater. This box rises to 0.6, while the water's collider ends at 0.12.
        bank.transform.position = pondCentre;
        bank.AddComponent<BoxCollider>().size = new Vector3(pondSize.X, 1.2f, pondSize.Y);

        // The zone shares the water's own collider, which stays enabled here, unlike the box in
        // Wiring.Zone. Resizing the water therefore moves the unwalkable area with it.
        var zone = root.AddComponent<OcuppiedZone>();
        zone.m_occupiedZone = new List<BoxCollider> { water };
        zone.isWalkable = false;
        zone.canBuildPath = false;
    }

    // ---- items ----

    static SceneObject ItemRoot(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.transform.position = at;
        return root;
    }

    static void Apple(Vector3 at)
    {
        var root = ItemRoot("Apple", at);
        // Lifted by its own radius so that the fruit rests on the ground with the root at y = 0;
        // WireItem raises its collider in the same way. Keep the radius passed below in step with
        // this one.
        Props.Part("Fruit", MeshGenerator.Sphere(0.24f, 16, 12), Palette.roofRed, new Vector3(0, 0.24f, 0), root.transform, new Vector3(1, 0.92f, 1));
        Props.Part("Stem", MeshGenerator.Cylinder(0.03f, 0.14f, 6), Palette.trunk, new Vector3(0, 0.5f, 0), root.transform);
        Props.Part("Leaf", MeshGenerator.Sphere(0.08f, 8, 6), Palette.leavesLight, new Vector3(0.07f, 0.52f, 0), root.transform, new Vector3(1.4f, 0.4f, 0.8f));
        WorldInputContent.WireItem(root, PickableItem.ITEM_TYPE.APPLE, PickableItem.ACTION_TYPE.EATABLE, 0.24f);
    }

    static void BeachBall(Vector3 at)
    {
        var root = ItemRoot("BeachBall", at);
        Props.Part("Ball", MeshGenerator.Sphere(0.32f, 18, 12), Palette.wall, new Vector3(0, 0.32f, 0), root.transform);
        // The bands are slightly larger spheres, 0.325 and 0.33 against the ball's 0.32, each
        // squashed along one axis. They break through the surface only around their widest circle,
        // which makes a stripe.
        Props.Part("Band", MeshGenerator.Sphere(0.325f, 18, 12), Palette.pink, new Vector3(0, 0.32f, 0), root.transform, new Vector3(1, 0.45f, 1));
        Props.Part("Band 2", MeshGenerator.Sphere(0.33f, 18, 12), Palette.roofBlue, new Vector3(0, 0.32f, 0), root.transform, new Vector3(0.3f, 1, 1));
        var item = WorldInputContent.WireItem(root, PickableItem.ITEM_TYPE.BEACH_BALL, PickableItem.ACTION_TYPE.THROWABLE, 0.32f);
        item.rotate_when_picked = true;
    }

    static void Carrot(Vector3 at)
    {
        var root = ItemRoot("Carrot", at);
        // The quarter turn about z lays the cone on its side, so its height of 0.13 is the base
        // radius.
        Props.Part("Root", MeshGenerator.Cone(0.13f, 0.5f, 12), Palette.roofOrange, new Vector3(0, 0.13f, 0), root.transform, rotation: Mathx.Euler(0, 0, 90));
        Props.Part("Leaves", MeshGenerator.Sphere(0.1f, 8, 6), Palette.leaves, new Vector3(-0.3f, 0.16f, 0), root.transform, new Vector3(1.6f, 0.8f, 1));
        WorldInputContent.WireItem(root, PickableItem.ITEM_TYPE.CARROT, PickableItem.ACTION_TYPE.THROWABLE_EATABLE, 0.16f);
    }

    // ---- the sign and the pad ----

    static void Sign(Vector3 at, UISystem? hud)
    {
        var root = new SceneObject("Sign") { layer = LayerMask.NameToLayer("Interactable") };
        root.transform.position = at;
        Props.Part("Post", MeshGenerator.Cylinder(0.07f, 1f, 8), Palette.trunk, new Vector3(0, 0.5f, 0), root.transform);
        Props.Part("Board", MeshGenerator.RoundedBox(new Vector3(0.9f, 0.5f, 0.1f), 0.06f, 2), Palette.wood, new Vector3(0, 1f, 0), root.transform);
        var box = root.AddComponent<BoxCollider>();
        // Stands from the ground to 1.3, which takes in the post and the board, whose top is at
        // 1.25.
        box.size = new Vector3(0.9f, 1.3f, 0.4f);
        box.center = new Vector3(0, 0.65f, 0);
        var interactable = root.AddComponent<InteractableObject>();
        interactable.interact_on_click = true;
        interactable.interactionRadius = 1f;
        interactable.m_objectToHighlight = root.transform;
        // Without a HUD the sign can still be used, but its Action gets no listener from here.
        if (hud == null) return;
        var label = UIFactory.CreateLabel("SignText", hud.transform, "<b>" + SIGN_TEXT + "</b>", 56, TextAnchor.MiddleCenter, Color.white, new Vector2(700, 90));
        label.outlineWidth = 5;
        label.outlineColor = Palette.Darker(Palette.wood, 0.3f);
        UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(700, 90));
        // Hidden before SignText is added, so its timer does not run until Show activates the
        // object.
        label.sceneObject.SetActive(false);
        var popUp = label.sceneObject.AddComponent<SignText>();
        interactable.Action.AddListener(popUp.Show);
    }

    static void CoinPad(Vector3 at)
    {
        var root = new SceneObject("CoinPad");
        root.transform.position = at;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 1, 1f);
        trigger.center = new Vector3(0, 0.5f, 0);
        var marker = Props.Part("Marker", MeshGenerator.Cylinder(0.5f, 0.05f, 20), Palette.coin, new Vector3(0, 0.03f, 0), root.transform);
        var pad = root.AddComponent<CallMethodOnCollision>();
        // The pad gets its trigger and its marker explicitly, and its callback leads to
        // CoinDropper.Drop on the same root.
        pad.collider = trigger;
        pad.cont = marker;
        var dropper = root.AddComponent<CoinDropper>();
        pad.callback_method.AddListener(dropper.Drop);
    }

    /// <summary>The sign's words: they pop in over the HUD for two seconds.</summary>
    sealed class SignText : Behaviour
    {
        const float SHOWN_TIME = 2f;
        float shownFor;

        public void Show()
        {
            // Restarting the count means that a second use while the words are up gives them a
            // full two seconds again.
            shownFor = 0;
            sceneObject.SetActive(true);
        }

        protected override void Update()
        {
            shownFor += Time.deltaTime;
            // Deactivating its own object also stops this Update, so the timer rests until the
            // next Show.
            if (shownFor >= SHOWN_TIME) sceneObject.SetActive(false);
        }
    }

    /// <summary>Drops a coin beside the pad, as rewards do.</summary>
    sealed class CoinDropper : Behaviour
    {
        public void Drop()
        {
            var coin = new SceneObject("Coin");
            coin.transform.position = transform.position + new Vector3(0, 1, 0);
            Props.Part("Face", MeshGenerator.Cylinder(0.22f, 0.06f, 18), Palette.coin, Vector3.Zero, coin.transform, rotation: Mathx.Euler(90, 0, 0));
            var loot = coin.AddComponent<LootableObject>();
            loot.resourceType = ResourceSystem.RESOURCE_TYPE.COIN;
            // With the pad at (-2, 0, 2.3) this passes (-2, 0.3, 3.8), 1.5 along z and so outside
            // the trigger, which reaches only 0.5 from the pad's centre.
            loot.DropLoot(transform.position + new Vector3(0, 0.3f, 1.5f), false);
        }
    }
}
