/*
 * Adds to the main house a pet chooser and a furniture chooser, each a canvas wired to a manager
 * component. Register hooks Build, which runs PetCorner and then Decoration; each looks up objects
 * the room must already hold and builds nothing when they are missing. Decoration walks the
 * category table, keeps the room's own piece as the first choice or builds one with Variant, gives
 * it behaviour with Dress and makes a card for it. The results go into arrays indexed by category,
 * which the manager receives together after the loop. OwnedPetButton serves the pet cards.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Game.InteriorLayouts;

namespace Game;

/// <summary>
/// The main house's home life: the pet corner and its "Choose your pet" panel, the laptop's
/// decoration panel with four pieces in each of five categories (the room's own bed, sofa, wardrobe
/// and fireplace are the first of theirs), and what the pieces do: wardrobes and the toy chest open,
/// sofas seat the player, fires, lamps and tanks glow and hum.
/// </summary>
public static class HouseContent
{
    /// <summary>
    /// PET_CARD, like DECOR_CARD, names the card object and is also passed to
    /// UIAnimations.EnabledPanel, so creation and animation must go on sharing one constant.
    /// </summary>
    public const string PET_PANEL = "PetPanel", PET_CARD = "Card", NO_PET = "NoPet", PET_CLOSE = "Close", PET_GLOW = "Glow";
    public const string DECOR_PANEL = "DecorationPanel", DECOR_CARD = "Card", DECOR_CLOSE = "Close", DECOR_MANAGER = "HouseDecoration";
    public const string DESK = "Desk", PIECES = "Decor";
    public const string CHOOSE_PET_TITLE = "Choose your pet";
    public const string TOY_CHEST_LINE = "So many toys!";
    /// <summary>The authored emission of every particle piece, per second.</summary>
    public const float PARTICLE_RATE = 14f;

    /// <summary>
    /// The kind steers Variant (layer, interaction wiring, doors) and Dress (the behaviour
    /// component). None pieces stay on the Default layer and get no behaviour; a new kind needs its
    /// own case in Dress before using it does anything.
    /// </summary>
    public enum Use { None, Open, Sit, Particles }

    /// <summary>One piece: its saved name, what it does, its colours, and whether a video unlocks it.</summary>
    public sealed record Piece(string name, Use use, Color colour, Color accent, bool adLocked);

    /// <summary>The five categories: the room's piece each replaces (none for the fifth), its camera height, and its four pieces.</summary>
    public static readonly (string authored, Piece[] pieces)[] categories =
    {
        ("Bed", new Piece[]
        {
            new("BedWood", Use.None, Palette.wood, Palette.roofBlue, false), new("BedBunk", Use.None, Palette.roofRed, Palette.coin, false),
            new("BedCloud", Use.None, Palette.white, Palette.waterRim, false), new("BedCastle", Use.None, Palette.lilac, Palette.pink, true),
        }),
        ("Sofa", new Piece[]
        {
            new("SofaRed", Use.Sit, Palette.roofOrange, Palette.coin, false), new("SofaCorner", Use.Sit, Palette.roofBlue, Palette.white, false),
            new("Beanbag", Use.Sit, Palette.leavesLight, Palette.coin, false), new("SofaSwan", Use.Sit, Palette.white, Palette.roofOrange, true),
        }),
        ("Wardrobe", new Piece[]
        {
            new("WardrobeOak", Use.Open, Palette.wood, Palette.coin, false), new("WardrobeBlue", Use.Open, Palette.roofBlue, Palette.white, false),
            new("ToyChest", Use.Open, Palette.roofRed, Palette.coin, false), new("WardrobeStars", Use.Open, Palette.lilac, Palette.coin, true),
        }),
        ("Fireplace", new Piece[]
        {
            new("FireplaceBrick", Use.Particles, Palette.rock, Color.Hex("F29E4C"), false), new("StoveRound", Use.Particles, Palette.text, Color.Hex("F7C548"), false),
            new("LavaLamp", Use.Particles, Palette.pink, Palette.lilac, false), new("Aquarium", Use.Particles, Palette.water, Palette.white, true),
        }),
        ("", new Piece[]
        {
            new("PlantFern", Use.None, Palette.leaves, Palette.roofOrange, false), new("PlantCactus", Use.None, Palette.leavesLight, Palette.pink, false),
            new("PictureSun", Use.None, Palette.coin, Palette.roofBlue, false), new("RugRainbow", Use.None, Palette.pink, Palette.coin, true),
        }),
    };

    static readonly Color flameOrange = Color.Hex("F29E4C"), flameGold = Color.Hex("F7C548");

    /// <summary>
    /// Build is handed over as a callback because it needs the scene's kit, whose camera Decoration
    /// reads.
    /// </summary>
    public static void Register() => ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.MAIN_HOUSE, Build);

    static void Build(GameplaySceneKit kit)
    {
        PetCorner();
        Decoration(kit);
    }

    // ---- the pet corner ----

    static void PetCorner()
    {
        var corner = SceneObject.Find(PET_CORNER);
        var trigger = corner != null ? corner.transform.Find("Trigger") : null;
        // Both objects are needed: the ring hangs on the corner and PetSelection sits on the
        // trigger. Without either, the house has no pet panel.
        if (corner == null || trigger == null) return;
        // A soft ring round the rug that lights while the panel is open.
        var glow = new ModelBuilder().Add(PlayerSkinContent.Torus(1.05f, 0.06f, 28, 6), Palette.Lighter(Palette.coin, 0.4f), new Vector3(0, 0.05f, 0), variation: 0f, material: Props.GlowMaterial)
            .Build(PET_GLOW, corner.transform);
        var selection = trigger.sceneObject.AddComponent<PetSelection>();
        selection.m_cornerObject = glow;
        selection.dress_up_target = corner.transform.Find("DressUpTarget");
        selection.m_dressupRadiusCont = corner.transform;

        var canvas = UIFactory.CreateCanvas(PET_PANEL, 6);
        var root = UIFactory.CreateRect("Root", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Low enough that its close button keeps clear of the HUD toggle above it.
        var card = SelectionUI.Panel(PET_CARD, root, new Vector2(1, 0.5f), new Vector2(-40, -80), new Vector2(1000, 820));
        var title = UIFactory.CreateLabel("Title", card, "<b>" + CHOOSE_PET_TITLE + "</b>", 64, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 100));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(800, 100));
        var close = UIFactory.CreateIconButton(PET_CLOSE, card, UIIcon.Close, Palette.roofRed, 112);
        UIFactory.Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(30, 30), new Vector2(112, 112));
        selection.m_closeButton = close;
        var (scroll, grid) = SelectionUI.Grid("Pets", card, new Vector2(940, 660), 4, 200);
        UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(940, 660));
        // Added before the pets so it is the first card in the grid. NONE passes the test in
        // OwnedPetButton.OnEnable, so this card never hides itself.
        AddPetButton(grid, NO_PET, CustomisationArt.NoItem, PetManager.PET_TYPE.NONE);
        // Each template gets a card whether or not the player owns the pet; which cards stay
        // visible is settled later by OwnedPetButton.OnEnable.
        foreach (var pet in CharacterTemplates.pets)
        {
            var type = (PetManager.PET_TYPE)pet.type;
            AddPetButton(grid, "Pet " + type, CustomisationArt.PetPortrait(type), type);
        }
        // The controller is made for the ENABLED_BOOL parameter that PetSelection names. The
        // animator's object is the same root handed over as dress_up_UI below, and the two must
        // stay one object.
        root.sceneObject.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.EnabledPanel(PET_PANEL, PET_CARD, PetSelection.ENABLED_BOOL);
        selection.dress_up_UI = root.sceneObject;
    }

    /// <summary>
    /// Turns a plain card into a pet choice: the type is kept on the card's own OwnedPetButton,
    /// which both the ownership test and the click read.
    /// </summary>
    static void AddPetButton(Transform grid, string name, Sprite picture, PetManager.PET_TYPE type)
    {
        var card = SelectionUI.CreateCard(name, grid, 200);
        card.picture.sprite = picture;
        var owned = card.root.sceneObject.AddComponent<OwnedPetButton>();
        owned.type = type;
        card.button.onClick.AddListener(owned.Choose);
    }

    // ---- decoration ----

    static void Decoration(GameplaySceneKit kit)
    {
        var furniture = SceneObject.Find("Furniture");
        // Everything below depends on this parent, the wallpaper included, so a room without it
        // gets neither the panel nor the cream paper.
        if (furniture == null) return;
        var manager = new SceneObject(DECOR_MANAGER);
        // Made before the interface because the listeners of the close button, the arrows and the
        // laptop capture it; its arrays are assigned only once the loop has filled them.
        var decoration = manager.AddComponent<HouseDecorationManager>();

        var canvas = UIFactory.CreateCanvas(DECOR_PANEL, 6);
        var root = UIFactory.CreateRect("Root", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A laptop screen along the bottom: a lilac bezel round a light screen.
        var card = SelectionUI.Panel(DECOR_CARD, root, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1500, 470));
        card.GetComponent<Image>()!.color = Palette.Darker(Palette.lilac, 0.15f);
        // The 1460 by 430 screen, centred on the 1500 by 470 card, leaves a bezel of 20 on each
        // side; change the two sizes together.
        var screen = UIFactory.CreatePanel("Screen", card, Palette.Lighter(Palette.waterRim, 0.6f), new Vector2(1460, 430));
        UIFactory.Place(screen.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1460, 430));
        var close = UIFactory.CreateIconButton(DECOR_CLOSE, card, UIIcon.Close, Palette.roofRed, 112);
        UIFactory.Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(30, 30), new Vector2(112, 112));
        close.onClick.AddListener(() => decoration.SetDecorationActive(false));

        // The arrays run in parallel: index i means the same category in each, in the order of the
        // categories table. Adding a category lengthens them all, but its sign, its size in
        // Variant and the room along the tab row need checking by hand.
        int n = categories.Length;
        var buttons = new Button[n];
        var grids = new SceneObject[n];
        var models = new Transform[n];
        var poses = new Transform[n];
        var selected = new Sprite[n];
        var normal = new Sprite[n];
        var sceneCamera = kit.camera.transform;
        for (int i = 0; i < n; i++)
        {
            var sign = DecorArt.CategorySign(i);
            var tab = SelectionUI.Tab("Category" + i, screen.rectTransform!, sign, new Vector2(150, 120));
            // Steps of 170 under tabs 150 wide leave gaps of 20. Five tabs span 4 * 170 + 150 =
            // 830, which fits the 1460 screen.
            UIFactory.Place((RectTransform)tab.transform, new Vector2(0, 1), new Vector2(24 + i * 170, -22), new Vector2(150, 120));
            // Relies on SelectionUI.Tab making the picture its first child; another child put
            // before it would be tinted instead.
            var icon = tab.transform.GetChild(0).GetComponent<Image>()!;
            icon.color = Palette.lilac;
            buttons[i] = tab;
            // Both states take the same picture, so a tab's on and off looks differ through the
            // TabOn and TabOff sprites given to the manager below.
            selected[i] = sign;
            normal[i] = sign;

            var (scroll, grid) = SelectionUI.Grid("Grid" + i, screen.rectTransform!, new Vector2(1100, 260), 4, 240);
            UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1100, 260));
            var scrolling = scroll.sceneObject.AddComponent<ScrollingContent>();
            scrolling.m_scrollRect = scroll;
            scrolling.m_content = grid;
            grids[i] = scroll.sceneObject;

            // The fifth category has an empty authored name, which leads to a null first piece and
            // so to four built ones.
            var (authored, pieces) = categories[i];
            var parent = new SceneObject(PIECES + i).transform;
            models[i] = parent;
            var first = authored.Length > 0 ? furniture.transform.Find(authored) : null;
            // With no authored piece to copy the place from, the category falls back to the room's
            // DECOR_SPOT object. That object must then exist, since its transform is read
            // unchecked.
            var spot = first != null ? first : SceneObject.Find(DECOR_SPOT)!.transform;
            for (int j = 0; j < pieces.Length; j++)
            {
                // Only index 0 can be the room's own object, and only when it was found. For the
                // sofas that gives the authored Sofa and three variants; for the fifth category,
                // four variants.
                var piece = j == 0 && first != null ? first.sceneObject : Variant(pieces[j], i, spot, furniture.transform);
                // Keeping the world pose leaves the piece where it stands while it moves from
                // Furniture to its category's parent. That parent groups a category's pieces for
                // m_categoryModels.
                piece.transform.SetParent(parent, true);
                // Must run before the card is wired, because it adds the FurnitureItem that the
                // cell fetches below. The last argument marks the first piece of the category as
                // selected.
                Dress(piece, pieces[j], i, j == 0);
                var cell = SelectionUI.CreateCard("Cell " + pieces[j].name, grid, 240);
                var charCell = cell.root.sceneObject.AddComponent<CharCell>();
                charCell.char_icon = cell.picture;
                charCell.selected_icon = cell.tick;
                charCell.locked_icon = cell.video;
                charCell.level_locked_icon = cell.padlock;
                charCell.m_furnitureItem = piece.GetComponent<FurnitureItem>();
                cell.button.onClick.AddListener(charCell.Click);
            }
            // The camera looks down at the category's corner from the room camera's angle, the piece in the
            // upper half of the view. The pose is the rig's, which carries the camera pitched and set back.
            var view = spot.position + new Vector3(0, 0.2f, -0.9f) - Mathx.Forward(sceneCamera.rotation) * GameplaySceneKit.RIG_DISTANCE;
            // An empty object that only records a pose, one for each category, for the manager's
            // camera targets.
            var pose = new SceneObject("DecorCamera" + i).transform;
            // The camera's world rotation is the rig's followed by its own local one, so
            // multiplying by the inverse of the local part leaves the rig's. Normalising removes
            // rounding drift from the product.
            pose.rotation = Quaternion.Normalize(sceneCamera.rotation * Quaternion.Inverse(sceneCamera.localRotation));
            // Needs the rotation set just above: the camera's local offset is turned into world
            // space and taken off, so that a rig at this pose carries its camera exactly to view.
            pose.position = view - Vector3.Transform(sceneCamera.localPosition, pose.rotation);
            poses[i] = pose;
        }
        foreach (var (name, icon, step, x) in new[] { ("ArrowUp", UIIcon.ArrowUp, 1, -80f), ("ArrowDown", UIIcon.ArrowDown, -1, 80f) })
        {
            var arrow = UIFactory.CreateIconButton(name, screen.rectTransform!, icon, Palette.lilac, 96);
            // Only the sign of x matters here: -80 puts the up arrow 70 above the middle and 80
            // puts the down arrow 70 below it. Being 96 tall, they keep 44 between them.
            UIFactory.Place((RectTransform)arrow.transform, new Vector2(1, 0.5f), new Vector2(-40, x > 0 ? -70 : 70), new Vector2(96, 96));
            arrow.sceneObject.AddComponent<UITouchButton>();
            int s = step;
            arrow.onClick.AddListener(() => decoration.ScrollCurrentItemCategory(s));
        }

        // Handed over only now, when the slots are filled; a category skipped in the loop would
        // leave nulls here.
        decoration.m_categoryButtons = buttons;
        decoration.m_categoryGrid = grids;
        decoration.m_categoryModels = models;
        decoration.m_cameraDecorTarget = poses;
        decoration.m_categorySpritesSelected = selected;
        decoration.m_categorySpritesNormal = normal;
        decoration.m_selectedSprite = SelectionUI.TabOn;
        decoration.m_defaultSprite = SelectionUI.TabOff;
        decoration.m_panel = root;
        var panelAnimator = root.sceneObject.AddComponent<Animator>();
        panelAnimator.runtimeAnimatorController = UIAnimations.EnabledPanel(DECOR_PANEL, DECOR_CARD, HouseDecorationManager.ENABLED_BOOL);
        decoration.m_UItableAnimator = panelAnimator;

        // The laptop opens the panel.
        var desk = furniture.transform.Find(DESK);
        // The desk stays under Furniture, since only categorised pieces were moved out. If it is
        // missing or not interactable, the panel is still built but nothing here opens it.
        var use = desk != null ? desk.GetComponent<InteractableObject>() : null;
        if (use != null) use.Action.AddListener(() => decoration.SetDecorationActive(true));

        Wallpaper(decoration);
    }

    /// <summary>The cream wallpaper on the back wall: a panel of its own whose material the manager swaps.</summary>
    static void Wallpaper(HouseDecorationManager decoration)
    {
        var paper = new SceneObject("Wallpaper");
        // Centred at half the wall height plus 0.1 and 0.4 shorter than the wall, the paper runs
        // from 0.3 above the floor to 0.1 below the top. The 0.005 in depth keeps it off the plane
        // at HALF_DEPTH, where coinciding faces would flicker.
        paper.transform.position = new Vector3(0, WALL_HEIGHT / 2 + 0.1f, HALF_DEPTH - 0.005f);
        // Stands the flat plane upright: a face pointing up (+Y) turns to -Z, into the room.
        paper.transform.rotation = Mathx.Euler(-90, 0, 0);
        paper.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Plane(2 * HALF_WIDTH - 0.1f, WALL_HEIGHT - 0.4f);
        // Made for this panel alone, so changing its texture touches no other surface. No texture
        // is set here; the manager receives the starting one alongside the material.
        var material = new Material(Engine.Rendering.Shader.Lit) { name = "Walls", color = Color.white };
        paper.AddComponent<MeshRenderer>().sharedMaterial = material;
        decoration.m_wallsMaterial = material;
        decoration.m_startingWallTexture = CreamWallpaper;
    }

    /// <summary>
    /// Filled by the first read of CreamWallpaper and reused afterwards, so the pixels are painted
    /// once rather than on every visit to the house.
    /// </summary>
    static Texture2D? creamWallpaper;

    /// <summary>Soft cream stripes with little dots.</summary>
    public static Texture2D CreamWallpaper
    {
        get
        {
            if (creamWallpaper != null) return creamWallpaper;
            const int size = 64;
            var tex = new Texture2D(size, size) { name = "CreamWallpaper" };
            var pixels = new Color32[size * size];
            Color cream = Palette.wall, stripe = Palette.wallWarm, dot = Palette.Lighter(Palette.pink, 0.6f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Marks pixels less than 3 from (24, 32): x = 26 on the middle row gives 4 and
                    // is in, x = 27 gives 9 and is out, so the dot is 5 pixels wide.
                    bool dotHere = (x - 24) * (x - 24) + (y - 32) * (y - 32) < 9;
                    // The dot is tested first so that it covers the stripes. Bands are 8 pixels
                    // wide: x 0 to 7 is cream, 8 to 15 is stripe. The eight bands end on stripe,
                    // so repeated tiles carry on the pattern without a seam.
                    pixels[y * size + x] = dotHere ? dot : (x / 8) % 2 == 0 ? cream : stripe;
                }
            tex.SetPixels32(pixels);
            tex.Apply();
            return creamWallpaper = tex;
        }
    }

    /// <summary>A piece built beside the room's own one: same place, its own look, collider and markers.</summary>
    static SceneObject Variant(Piece piece, int category, Transform at, Transform parent)
    {
        // Width, height and depth by category index. This one size drives the model, the collider,
        // the seat height and the doors, so they stay in step; the fifth category takes the last
        // case.
        var size = category switch
        {
            0 => new Vector3(1.6f, 0.9f, 2.4f),
            1 => new Vector3(2.2f, 0.9f, 1.0f),
            2 => new Vector3(1.4f, 2.3f, 0.8f),
            3 => new Vector3(1.6f, 1.6f, 0.8f),
            _ => new Vector3(0.9f, 1.4f, 0.9f),
        };
        // Pieces that do something go on the Interactable layer, the rest on Default.
        var o = new SceneObject(piece.name) { layer = LayerMask.NameToLayer(piece.use == Use.None ? "Default" : "Interactable") };
        o.transform.SetParent(parent, false);
        // Set in world space after parenting, so the variant lands on the spot whatever the
        // parent's own transform is.
        o.transform.SetPositionAndRotation(at.position, at.rotation);
        FurnitureLooks.Build(piece, category, size).Build("Model", o.transform);
        var collider = o.AddComponent<BoxCollider>();
        collider.size = size;
        // Lifts the box by half its height so that its base is at the piece's origin: a bed 0.9
        // high has its centre at 0.45 and fills 0 to 0.9.
        collider.center = new Vector3(0, size.Y / 2, 0);
        // Comes before Dress, which looks on the piece for an InteractableObject to attach its
        // action to.
        if (piece.use != Use.None) Wiring.Usable(o, 1.5f);
        // SitFurniture finds this marker by name. The height is capped at 0.55, so a sofa 0.9 high
        // seats the player at 0.55; a piece lower than that would be sat on at its top.
        SceneParts.Marker("Seat", o.transform, new Vector3(0, Math.Min(size.Y, 0.55f), 0));
        // The doors must be in place before Dress, which then makes their animator controller from
        // this same transform.
        if (piece.use == Use.Open) FurnitureLooks.AddDoors(piece, o.transform, size);
        return o;
    }

    /// <summary>Makes <paramref name="o"/> a decoration piece, and a usable one as its kind says.</summary>
    static void Dress(SceneObject o, Piece piece, int category, bool first)
    {
        var model = o.AddComponent<CharModel>();
        model.char_icon = DecorArt.PieceIcon(piece.name, category, piece.colour, piece.accent);
        model.locked_with_ad = piece.adLocked;
        model.isSelected = first;
        var item = o.AddComponent<FurnitureItem>();
        // Taken from the table rather than the object, because the room's piece keeps its scene
        // name: the object Bed is known here as BedWood.
        item.itemName = piece.name;
        item.m_CharModel = model;
        // Null on a piece without interaction, so each case below checks it before adding a
        // listener.
        var interactable = o.GetComponent<InteractableObject>();
        switch (piece.use)
        {
            case Use.Open:
            {
                var open = o.AddComponent<InteractiveFurniture>();
                if (piece.name == "ToyChest") open.dialog_text = TOY_CHEST_LINE;
                open.sound_on = FurnitureSounds.Open;
                open.sound_off = FurnitureSounds.Close;
                o.AddComponent<Animator>().runtimeAnimatorController = FurnitureLooks.DoorsController(o.transform);
                if (interactable != null) interactable.Action.AddListener(open.Interact);
                break;
            }
            case Use.Sit:
            {
                var sit = o.AddComponent<SitFurniture>();
                // The Seat marker has to be a direct child of the piece, as Variant makes it, for
                // this lookup to find it.
                sit.seat_target = o.transform.Find("Seat");
                sit.collider = o.GetComponent<Collider>();
                if (interactable != null) interactable.Action.AddListener(sit.Interact);
                break;
            }
            case Use.Particles:
            {
                var glow = o.AddComponent<ParticlesFurniture>();
                var stream = o.transform.Find("Fire");
                // A piece that already has a Fire child keeps its own particles; any other gets a
                // new stream suited to it.
                if (stream == null) stream = FurnitureLooks.Stream(piece, o.transform).transform;
                glow.particles = stream.GetComponent<ParticleSystem>();
                // The tank and the lava lamp have loops of their own; FireplaceBrick and
                // StoveRound both fall to the Fire loop.
                var kind = piece.name == "Aquarium" || piece.name == "LavaLamp" ? piece.name : "Fire";
                glow.sound_on = FurnitureSounds.SwitchOn;
                glow.sound_off = FurnitureSounds.SwitchOff;
                glow.sound_idle = FurnitureSounds.Loop(kind);
                // A gentle breathing of the model: the piece's idle motion.
                var body = o.transform.Find("Model");
                // A piece without a Model child simply stays still, and its m_animator is left
                // unset.
                if (body != null)
                {
                    // Placed on the Model child rather than the piece, so the breathing moves only
                    // the looks and leaves the collider and the seat marker alone.
                    var idle = body.sceneObject.AddComponent<Animator>();
                    idle.runtimeAnimatorController = FurnitureLooks.Breathing;
                    item.m_animator = idle;
                }
                if (interactable != null)
                {
                    interactable.Action.AddListener(glow.Interact);
                    // Particles are the only kind that also answers an interruption; opening and
                    // sitting hook just the main action.
                    interactable.InterruptAction.AddListener(glow.Interupt);
                }
                break;
            }
        }
    }

}

/// <summary>In the pet panel, a pet's button: shown only for pets the player owns ("No pet" always); choosing it makes it the pet.</summary>
public class OwnedPetButton : Behaviour
{
    /// <summary>
    /// Set by AddPetButton when the card is made; NONE stands for going without a pet.
    /// </summary>
    public PetManager.PET_TYPE type;

    protected override void OnEnable()
    {
        // Deactivates the card's whole object, not just this component, so an unowned pet shows no
        // picture and takes no clicks.
        if (type != PetManager.PET_TYPE.NONE && !PetManager.CheckIfPetIsUnlocked(type)) sceneObject.SetActive(false);
    }

    public void Choose()
    {
        // Goes through the game manager's shared instance, and the click does nothing when there
        // is none.
        if (GameManager.itself != null) GameManager.itself.UnlockAndSelectPet((int)type);
    }
}
