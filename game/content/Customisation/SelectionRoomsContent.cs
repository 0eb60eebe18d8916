/*
 * Builds the interiors and interfaces of the character, pet and car selection scenes, and drops a
 * dress-up tracker into three scenes of the open game. Register attaches one builder to each
 * scene. Every room builder calls Manager for the controller and the models' parent, fixes the
 * camera with Frame, adds display models, then makes a canvas whose cells go under the
 * controller's cells_cont. Models and cells are created in the same order, which must be kept,
 * because a cell is given no reference to its model here. The character room adds a DressUpManager
 * beside the controller for clothes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using MODEL = Game.CarModel.CAR_MODEL;
using PET = Game.PetManager.PET_TYPE;
using SKIN = Game.Skin.CHARACTER_SKIN;

namespace Game;

/// <summary>
/// The three selection rooms: the characters' dress-up room (2: the character on a rug left of
/// centre, a mirror behind, a card of six tabs and grids on the right), the pets' room (16) and the
/// cars' showroom (17: a turntable mid-view, the player in the car, a strip of car cards). Each has
/// a back button; the showroom has Play.
/// </summary>
public static class SelectionRoomsContent
{
    /// <summary>
    /// SCROLL_UP and SCROLL_DOWN name the character room's arrows, BACK the button all three rooms
    /// share, and PLAY the showroom's alone.
    /// </summary>
    public const string MANAGER = "SelectionManager", AD_LOCK = "AdLock", CANVAS = "SelectionCanvas";
    public const string BACK = "BackButton", PLAY = "PlayButton", SCROLL_UP = "ScrollUp", SCROLL_DOWN = "ScrollDown";
    public const string DRESS_UP_CARD = "DressUpCard", MIRROR = "Mirror";
    public const float BACK_SIZE = 120f, PLAY_SIZE = 200f;
    /// <summary>Where the showroom's strip of cars begins: right of the stick.</summary>
    public const float STRIP_LEFT = 380f;
    /// <summary>The clothing grids' buttons: as many as the largest set of each type.</summary>
    public static readonly (ITEM type, string name, int buttons)[] clothingGrids =
    {
        (ITEM.HATS, "Hats", 6), (ITEM.GLASSES, "Glasses", 5), (ITEM.TOPS, "Tops", 5), (ITEM.PANTS, "Pants", 4), (ITEM.SHOES, "Shoes", 4),
    };
    /// <summary>The dress-up button of each type that a video unlocks (its last).</summary>
    public static bool AdLockedItem(ITEM type, int index) => index == clothingGrids.First(g => g.type == type).buttons - 1;

    /// <summary>Pets a child may pick at once; the others are a video away.</summary>
    public static readonly PET[] freePets = { PET.WUPPET_PINK, PET.DOGGO_PIKKO, PET.CATTO_WHITE };

    public static void Register()
    {
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.CHARACTER_SELECTION, CharacterRoom);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.PET_SELECTION, PetRoom);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.CAR_SELECTION, CarRoom);
        // These scenes get only a tracker, on an object of its own that also serves as its radius
        // reference. The kit is ignored, since nothing here depends on the camera or rig.
        foreach (var scene in new[] { SceneList.SCENE_INDEX.MAIN_MAP, SceneList.SCENE_INDEX.MAIN_HOUSE, SceneList.SCENE_INDEX.MALL })
            ContentRegistry.ExtendScenePlacements(scene, _ =>
            {
                var tracker = new SceneObject("DressUpTracker").AddComponent<TrackDressupEvent>();
                tracker.m_dressupRadiusCont = tracker.transform;
            });
    }

    // ---- shared ----

    /// <summary>A still, framed view: the follow rig is switched off and its camera looks at <paramref name="focus"/>.</summary>
    static void Frame(GameplaySceneKit kit, Vector3 focus, float pitch, float size)
    {
        var rig = kit.rig;
        // The rig has to be off, or its following would overwrite the pose set below. Nothing here
        // turns it back on.
        if (rig != null) rig.enabled = false;
        var cam = kit.camera;
        cam.orthographicSize = size;
        // Set before the position, which is worked out from the camera's new forward direction.
        cam.transform.rotation = Mathx.Euler(pitch, 0, 0);
        // Backs away from the focus along the view, which keeps the focus in the middle. At a
        // pitch of 12 degrees the camera ends up about 0.21 of the distance above the focus and
        // 0.98 of it behind.
        cam.transform.position = focus - cam.transform.forward * GameplaySceneKit.RIG_DISTANCE;
    }

    /// <summary>The room's controller; its models go under the stage's models parent (which faces them to the camera).</summary>
    static (SelectionScreenManager manager, Transform models) Manager()
    {
        // Returns the models' parent as well as the controller because the room builders need it
        // both to hang models on and to aim the camera.
        var o = new SceneObject(MANAGER);
        var manager = o.AddComponent<SelectionScreenManager>();
        var stage = SceneObject.Find(StageScenes.MODELS);
        // Uses the stage's parent when the scene has one; otherwise a new object under the same
        // name keeps the room working.
        var models = stage != null ? stage.transform : new SceneObject(StageScenes.MODELS).transform;
        manager.char_models_cont = models;
        var adLock = new SceneObject(AD_LOCK);
        manager.ad_lock = adLock.AddComponent<SelectionAdLock>();
        return (manager, models);
    }

    static Canvas Canvas() => UIFactory.CreateCanvas(CANVAS, 5);

    /// <summary>The back button, top-left (under the pause button where the room has a HUD).</summary>
    static Button Back(Transform canvas, bool hud, SelectionScreenManager manager)
    {
        var back = UIFactory.CreateIconButton(BACK, canvas, UIIcon.ArrowLeft, Palette.roofOrange, BACK_SIZE);
        // Offsets run down from the top-left corner, hence the minus signs. With a HUD the button
        // drops below the corner button plus a gap of 28; without one it sits at the margin.
        float y = hud ? -(HudContent.MARGIN + HudContent.CORNER_BUTTON + 28) : -HudContent.MARGIN;
        UIFactory.Place((RectTransform)back.transform, new Vector2(0, 1), new Vector2(HudContent.MARGIN, y), new Vector2(BACK_SIZE, BACK_SIZE));
        // Back closes with true, the showroom's Play with false; that flag is the only difference
        // between the two ways out.
        back.onClick.AddListener(() => manager.CloseScene(true));
        return back;
    }

    /// <summary>
    /// Binds a card's parts to a CharCell so that the cell can switch its picture, tick and locks.
    /// Callers wanting another size pass a ready card, and then the name is not used, as the card
    /// already has one.
    /// </summary>
    static CharCell Cell(Transform grid, string name, SelectionUI.Card? card = null)
    {
        card ??= SelectionUI.CreateCard(name, grid);
        var cell = card.root.sceneObject.AddComponent<CharCell>();
        cell.char_icon = card.picture;
        cell.selected_icon = card.tick;
        cell.locked_icon = card.video;
        cell.level_locked_icon = card.padlock;
        card.button.onClick.AddListener(cell.Click);
        return cell;
    }

    // ---- room 2: characters and dressing up ----

    static void CharacterRoom(GameplaySceneKit kit)
    {
        var (manager, models) = Manager();
        // The character stands on the stage's rug left of centre; the card fills the right.
        Frame(kit, models.position + new Vector3(2.55f, 0.85f, 0), 12f, 2.75f);
        Mirror(models.position + new Vector3(-0.2f, -0.3f, 1.9f));
        // Shares the controller's object, so the two components live and die together; the tabs,
        // grids and arrows below are wired to this one.
        var dressUp = manager.sceneObject.AddComponent<DressUpManager>();
        dressUp.item_effect = Resources.Load<SceneObject>(CustomisationEffects.ITEM_SPARKLE);
        dressUp.animation_curve = DressUpManager.DefaultPopCurve;
        dressUp.active_button_sprite = SelectionUI.TabOn;
        dressUp.disabled_button_sprite = SelectionUI.TabOff;

        // Models follow ChoiceScreenContent.order, and the cells further down walk the same array,
        // so the nth model and the nth cell are the same character.
        for (int i = 0; i < ChoiceScreenContent.order.Length; i++)
        {
            var skin = ChoiceScreenContent.order[i];
            var model = DisplayModels.Character(skin, models, Vector3.Zero, 0f);
            var cm = model.AddComponent<CharModel>();
            cm.char_icon = CustomisationArt.CharacterPortrait(skin);
            // The lock goes by place in the order, not by character: reordering the array changes
            // who is free.
            cm.locked_with_ad = i >= ChoiceScreenContent.FIRST_AD_LOCKED;
        }

        var canvas = Canvas();
        // False because this room has no HUD, so the button can take the corner itself.
        Back(canvas.transform, false, manager);
        var card = SelectionUI.Panel(DRESS_UP_CARD, canvas.transform, new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(1170, 1020));
        dressUp.dress_up_UI = card.sceneObject;

        // Six tabs along the top of the card.
        var tabs = new (ITEM type, Sprite icon)[]
        {
            (ITEM.CHAR, CustomisationArt.CharacterPortrait(SKIN.DARK)),
            (ITEM.HATS, TabIcon(ITEM.HATS, "Cap")), (ITEM.GLASSES, TabIcon(ITEM.GLASSES, "Round")), (ITEM.TOPS, TabIcon(ITEM.TOPS, "Stripes")),
            (ITEM.PANTS, TabIcon(ITEM.PANTS, "Jeans")), (ITEM.SHOES, TabIcon(ITEM.SHOES, "Sneakers")),
        };
        // Tabs 166 wide at steps of 186 leave gaps of 20; six span 5 * 186 + 166 = 1096, which
        // fits the card's 1170. A seventh would not.
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = SelectionUI.Tab("Tab" + tabs[i].type, card, tabs[i].icon, new Vector2(166, 136));
            UIFactory.Place((RectTransform)tab.transform, new Vector2(0, 1), new Vector2(30 + i * 186, -26), new Vector2(166, 136));
            // Each tab goes to its own field of the manager. Shoes are the default case, so a new
            // type without a case here would replace the shoes tab.
            switch (tabs[i].type)
            {
                case ITEM.CHAR: dressUp.chars_toggle = tab; break;
                case ITEM.HATS: dressUp.hat_toggle = tab; break;
                case ITEM.GLASSES: dressUp.glasses_toggle = tab; break;
                case ITEM.TOPS: dressUp.tops_toggle = tab; break;
                case ITEM.PANTS: dressUp.pants_toggle = tab; break;
                default: dressUp.shoes_toggle = tab; break;
            }
        }

        // Shared by the characters' grid and the five clothing grids, which therefore lie exactly
        // on top of each other and make sense only one at a time.
        var gridSize = new Vector2(1110, 700);
        var gridAt = new Vector2(0, -184);
        var (charScroll, charGrid) = SelectionUI.Grid("CharactersGrid", card, gridSize, 4, SelectionUI.ITEM_CARD);
        UIFactory.Place((RectTransform)charScroll.transform, new Vector2(0.5f, 1), gridAt, gridSize);
        dressUp.chars_grid = charScroll.sceneObject;
        // Only the characters' cells belong to the selection controller; the clothing grids go to
        // the dress-up manager instead.
        manager.cells_cont = charGrid;
        foreach (var skin in ChoiceScreenContent.order) Cell(charGrid, "Cell " + skin, SelectionUI.CreateCard("Cell " + skin, charGrid, SelectionUI.ITEM_CARD));

        // One pass for each clothing type, making as many buttons as the table says.
        foreach (var (type, name, buttons) in clothingGrids)
        {
            var (scroll, grid) = SelectionUI.Grid(name + "Grid", card, gridSize, 4, SelectionUI.ITEM_CARD, fitHeight: false);
            UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 1), gridAt, gridSize);
            for (int i = 0; i < buttons; i++)
            {
                var c = SelectionUI.CreateCard(name + " " + i, grid, SelectionUI.ITEM_CARD);
                // Clothing uses CustomizationItem in place of CharCell. The button learns its type
                // and its card's parts here, but is given no particular item and no picture.
                var item = c.root.sceneObject.AddComponent<CustomizationItem>();
                item.type = type;
                // Locks the last button of the set: with six hats that is index 5, with four pants
                // index 3. Raising a count in clothingGrids moves the lock along with it.
                item.locked_with_ad = AdLockedItem(type, i);
                item.item_icon = c.picture;
                item.m_equippedTick = c.tick;
                item.m_ads_lock = c.video;
                item.m_costPlaceholder = c.cost;
                item.m_costText = c.costText;
                item.m_buttonSelect = c.button;
                c.button.onClick.AddListener(item.ClickButton);
            }
            // Both the scroll object and the grid inside it are handed over, one as the thing to
            // show and the other as the buttons' container. As with the tabs, an unhandled type
            // would land on shoes.
            switch (type)
            {
                case ITEM.HATS: dressUp.hat_grid = scroll.sceneObject; dressUp.hat_cont = grid; break;
                case ITEM.GLASSES: dressUp.glasses_grid = scroll.sceneObject; dressUp.glasses_cont = grid; break;
                case ITEM.TOPS: dressUp.tops_grid = scroll.sceneObject; dressUp.tops_cont = grid; break;
                case ITEM.PANTS: dressUp.pants_grid = scroll.sceneObject; dressUp.pants_cont = grid; break;
                default: dressUp.shoes_grid = scroll.sceneObject; dressUp.shoes_cont = grid; break;
            }
        }

        // Here x is a real offset: the arrows, 108 wide, sit at -80 and 80 from the card's middle
        // with 52 between them. Up scrolls with 1, down with -1.
        foreach (var (name, icon, step, x) in new[] { (SCROLL_UP, UIIcon.ArrowUp, 1, -80f), (SCROLL_DOWN, UIIcon.ArrowDown, -1, 80f) })
        {
            var arrow = UIFactory.CreateIconButton(name, card, icon, Palette.lilac, 108);
            UIFactory.Place((RectTransform)arrow.transform, new Vector2(0.5f, 0), new Vector2(x, 18), new Vector2(108, 108));
            int s = step;
            arrow.onClick.AddListener(() => dressUp.MoveCurrentItemsScroll(s));
        }
        // The room has no HUD: a controller works its buttons through a cursor of its own, on top.
        WorldInputContent.BuildJoystickCursor(canvas.transform, true);
    }

    /// <summary>
    /// Draws a tab's picture from an actual clothing item as worn by the DARK look. Both searches
    /// use First, which throws when nothing matches, so the names given to the tabs must exist in
    /// DressUpItemsContent.items.
    /// </summary>
    static Sprite TabIcon(ITEM type, string item)
    {
        var look = PlayerSkinContent.looks.First(l => l.skin == SKIN.DARK);
        var it = DressUpItemsContent.items.First(i => i.type == type && i.name == item);
        // The skin joins the picture's name only when the icon depends on the look, giving
        // item_HATS_Cap or item_HATS_Cap_DARK, so that pictures drawn differently for each look do
        // not share a name.
        return CustomisationArt.Paint("item_" + type + "_" + item + (it.iconFromLook ? "_" + look.skin : ""), p => it.icon(p, look));
    }

    /// <summary>A tall mirror with a rounded frame behind the rug; its surface shows its camera's view of the room.</summary>
    static SceneObject Mirror(Vector3 at)
    {
        // The frame, glass and camera all hang on this root, so placing it places the whole
        // mirror.
        var root = new SceneObject(MIRROR);
        root.transform.position = at;
        new ModelBuilder()
            .Add(MeshGenerator.RoundedBox(new Vector3(1.6f, 2.25f, 0.14f), 0.22f, 3), Palette.lilac, new Vector3(0, 1.2f, 0))
            .Add(MeshGenerator.Cylinder(0.08f, 0.3f, 12), Palette.Darker(Palette.lilac, 0.1f), new Vector3(-0.55f, 0.1f, 0.05f))
            .Add(MeshGenerator.Cylinder(0.08f, 0.3f, 12), Palette.Darker(Palette.lilac, 0.1f), new Vector3(0.55f, 0.1f, 0.05f))
            .Add(MeshGenerator.Sphere(0.1f, 12, 8), Palette.pink, new Vector3(0, 2.38f, -0.02f))
            .Build("Frame", root.transform);
        var glass = new SceneObject("Glass");
        glass.transform.SetParent(root.transform, false);
        // The frame is 0.14 deep, so its front face is at -0.07; the glass at -0.08 lies just
        // before it and is not hidden or flickering.
        glass.transform.localPosition = new Vector3(0, 1.2f, -0.08f);
        glass.transform.localRotation = Mathx.Euler(-90, 0, 0);
        // Smaller than the 1.6 by 2.25 frame, which leaves a lilac border of about 0.15 all round.
        glass.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Plane(1.32f, 1.95f);
        var surface = glass.AddComponent<MeshRenderer>();
        // Unlit and white, so the reflected picture is shown as it is, neither shaded a second
        // time nor tinted.
        surface.sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { name = "Mirror", color = Color.white };

        var eye = new SceneObject("MirrorCamera");
        eye.transform.SetParent(root.transform, false);
        // Slightly in front of the glass, which puts the mirror's own surface and frame behind the
        // camera and out of its picture.
        eye.transform.localPosition = new Vector3(0, 1.15f, -0.12f);
        // The half turn faces the camera out of the mirror, toward -Z and the character; the 4
        // degrees tip it slightly down.
        eye.transform.localRotation = Mathx.Euler(4, 180, 0);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 40f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.Lighter(Palette.sky, 0.3f);
        // Keeps every layer but UI: the shift makes a mask with that layer's bit alone and the
        // complement clears it from a full mask, so no interface appears in the reflection.
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camera.depth = -10;
        // Starts switched off, as no render target is set here; the camera and the surface are
        // passed to MirrorObject, which joins the two.
        camera.enabled = false;

        var mirror = root.AddComponent<MirrorObject>();
        mirror.mirror_camera = camera;
        mirror.mirror_mesh_renderer = surface;
        return root;
    }

    // ---- room 16: pets ----

    static void PetRoom(GameplaySceneKit kit)
    {
        var (manager, models) = Manager();
        // The focus is 1.65 to the right of the pet, so the pet appears on the left, clear of the
        // card. On a 16:9 screen a size of 1.8 shows 3.2 to each side, which puts the pet about
        // halfway to the left edge.
        Frame(kit, models.position + new Vector3(1.65f, 0.35f, 0), 14f, 1.8f);
        // Sorted by type so that the order does not hang on how the resources load. ToList fixes
        // the result, and the models and the cells below both walk this one list.
        var pets = Resources.LoadAll<PlayerPet>(PetManager.PETS_FOLDER).OrderBy(p => (int)p.petType).ToList();
        foreach (var template in pets)
        {
            // Works on a copy, so the components and settings added below do not touch the loaded
            // template.
            var pet = EngineObject.Instantiate(template.sceneObject, models);
            pet.transform.localPosition = Vector3.Zero;
            pet.transform.localRotation = Quaternion.Identity;
            // On show, not walking: the stage holds it where it stands.
            var body = pet.GetComponent<Engine.Physics.RigidBody>();
            // Kinematic bodies are not moved by gravity or collisions, which matters because all
            // the pets are put on the same point.
            if (body != null) body.isKinematic = true;
            var cm = pet.AddComponent<CharModel>();
            cm.char_icon = CustomisationArt.PetPortrait(template.petType);
            // Whatever is missing from freePets is locked, so a newly added pet starts out locked
            // until it is listed there.
            cm.locked_with_ad = !freePets.Contains(template.petType);
        }
        var canvas = Canvas();
        Back(canvas.transform, true, manager);
        var card = SelectionUI.Panel("PetsCard", canvas.transform, new Vector2(1, 0.5f), new Vector2(-40, -60), new Vector2(1230, 840));
        var (scroll, grid) = SelectionUI.Grid("PetsGrid", card, new Vector2(1160, 780), 4);
        UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 780));
        manager.cells_cont = grid;
        // Passes no card, so Cell makes one of the default size.
        foreach (var template in pets) Cell(grid, "Cell " + template.petType);
    }

    // ---- room 17: cars ----

    static void CarRoom(GameplaySceneKit kit)
    {
        var (manager, models) = Manager();
        Frame(kit, models.position + new Vector3(0, 0.05f, 0), 24f, 2.7f);
        // Walks the whole enum, as the strip of cells does below, so a new car appears in both at
        // the same place. Each value needs a template at its path, since the loaded object is used
        // unchecked.
        foreach (MODEL model in Enum.GetValues<MODEL>())
        {
            var car = EngineObject.Instantiate(Resources.Load<SceneObject>(CarContent.TemplatePath(model))!, models);
            // Replaces the name the copy came with by the plain enum name, such as TRUCK.
            car.name = model.ToString();
            car.transform.localPosition = Vector3.Zero;
            // Nose toward the camera, turned a little so the driver shows.
            car.transform.localRotation = Mathx.Euler(0, -20, 0);
            var cm = car.AddComponent<CharModel>();
            cm.char_icon = CustomisationArt.CarPortrait(model);
            // A drivable car carries its seat on the body that spins.
            var seat = car.transform.Find(CarContent.BODY + "/" + CarContent.SEAT_CONT + "/" + CarContent.SEAT);
            // Prefers the seat under the body, so that the driver moves with it, and otherwise
            // takes the seat container directly under the car. If neither path exists the target
            // is left null.
            cm.target_transform = seat != null ? seat : car.transform.Find(CarContent.SEAT_CONT + "/" + CarContent.SEAT);
            // TRUCK alone is free of the video lock.
            cm.locked_with_ad = model != MODEL.TRUCK;
            // The level lock comes on top of the video lock: MONSTER carries both flags, TRUCK
            // neither.
            cm.locked_with_level = model is MODEL.MONSTER or MODEL.RACE or MODEL.SUPER or MODEL.BURGER;
        }

        var canvas = Canvas();
        Back(canvas.transform, true, manager);
        var play = UIFactory.CreateIconButton(PLAY, canvas.transform, UIIcon.Play, Palette.pink, PLAY_SIZE);
        UIFactory.Place((RectTransform)play.transform, new Vector2(1, 0), new Vector2(-HudContent.MARGIN, HudContent.MARGIN), new Vector2(PLAY_SIZE, PLAY_SIZE));
        play.onClick.AddListener(() => manager.CloseScene(false));
        // Only the showroom gives the controller a Play button; the other two rooms leave this
        // field unset.
        manager.play_btn = play;

        // The strip keeps clear of the stick (bottom left) and of Play (bottom right).
        const float card = 160f, gap = 16f;
        int count = Enum.GetValues<MODEL>().Length;
        // Cards, the gaps between them and 20 of padding on each side. Five cars would make 5 *
        // 160 + 4 * 16 + 40 = 904 wide and 200 high, so the strip widens by 176 with each car
        // added.
        var size = new Vector2(count * card + (count - 1) * gap + 40, card + 40);
        var strip = SelectionUI.Panel("CarsCard", canvas.transform, new Vector2(0, 0), new Vector2(STRIP_LEFT, HudContent.MARGIN), size);
        // Stretched over the strip and drawn in by 20 on every side, which matches the 40 added to
        // its size above.
        var row = UIFactory.CreateRect("CarsRow", strip, Vector2.Zero, Vector2.One, new Vector2(20, 20), new Vector2(-20, -20));
        var layout = row.sceneObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(card, card);
        layout.spacing = new Vector2(gap, 0);
        // Fixing the rows at one makes the grid grow sideways only, so the cars never wrap onto a
        // second line.
        layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        layout.constraintCount = 1;
        layout.childAlignment = TextAnchor.MiddleCenter;
        manager.cells_cont = row;
        // Cards are made at the layout's own cell size and in enum order, the order in which the
        // car models were added.
        foreach (MODEL model in Enum.GetValues<MODEL>()) Cell(row, "Cell " + model, SelectionUI.CreateCard("Cell " + model, row, card));
    }
}
