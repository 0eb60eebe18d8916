using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Building on the map and in the tutorial: the build toggle under the zoom buttons, the build
/// menu (a card with the player's wood, stone and coins and a scrolling grid of entries: picture,
/// name, prices, lock), the tick and cross of building mode, the preview's tint, the countdown and
/// the construction site's parts, the spotlight overlay of every scene with a HUD, and the entries
/// that missions unlock.
/// </summary>
public static class BuildingContent
{
    public const string SCREEN_NAME = "BuildingUI";
    public const string TOGGLE_NAME = "BuildToggle";
    public const string OPEN_BUTTON = "BuildMenuButton";
    public const string TABLE_NAME = "BuildingTable";
    public const string CLOSE_BUTTON = "CloseBuildMenuButton";
    public const string CONFIRM_BUTTON = "ConfirmBuildButton";
    public const string DECLINE_BUTTON = "DeclineBuildButton";
    public const string PRICE_ICON = "PriceIcon";
    public const string TUTORIAL_NAME = "TutorialCanvas";
    /// <summary>Above the HUD and its build menu.</summary>
    public const int TUTORIAL_ORDER = HudContent.CANVAS_ORDER + 5;
    public const float TOGGLE_SIZE = 150, CORNER_SIZE = 170;
    public const float CARD_WIDTH = 1560, CARD_HEIGHT = 900;
    public const float ENTRY_WIDTH = 420, ENTRY_GAP = 36;
    public const int COLUMNS = 3;
    /// <summary>The preview's tints: green or red at 60 %.</summary>
    public static readonly Color32 freeTint = new(0x6C, 0xC0, 0x4A, 153), takenTint = new(0xE8, 0x57, 0x4F, 153);

    /// <summary>A build-menu entry: its template, the name the child reads, the colour of its picture and whether it is open from the start.</summary>
    public sealed record Entry(string template, string title, Color colour, bool unlocked);

    public static readonly IReadOnlyList<Entry> entries = new Entry[]
    {
        new("CottageSmall", "Little Cottage", Palette.roofOrange, true),
        new("Cottage", "Cottage", Palette.roofBlue, true),
        new("GuestHouse", "Guest House", Palette.lilac, true),
        new("FuelStation", "Fuel Station", Palette.roofRed, false),
        new("BathHouse", "Bath House", Palette.waterRim, false),
        new("CottageBig", "Big Cottage", Palette.pink, false),
    };

    public const string GUEST_HOUSE_MISSION = "A guest house";

    /// <summary>
    /// Which entries the end of a mission of the chain (by its index) unlocks: the fuel station and the
    /// bath house with the guest house's mission, the big cottage with the one after it.
    /// </summary>
    public static IReadOnlyList<(int mission, string[] templates)> unlocks
    {
        get
        {
            int guest = MissionChain.missions.ToList().FindIndex(m => m.name == GUEST_HOUSE_MISSION);
            return guest < 0 ? [] : [(guest, ["FuelStation", "BathHouse"]), (guest + 1, ["CottageBig"])];
        }
    }

    /// <summary>
    /// The GuestHouse's price: at most what the first three missions leave the player holding (6 logs,
    /// 4 stones, 10 coins), so the spotlit entry of its mission is always affordable.
    /// </summary>
    public static readonly (int wood, int stone, int coins) guestHousePrice = (6, 4, 10);

    /// <summary>The object name of a template's entry; saved in the unlocked list, so never renamed.</summary>
    public static string EntryName(string template) => template + "Button";

    public static void Register()
    {
        foreach (var spec in ContentRegistry.scenes)
            if (spec.hasHud) ContentRegistry.ExtendScene(spec.index, TutorialOverlay);
        foreach (var scene in new[] { SceneList.SCENE_INDEX.MAIN_MAP, SceneList.SCENE_INDEX.TUTORIAL })
        {
            ContentRegistry.ExtendScene(scene, BuildScreen);
            ContentRegistry.FinishScene(scene, _ => WireUnlocks());
        }
        ContentRegistry.ExtendTemplate(BuildingTemplates.CONSTRUCTION_SITE, AddShrink);
        ContentRegistry.ExtendTemplate(BuildingTemplates.BUILDING_TIMER, AddCountdown);
        ContentRegistry.ExtendTemplate(BuildingTemplates.FOLDER + "GuestHouse", o =>
        {
            var b = o.GetComponent<Building>()!;
            b.m_resourceNeeded = Price(guestHousePrice.wood, guestHousePrice.stone, guestHousePrice.coins);
        });
    }

    static List<Resource> Price(int wood, int stone, int coins) => new()
    {
        new() { resourceType = ResourceSystem.RESOURCE_TYPE.WOOD, resourceCount = wood },
        new() { resourceType = ResourceSystem.RESOURCE_TYPE.STONE, resourceCount = stone },
        new() { resourceType = ResourceSystem.RESOURCE_TYPE.COIN, resourceCount = coins },
    };

    // ---- the construction's parts ----

    /// <summary>The site's "Destroy": it shrinks into the ground before the house pops up.</summary>
    static void AddShrink(SceneObject site)
    {
        var c = new AnimatorController("ConstructionSite");
        c.AddParameter(Building.DESTROY_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", UIAnimations.ScaleClip("Idle", "Site", 0.1f, (0, 1), (1, 1)));
        var shrink = sm.AddState(Building.DESTROY_TRIGGER, UIAnimations.ScaleClip(Building.DESTROY_TRIGGER, "Site", Building.SITE_REMOVAL_DELAY, (0, 1), (0.3f, 1.08f), (1, 0)));
        sm.defaultState = idle;
        UIAnimations.OnTrigger(c, shrink, Building.DESTROY_TRIGGER);
        site.AddComponent<Animator>().runtimeAnimatorController = c;
    }

    /// <summary>The countdown card's behaviour on the content's bar ("Visual/Bar/Fill") and text ("Visual/Text").</summary>
    static void AddCountdown(SceneObject card)
    {
        var timer = card.AddComponent<BuildingTimer>();
        var visual = card.transform.Find("Visual");
        timer.m_timerVisual = visual != null ? visual.sceneObject : null;
        var fill = card.transform.Find("Visual/Bar/Fill");
        timer.m_timeFiller = fill != null ? fill.GetComponent<Image>() : null;
        var text = card.transform.Find("Visual/Text");
        timer.m_textTimer = text != null ? text.GetComponent<Label>() : null;
    }

    // ---- the build screen ----

    static void BuildScreen(GameplaySceneKit kit)
    {
        var hud = kit.hud!.transform;
        var root = UIFactory.Fill(UIFactory.CreateRect(SCREEN_NAME, hud));
        // Under the pause menu and the scene-change cover, which come last in the HUD.
        var pause = hud.Find("PauseScreen");
        if (pause != null) root.SetSiblingIndex(pause.GetSiblingIndex());
        var ui = root.sceneObject.AddComponent<BuildingUI>();

        var toggle = UIFactory.CreateRect(TOGGLE_NAME, root, new Vector2(TOGGLE_SIZE, TOGGLE_SIZE));
        // Under the zoom buttons on the right.
        UIFactory.Place(toggle, new Vector2(1, 0.5f), new Vector2(-HudContent.MARGIN + (TOGGLE_SIZE - HudContent.CORNER_BUTTON) / 2, -210), toggle.sizeDelta);
        ui.m_togglePanelCont = toggle.sceneObject;
        ui.m_openUIbutton = UIFactory.CreateIconButton(OPEN_BUTTON, toggle, UIIcon.House, Palette.roofOrange, TOGGLE_SIZE);

        BuildTable(ui, root);

        ui.m_declineButton = CornerButton(DECLINE_BUTTON, root, UIIcon.Close, Palette.roofRed, -130);
        ui.m_confirmButton = CornerButton(CONFIRM_BUTTON, root, UIIcon.Tick, Palette.grassDark, 130);

        var rig = kit.rig;
        var see = rig != null ? rig.GetComponentInChildren<TransparentFXCamera>(true) : null;
        ui.m_transparentCamera = rig != null ? rig.m_transparentFXCamera : null;
        ui.m_transparentCanvas = see != null ? see.m_transparentObjectCanvas : null;
        // The preview is seen through the building view's plain image; its material tints it.
        ui.m_AvailabilityMaterial = new Material(Shader.Unlit) { name = "BuildingAvailability" };
        if (see != null && see.m_RawImageInCanvas != null) see.m_RawImageInCanvas.material = ui.m_AvailabilityMaterial;
        ui.availableBuildingTint = freeTint;
        ui.nonAvailableBuildingTint = takenTint;
        ui.walkableMask = LayerMask.GetMask("Walkable");

        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = TableController(TABLE_NAME + "/Card");
    }

    static Button CornerButton(string name, Transform parent, UIIcon icon, Color colour, float x)
    {
        var button = UIFactory.CreateIconButton(name, parent, icon, colour, CORNER_SIZE);
        UIFactory.Place((RectTransform)button.transform, new Vector2(0.5f, 0), new Vector2(x, 70), new Vector2(CORNER_SIZE, CORNER_SIZE));
        return button;
    }

    /// <summary>The table: a soft dim over the world and the card in the middle.</summary>
    static void BuildTable(BuildingUI ui, RectTransform root)
    {
        var table = UIFactory.Fill(UIFactory.CreateRect(TABLE_NAME, root));
        ui.m_buildingUItable = table.sceneObject;
        var dim = table.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.35f);

        var card = UIFactory.CreatePanel("Card", table, Palette.wall, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>Build</b>", 68, TextAnchor.MiddleLeft, Palette.text, new Vector2(400, 100));
        UIFactory.Place(title.rectTransform!, new Vector2(0, 1), new Vector2(60, -26), new Vector2(400, 100));

        ui.m_logPlaceholder = Counter("WoodCounter", card.transform, UIIcon.WoodLog, -560);
        ui.m_stonePlaceholder = Counter("StoneCounter", card.transform, UIIcon.Stone, -300);
        ui.m_coinPlaceholder = Counter("CoinCounter", card.transform, UIIcon.Coin, -40);

        ui.m_closeUIbutton = UIFactory.CreateIconButton(CLOSE_BUTTON, card.transform, UIIcon.Close, Palette.roofRed, 130);
        // Inside the card's corner, clear of the photo toggle in the screen's corner.
        UIFactory.Place((RectTransform)ui.m_closeUIbutton.transform, new Vector2(1, 1), new Vector2(-24, -8), new Vector2(130, 130));

        var scroll = UIFactory.CreateScrollView("List", card.transform, new Vector2(CARD_WIDTH - 80, CARD_HEIGHT - 180));
        UIFactory.Place((RectTransform)scroll.transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(CARD_WIDTH - 80, CARD_HEIGHT - 180));
        var fitter = scroll.content!.GetComponent<ContentSizeFitter>();
        if (fitter != null) fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        ui.m_scrollContent = scroll;

        var icon = PriceIcon(root);
        float bottom = Entries(scroll.content, icon);
        scroll.content.sizeDelta = new Vector2(0, bottom);
    }

    /// <summary>One of the card's counters: an icon and the count on a pill.</summary>
    static SceneObject Counter(string name, Transform card, UIIcon icon, float right)
    {
        var pill = UIFactory.CreatePanel(name, card, Palette.Lighter(Palette.sky, 0.55f), new Vector2(230, 96));
        UIFactory.Place(pill.rectTransform!, new Vector2(1, 1), new Vector2(right - 140, -28), new Vector2(230, 96));
        pill.raycastTarget = false;
        var image = UIFactory.CreateImage("Icon", pill.transform, icon, new Vector2(84, 84));
        UIFactory.Place(image.rectTransform!, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(84, 84));
        image.raycastTarget = false;
        var count = UIFactory.CreateLabel("Count", pill.transform, "0", 50, TextAnchor.MiddleCenter, Palette.text, new Vector2(120, 96));
        UIFactory.Place(count.rectTransform!, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(120, 96));
        count.fontStyle = FontStyle.Bold;
        return pill.sceneObject;
    }

    /// <summary>
    /// The price icon every entry copies: a pill (child 0), the resource's picture (child 1), the
    /// "not enough" mark (child 2) and the count; it wobbles on "NotEnough".
    /// </summary>
    static SceneObject PriceIcon(Transform parent)
    {
        var icon = UIFactory.CreateRect(PRICE_ICON, parent, new Vector2(124, 100));
        var pill = UIFactory.CreatePanel("Pill", icon, Palette.Lighter(Palette.sky, 0.55f), new Vector2(124, 96));
        pill.raycastTarget = false;
        var picture = UIFactory.CreateImage("Resource", icon, UIIcon.Coin, new Vector2(62, 62));
        UIFactory.Place(picture.rectTransform!, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(62, 62));
        picture.raycastTarget = false;
        var mark = UIFactory.CreateImage("NotEnough", icon, UIIcon.Circle, new Vector2(40, 40), Palette.roofRed);
        UIFactory.Place(mark.rectTransform!, new Vector2(1, 1), new Vector2(12, 12), new Vector2(40, 40));
        mark.raycastTarget = false;
        var bang = UIFactory.CreateLabel("Mark", mark.transform, "<b>!</b>", 32, TextAnchor.MiddleCenter, Palette.white, new Vector2(40, 40));
        UIFactory.Fill(bang.rectTransform!);
        mark.sceneObject.SetActive(false);
        var count = UIFactory.CreateLabel("Count", icon, "0", 40, TextAnchor.MiddleCenter, Palette.text, new Vector2(60, 96));
        UIFactory.Place(count.rectTransform!, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(60, 96));
        count.fontStyle = FontStyle.Bold;
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        icon.sceneObject.AddComponent<Animator>().runtimeAnimatorController = Wobble();
        icon.sceneObject.SetActive(false);
        return icon.sceneObject;
    }

    /// <summary>"NotEnough": a quick shake and swell of the icon.</summary>
    static AnimatorController Wobble()
    {
        var c = new AnimatorController("PriceIcon");
        c.AddParameter(BuildButton.NOT_ENOUGH_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Rest", UIAnimations.ScaleClip("Rest", "", 0.1f, (0, 1), (1, 1)));
        var clip = UIAnimations.ScaleClip(BuildButton.NOT_ENOUGH_TRIGGER, "", 0.45f, (0, 1), (0.3f, 1.25f), (0.6f, 0.95f), (1, 1));
        clip.SetCurve("", typeof(Transform), "localEulerAngles.z", new AnimationCurve(
            new Keyframe(0, 0), new Keyframe(0.08f, 12), new Keyframe(0.18f, -12), new Keyframe(0.28f, 8), new Keyframe(0.38f, -4), new Keyframe(0.45f, 0)));
        var shake = sm.AddState(BuildButton.NOT_ENOUGH_TRIGGER, clip);
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, shake, BuildButton.NOT_ENOUGH_TRIGGER);
        UIAnimations.After(shake, rest);
        return c;
    }

    /// <summary>The entries in rows of three, hanging from the top of the list; returns the list's height.</summary>
    static float Entries(RectTransform content, SceneObject icon)
    {
        float y = ENTRY_GAP, rowHeight = 0;
        float rowWidth = COLUMNS * ENTRY_WIDTH + (COLUMNS - 1) * ENTRY_GAP;
        for (int i = 0; i < entries.Count; i++)
        {
            var def = entries[i];
            var template = Resources.Load<SceneObject>(BuildingTemplates.FOLDER + def.template)!;
            float height = BuildButton.EntryHeight(template.GetComponent<Building>()!.m_resourceNeeded.Count);
            int column = i % COLUMNS;
            if (column == 0 && i > 0)
            {
                y += rowHeight + ENTRY_GAP;
                rowHeight = 0;
            }
            rowHeight = Math.Max(rowHeight, height);
            var entry = UIFactory.CreateRect(EntryName(def.template), content, new Vector2(ENTRY_WIDTH, height));
            entry.anchorMin = entry.anchorMax = new Vector2(0.5f, 1);
            entry.pivot = new Vector2(0.5f, 1);
            entry.anchoredPosition = new Vector2(-rowWidth / 2 + ENTRY_WIDTH / 2 + column * (ENTRY_WIDTH + ENTRY_GAP), -y);
            FillEntry(entry, def, template, icon);
        }
        return y + rowHeight + ENTRY_GAP;
    }

    static void FillEntry(RectTransform entry, Entry def, SceneObject template, SceneObject icon)
    {
        var face = entry.sceneObject.AddComponent<Image>();
        face.sprite = UISprites.panel;
        face.type = Image.Type.Sliced;
        face.color = Palette.white;
        var button = entry.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.96f;

        // The picture sits in the room above the prices: a house on a disc of the building's colour.
        // Picture and name fit in the room above the top row of prices (187 units).
        var disc = UIFactory.CreateImage("Picture", entry, UIIcon.Circle, new Vector2(116, 116), Palette.Lighter(def.colour, 0.35f));
        UIFactory.Place(disc.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(116, 116));
        disc.raycastTarget = false;
        var house = UIFactory.CreateImage("House", disc.rectTransform!, UIIcon.House, new Vector2(84, 84), def.colour);
        house.raycastTarget = false;
        var name = UIFactory.CreateLabel("Name", entry, def.title, 38, TextAnchor.MiddleCenter, Palette.text, new Vector2(ENTRY_WIDTH - 20, 48));
        UIFactory.Place(name.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(ENTRY_WIDTH - 20, 48));
        name.fontStyle = FontStyle.Bold;

        // A light veil with the padlock over the picture, as on the other menus' locked cards; the
        // padlock sits high so it shows while the row is half scrolled into view.
        var lockMask = UIFactory.CreatePanel("Locked", entry, new Color(0.17f, 0.18f, 0.26f, 0.35f));
        UIFactory.Fill(lockMask.rectTransform!);
        lockMask.raycastTarget = false;
        var padlock = UIFactory.CreateImage("Lock", lockMask.transform, UIIcon.Lock, new Vector2(120, 120));
        UIFactory.Place(padlock.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(120, 120));
        padlock.raycastTarget = false;

        var b = entry.sceneObject.AddComponent<BuildButton>();
        b.m_buildingToBuild = template;
        b.m_resourcePlaceholderBase = icon;
        b.m_maskLocked = lockMask.sceneObject;
        b.buildingUnlocked = def.unlocked;
    }

    /// <summary>"Enabled" pops the card in and holds it; cleared, the card pops out and the table hides at the end.</summary>
    static AnimatorController TableController(string path)
    {
        var c = new AnimatorController("BuildingTable");
        c.AddParameter(BuildingUI.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var closed = sm.AddState("Closed", UIAnimations.ScaleClip("Closed", path, 0.1f, (0, 0), (1, 0)));
        var open = sm.AddState("Open", UIAnimations.PopIn("Open", path));
        var shown = sm.AddState("Shown", UIAnimations.ScaleClip("Shown", path, 0.1f, (0, 1), (1, 1)));
        var closeClip = UIAnimations.PopOut("Close", path);
        closeClip.AddEvent(UIAnimations.POP_OUT_TIME, nameof(BuildingUI.HideTable));
        var close = sm.AddState("Close", closeClip);
        sm.defaultState = closed;
        UIAnimations.WhileBool(BuildingUI.ENABLED_BOOL, true, open, closed, close);
        UIAnimations.WhileBool(BuildingUI.ENABLED_BOOL, false, close, open, shown);
        UIAnimations.After(open, shown);
        UIAnimations.After(close, closed);
        return c;
    }

    // ---- the spotlight ----

    /// <summary>
    /// The spotlight overlay on its own canvas above the HUD, at one pixel per unit (the hole and the
    /// finger are measured in pixels): a darkening image with the hole, four clear blockers round a
    /// 512-unit opening that the overlay's scale fits to the lit element, and the bobbing finger.
    /// </summary>
    static void TutorialOverlay(GameplaySceneKit kit)
    {
        var canvas = UIFactory.CreateCanvas(TUTORIAL_NAME, TUTORIAL_ORDER);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var ui = canvas.sceneObject.AddComponent<TutorialUI>();

        const float hole = 512, far = 100000;
        var fill = UIFactory.CreateRect("Fill", canvas.transform, new Vector2(hole, hole));
        fill.anchorMin = fill.anchorMax = Vector2.Zero;
        fill.pivot = new Vector2(0.5f, 0.5f);
        var dark = UIFactory.CreateRect("Spotlight", fill, new Vector2(far, far)).sceneObject.AddComponent<RawImage>();
        dark.raycastTarget = false;
        dark.color = new Color(0.12f, 0.12f, 0.22f, 0.62f);
        dark.material = new Material(Shader.SpotlightHole) { name = "Spotlight" };
        dark.material.SetVector(TutorialUI.OFFSET_PROPERTY, new Vector4(0.5f, 0.5f, 0, 0));
        dark.material.SetFloat(TutorialUI.RADIUS_PROPERTY, 0);
        foreach (var (name, at, size) in new (string, Vector2, Vector2)[]
                 {
                     ("Above", new Vector2(0, (hole + far) / 2), new Vector2(far, far)), ("Below", new Vector2(0, -(hole + far) / 2), new Vector2(far, far)),
                     ("Left", new Vector2(-(hole + far) / 2, 0), new Vector2(far, hole)), ("Right", new Vector2((hole + far) / 2, 0), new Vector2(far, hole)),
                 })
        {
            var blocker = UIFactory.CreateRect(name, fill, size);
            blocker.anchoredPosition = at;
            blocker.sceneObject.AddComponent<Image>().color = Color.clear;
        }
        fill.sceneObject.SetActive(false);
        ui.m_fill = fill.sceneObject;
        ui.m_tutorialImage = dark;

        var finger = UIFactory.CreateRect("Finger", canvas.transform, new Vector2(130, 130));
        finger.anchorMin = finger.anchorMax = Vector2.Zero;
        finger.pivot = new Vector2(0.5f, 1);
        var hand = UIFactory.CreateImage("Hand", finger, UIIcon.Hand, new Vector2(130, 130), Palette.white);
        hand.raycastTarget = false;
        hand.rectTransform!.localScale = Vector3.Zero;
        var fingerAnimator = finger.sceneObject.AddComponent<Animator>();
        fingerAnimator.runtimeAnimatorController = FingerController();
        ui.m_fingerPointer = fingerAnimator;
        canvas.sceneObject.AddComponent<Animator>().runtimeAnimatorController = PopController("Tutorial", "Finger/Hand");
    }

    /// <summary>The finger bobs up and down toward the lit element while "Enabled".</summary>
    static AnimatorController FingerController()
    {
        var c = new AnimatorController("Finger");
        c.AddParameter(TutorialUI.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var still = sm.AddState("Still", new AnimationClip("Still") { length = 0.1f });
        var bob = new AnimationClip("Bob") { wrapMode = WrapMode.Loop, length = 0.8f };
        bob.SetCurve("Hand", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 22), new Keyframe(0.8f, 0)));
        var bobbing = sm.AddState("Bob", bob);
        sm.defaultState = still;
        UIAnimations.WhileBool(TutorialUI.ENABLED_BOOL, true, bobbing, still);
        UIAnimations.WhileBool(TutorialUI.ENABLED_BOOL, false, still, bobbing);
        return c;
    }

    /// <summary>"Enabled" pops the child at <paramref name="path"/> in and holds it; cleared, it pops out.</summary>
    static AnimatorController PopController(string name, string path)
    {
        var c = new AnimatorController(name);
        c.AddParameter(TutorialUI.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var hidden = sm.AddState("Hidden", UIAnimations.ScaleClip("Hidden", path, 0.1f, (0, 0), (1, 0)));
        var show = sm.AddState("Show", UIAnimations.PopIn("Show", path));
        var shown = sm.AddState("Shown", UIAnimations.ScaleClip("Shown", path, 0.1f, (0, 1), (1, 1)));
        var hide = sm.AddState("Hide", UIAnimations.PopOut("Hide", path));
        sm.defaultState = hidden;
        UIAnimations.WhileBool(TutorialUI.ENABLED_BOOL, true, show, hidden, hide);
        UIAnimations.WhileBool(TutorialUI.ENABLED_BOOL, false, hide, show, shown);
        UIAnimations.After(show, shown);
        UIAnimations.After(hide, hidden);
        return c;
    }

    // ---- unlocks ----

    /// <summary>The last task of each unlocking mission opens its entries (the finish dialog then tells of them).</summary>
    static void WireUnlocks()
    {
        var manager = EngineObject.FindObjectOfType<MissionManager>();
        var screen = EngineObject.FindObjectOfType<BuildingUI>();
        if (manager == null || screen == null || manager.m_missions == null) return;
        var buttons = screen.GetComponentsInChildren<BuildButton>(true);
        foreach (var (index, templates) in unlocks)
        {
            if (index >= manager.m_missions.Length || index >= MissionChain.missions.Count) continue;
            var mission = manager.m_missions[index];
            var opened = buttons.Where(b => templates.Any(t => b.sceneObject.name == EntryName(t))).ToArray();
            void Unlock()
            {
                foreach (var b in opened)
                    if (b != null && !b.buildingUnlocked && BuildingUI.itself != null) BuildingUI.itself.UnlockNewBuilding(b);
            }
            // The last objective is known once the mission starts: the giver's closing words are added then.
            mission.m_missionTriggerEvent.AddListener(() =>
            {
                if (mission.m_objectives.Count > 0) mission.m_objectives[^1].m_ObjectiveCompletionAction.AddListener(Unlock);
            });
        }
    }
}
