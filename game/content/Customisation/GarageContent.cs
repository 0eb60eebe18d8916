/*
 * Adds the garage features to scenes and templates that other content sets up. Register passes
 * four callbacks to ContentRegistry: two extend scenes, one extends the garage building's template
 * and one builds the unlock panel. The scene callbacks find their anchor objects by name and leave
 * the scene as it is when one is missing. They create the objects, then fill the public fields of
 * the components that run them, so the behaviour lives in those components. Buttons, icons,
 * portraits and car templates are matched by position, so the order of colours, wheel sets and
 * track cars matters.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using COLOR = Game.CustomizationItem.COLOR;
using PART = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// The garage side of the cars: the showroom's garage panel (17: car, paint and wheel toggles above
/// Play, the colour and wheel strips in place of the car cards), the chosen car on the garage's lift
/// (6), the car templates on the garage building, and the race's unlock panel "UI/CarsUnlockPanel".
/// </summary>
public static class GarageContent
{
    public const string CARS_TOGGLE = "CarsToggle", COLOR_TOGGLE = "ColorToggle", WHEELS_TOGGLE = "WheelsToggle";
    public const string COLORS = "ColorsCard", WHEELS = "WheelsCard";
    /// <summary>
    /// The key the panel is registered under; the root object's own name is the shorter
    /// "CarsUnlockPanel".
    /// </summary>
    public const string UNLOCK_PANEL = "UI/CarsUnlockPanel";
    public const string NEW_CAR_TITLE = "New car!", USE_IT_NOW = "Use it now", CONTINUE = "Continue";
    public const string LIFT_CARS = "LiftCars";
    /// <summary>
    /// TOGGLE is a toggle's width, and its height is 0.8 of that (150 by 120). ITEM is the side of
    /// a strip button, used both for the card and for its grid cell, so the two stay equal.
    /// </summary>
    public const float TOGGLE = 150f, ITEM = 160f;

    /// <summary>The colour buttons in order: red owned, blue, green and yellow free, the rest a video away.</summary>
    public static readonly (COLOR colour, bool adLocked)[] colours =
    {
        (COLOR.RED, false), (COLOR.BLUE, false), (COLOR.GREEN, false), (COLOR.YELLOW, false), (COLOR.CYAN, true),
        (COLOR.BLACK, true), (COLOR.WHITE, true), (COLOR.GREEN_BRIGHT, true), (COLOR.VIOLET, true), (COLOR.PINK, true),
    };

    /// <summary>Wheel set 0 is owned, 1 and 2 free, 3 and 4 a video away.</summary>
    public static bool WheelAdLocked(int set) => set >= 3;

    /// <summary>The car each race track unlocks, by track number.</summary>
    public static readonly MODEL[] trackCars = { MODEL.MONSTER, MODEL.RACE, MODEL.SUPER, MODEL.BURGER };

    /// <summary>
    /// Only hands over delegates; no car or panel is built in this method's own body.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.CAR_SELECTION, Showroom);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.GARAGE, Lift);
        // The array follows the order of Enum.GetValues, which sorts by the enum's numeric value,
        // and Lift fills its list in the same order. Each CAR_MODEL needs a template at its
        // TemplatePath, because the "!" only quiets the compiler and checks nothing.
        ContentRegistry.ExtendTemplate(BuildingTemplates.FOLDER + "Garage", o =>
            o.AddComponent<CarPrefabsList>().all_cars = Enum.GetValues<MODEL>().Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray());
        ContentRegistry.AddTemplate(UNLOCK_PANEL, UnlockPanel);
    }

    // ---- the showroom ----

    static void Showroom(GameplaySceneKit kit)
    {
        var managerObject = SceneObject.Find(SelectionRoomsContent.MANAGER);
        var canvas = SceneObject.Find(SelectionRoomsContent.CANVAS);
        var strip = SceneObject.Find("CarsCard");
        // The strip supplies the position and height of the new cards, so without it, or without
        // the manager or canvas, nothing is added.
        if (managerObject == null || canvas == null || strip == null) return;
        // The selection screen must already sit on the manager object. The garage component joins
        // it there and borrows its ad lock and Play button, so both work on the same objects.
        var screen = managerObject.GetComponent<SelectionScreenManager>()!;
        var garage = managerObject.AddComponent<GarageCustomisation>();
        garage.ad_lock = screen.ad_lock;
        garage.play_btn = screen.play_btn;
        garage.m_carsGrid = strip;
        garage.m_color_icon = DecorArt.PaintBlob;
        // Icon i belongs to wheel set i, the same numbering the wheel buttons are created in
        // below.
        garage.m_wheelIcons = Enumerable.Range(0, CarContent.wheelSets.Length).Select(DecorArt.WheelIcon).ToArray();
        garage.m_changeEffect = Resources.Load<SceneObject>(CustomisationEffects.ITEM_SPARKLE);

        // Each car bounces when it gets a new look.
        var bounce = BounceController();
        // Passing true takes in inactive cars as well, so a car hidden at this point still gets
        // its animator. The cars share one controller, and with no model container the loop runs
        // over an empty array.
        foreach (var car in screen.char_models_cont != null ? screen.char_models_cont.GetComponentsInChildren<CarModel>(true) : Array.Empty<CarModel>())
            car.sceneObject.AddComponent<Animator>().runtimeAnimatorController = bounce;

        var stripRt = (RectTransform)strip.transform;
        // The count comes from the colour table itself, so adding a row there also resizes the
        // strip.
        var (colorCard, colorRow) = Strip(COLORS, canvas.transform, stripRt, colours.Length);
        foreach (var (colour, adLocked) in colours)
        {
            var item = Item(colorRow, "Color " + colour, PART.COLOR, adLocked);
            item.color = colour;
            // First throws when nothing matches, so a colour added to the table also needs an
            // entry in CarContent.palette.
            item.icon_color = CarContent.palette.First(p => p.colour == colour).rgb;
        }
        var (wheelCard, wheelRow) = Strip(WHEELS, canvas.transform, stripRt, CarContent.wheelSets.Length);
        // Unlike a colour button, a wheel button is given no value of its own here. Creation order
        // is what ties it to its set, so keep this loop in the order of CarContent.wheelSets.
        for (int i = 0; i < CarContent.wheelSets.Length; i++) Item(wheelRow, "Wheels " + CarContent.wheelSets[i], PART.WHEEL, WheelAdLocked(i));
        // The garage gets both levels of a strip: the card as the whole panel, and the row as the
        // parent of the buttons.
        garage.m_colorGrid = colorCard.sceneObject;
        garage.colors_cont = colorRow;
        garage.m_wheelsGrid = wheelCard.sceneObject;
        garage.wheels_cont = wheelRow;

        // Three toggles in a column above Play.
        var toggles = new (string name, Sprite icon)[] { (CARS_TOGGLE, UISprites.Get(UIIcon.Car)), (COLOR_TOGGLE, DecorArt.PaintDrop), (WHEELS_TOGGLE, DecorArt.WheelSign) };
        for (int i = 0; i < toggles.Length; i++)
        {
            // The array's order decides both the place in the column and, through the switch
            // below, the field a tab is stored in. Reorder the two together.
            var tab = SelectionUI.Tab(toggles[i].name, canvas.transform, toggles[i].icon, new Vector2(TOGGLE, TOGGLE * 0.8f));
            // Anchored to the bottom right corner. Each step is 150 * 0.8 + 18 = 138 units and (2
            // - i) counts down, so the cars toggle sits 276 above the wheels toggle, which is the
            // lowest and clears Play by 30.
            UIFactory.Place((RectTransform)tab.transform, new Vector2(1, 0), new Vector2(-HudContent.MARGIN - 25, HudContent.MARGIN + SelectionRoomsContent.PLAY_SIZE + 30 + (2 - i) * (TOGGLE * 0.8f + 18)), new Vector2(TOGGLE, TOGGLE * 0.8f));
            // Relies on the tab's first child carrying an Image.
            tab.transform.GetChild(0).GetComponent<Image>()!.color = Palette.lilac;
            switch (i)
            {
                case 0: garage.m_carsToggle = tab; break;
                case 1: garage.m_colorToggle = tab; break;
                default: garage.m_wheelsToggle = tab; break;
            }
        }
        garage.m_carsSelectedSprite = garage.m_colorSelectedSprite = garage.m_wheelsSelectedSprite = SelectionUI.TabOn;
        garage.m_carsDefaultSprite = garage.m_colorDefaultSprite = garage.m_wheelsDefaultSprite = SelectionUI.TabOff;
    }

    /// <summary>A card like the car strip's, on the same spot, with a row of <paramref name="count"/> buttons (seven in view, the rest scrolled to).</summary>
    static (RectTransform card, RectTransform row) Strip(string name, Transform canvas, RectTransform like, int count)
    {
        // pad: room at both ends of the row for the buttons' outlines, inside the strip's clipping
        const float gap = 14f, pad = 10f, viewportInset = 10f, rim = 20f;
        // Ten colours show seven buttons: 7 * 160 + 6 * 14 + 2 * 10 = 1224 units in view. Adding
        // 10 of inset and 20 of rim on both sides gives a card 1284 wide. With seven buttons or
        // fewer the card shrinks to fit them all.
        int shown = Math.Min(count, 7);
        float visible = shown * ITEM + (shown - 1) * gap + 2 * pad;
        var size = new Vector2(visible + 2 * (viewportInset + rim), like.sizeDelta.Y);
        var card = SelectionUI.Panel(name, canvas, like.anchorMin, like.anchoredPosition, size);
        // The rim is taken off both sides, which leaves 1244 for the colour strip; the inset
        // accounts for the last 20 down to the 1224 in view.
        var scroll = UIFactory.CreateScrollView(name + "Scroll", card, size - new Vector2(2 * rim, 2 * rim), vertical: false, horizontal: true);
        UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(2 * rim, 2 * rim));
        var face = scroll.GetComponent<Image>();
        if (face != null) face.color = Palette.wall;
        // The row starts at the viewport's left edge, its full height, and grows with its buttons.
        var row = scroll.content!;
        var layout = row.sceneObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(ITEM, ITEM);
        layout.spacing = new Vector2(gap, 0);
        // The same pad is counted in the visible width above. Changing it in one place only would
        // cut off a button's edge or leave a gap.
        layout.padding = new RectOffset((int)pad, (int)pad, 0, 0);
        // One fixed row makes further buttons extend sideways, the direction the view scrolls,
        // instead of wrapping below.
        layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        layout.constraintCount = 1;
        layout.childAlignment = TextAnchor.MiddleLeft;
        // Shown while the scene starts, so its buttons set themselves up; the panel's first frame hides it.
        return (card, row);
    }

    /// <summary>
    /// Builds one button for either strip and connects the card's parts to a CustomizationItem. The
    /// caller adds what is special to the part, such as the colour. A click goes to the item on the
    /// same card, which knows its own type.
    /// </summary>
    static CustomizationItem Item(Transform row, string name, PART type, bool adLocked)
    {
        var c = SelectionUI.CreateCard(name, row, ITEM);
        var item = c.root.sceneObject.AddComponent<CustomizationItem>();
        item.type = type;
        item.locked_with_ad = adLocked;
        item.item_icon = c.picture;
        item.m_equippedTick = c.tick;
        item.m_ads_lock = c.video;
        item.m_costPlaceholder = c.cost;
        item.m_costText = c.costText;
        item.m_buttonSelect = c.button;
        c.button.onClick.AddListener(item.ClickButton);
        return item;
    }

    /// <summary>"ChangeColor" (a new look) and "Jump" (the car chosen): a quick squash and hop of the whole car.</summary>
    static AnimatorController BounceController()
    {
        // Two triggers lead to the one bounce state, so a new look and a newly chosen car play the
        // same motion. Both trigger names come from the components' constants and must be declared
        // as parameters before the transitions use them.
        var c = new AnimatorController("CarBounce");
        c.AddParameter(GarageCustomisation.CHANGE_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(SelectionScreenManager.TRIGGER_JUMP, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", new ClipBuilder("Idle", 0.1f, false).Move(CarContent.BODY, 'y', (0, 0), (1, 0)));
        // Key times are fractions of the 0.45 second clip: a dip of 0.06, a hop to 0.18 at about
        // 0.25 seconds, a small dip and back to 0. "Trim" repeats the body's keys exactly, because
        // different ones would pull the two apart in mid-hop.
        var bounce = sm.AddState(GarageCustomisation.CHANGE_TRIGGER, new ClipBuilder(GarageCustomisation.CHANGE_TRIGGER, 0.45f, false)
            .Move(CarContent.BODY, 'y', (0, 0), (0.25f, -0.06f), (0.55f, 0.18f), (0.8f, -0.03f), (1, 0))
            .Move("Trim", 'y', (0, 0), (0.25f, -0.06f), (0.55f, 0.18f), (0.8f, -0.03f), (1, 0)).clipValue);
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, bounce, GarageCustomisation.CHANGE_TRIGGER);
        UIAnimations.OnTrigger(c, bounce, SelectionScreenManager.TRIGGER_JUMP);
        // Leads back to rest once the bounce has played, ready for the next trigger.
        UIAnimations.After(bounce, rest);
        return c;
    }

    // ---- the garage's lift ----

    static void Lift(GameplaySceneKit kit)
    {
        var lift = SceneObject.Find("Lift");
        if (lift == null) return;
        var root = new SceneObject(LIFT_CARS);
        // The cars hang under one root placed 0.13 above the lift's origin. The half turn is
        // multiplied on the right of the lift's rotation, so it happens about the lift's own up
        // axis and holds for a lift placed at any angle.
        root.transform.position = lift.transform.position + new Vector3(0, 0.13f, 0);
        // Square on the lift, nose toward the room, so every car stays within the platform.
        root.transform.rotation = lift.transform.rotation * Mathx.Euler(0, 180, 0);
        var cars = new List<CarModel>();
        // Places one copy of each model on the same spot, so they overlap. Nothing here picks
        // which one shows; the whole set goes to GarageCar.
        foreach (MODEL model in Enum.GetValues<MODEL>())
        {
            var car = EngineObject.Instantiate(Resources.Load<SceneObject>(CarContent.TemplatePath(model))!, root.transform);
            car.name = model.ToString();
            car.transform.localPosition = Vector3.Zero;
            car.transform.localRotation = Quaternion.Identity;
            car.transform.localScale = new Vector3(1.15f);
            cars.Add(car.GetComponent<CarModel>()!);
        }
        root.AddComponent<GarageCar>().all_cars = cars.ToArray();
    }

    // ---- the race's unlock panel ----

    static SceneObject UnlockPanel()
    {
        // Builds the panel and returns its root, with the manager on that root. The portrait is
        // left without a sprite here, and the manager receives the Image together with the
        // sprites.
        var root = UiTemplates.Root("CarsUnlockPanel");
        UiTemplates.Dim(root);
        var card = UIFactory.CreatePanel("Panel", root, Palette.wall, new Vector2(900, 760));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>" + NEW_CAR_TITLE + "</b>", 84, TextAnchor.MiddleCenter, Palette.roofRed, new Vector2(800, 120));
        title.outlineWidth = 4;
        title.outlineColor = Palette.white;
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(800, 120));
        var portrait = UIFactory.CreateRect("Portrait", card.transform, new Vector2(380, 380)).sceneObject.AddComponent<Image>();
        portrait.preserveAspect = true;
        UIFactory.Place(portrait.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(380, 380));

        var manager = root.sceneObject.AddComponent<CarsUnlockManager>();
        manager.car_icon_image = portrait;
        // Sprites and prefabs both come from trackCars, so one track number indexes the matching
        // pair in either array.
        manager.cars_sprites = trackCars.Select(CustomisationArt.CarPortrait).ToArray();
        manager.cars_prefabs = trackCars.Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray();
        // "Use it now" with a video badge, or plain when rewarded ads are off.
        var withAd = UseButton(card.transform, "UseWithAd", true, manager);
        var withoutAd = UseButton(card.transform, "UseWithoutAd", false, manager);
        manager.button_ob_with_ad = withAd;
        manager.button_ob_without_ad = withoutAd;
        var next = UIFactory.CreateButton(CONTINUE, card.transform, CONTINUE, Palette.grassDark, null, new Vector2(340, 120));
        // The two columns are centred 380 apart and the buttons are 340 wide, which leaves a gap
        // of 40 between them.
        UIFactory.Place((RectTransform)next.transform, new Vector2(0.5f, 0), new Vector2(190, 40), new Vector2(340, 120));
        next.onClick.AddListener(manager.Continue);
        return root.sceneObject;
    }

    /// <summary>
    /// Both variants call the same UseCar without an argument, so the click itself does not say
    /// which button was pressed.
    /// </summary>
    static SceneObject UseButton(Transform card, string name, bool video, CarsUnlockManager manager)
    {
        var use = UIFactory.CreateButton(name, card, USE_IT_NOW, Palette.roofOrange, null, new Vector2(340, 120));
        UIFactory.Place((RectTransform)use.transform, new Vector2(0.5f, 0), new Vector2(-190, 40), new Vector2(340, 120));
        use.onClick.AddListener(manager.UseCar);
        if (video)
        {
            var badge = UIFactory.CreateRect("Video", use.transform, new Vector2(90, 90)).sceneObject.AddComponent<Image>();
            badge.sprite = CustomisationArt.VideoBadge;
            badge.preserveAspect = true;
            // The badge hangs over the button's corner; with raycasts off, a tap on it is not
            // caught by the badge.
            badge.raycastTarget = false;
            UIFactory.Place(badge.rectTransform!, new Vector2(1, 1), new Vector2(20, 30), new Vector2(90, 90));
        }
        return use.sceneObject;
    }
}
