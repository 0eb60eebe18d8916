using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The HUD of a gameplay scene on a 1920 × 1080 layout: pause top left, the HUD toggle top right,
/// zoom on the right, the left button column, the hold buttons bottom right (hidden), the pause menu
/// and the full-screen scene-change cover.
/// </summary>
public static class HudContent
{
    public const string CANVAS_NAME = "HUD";
    public const int CANVAS_ORDER = 10;
    /// <summary>Canvas of the cover in scenes without a HUD, above everything of the scene.</summary>
    public const int COVER_ORDER = 100;
    public const float CORNER_BUTTON = 120;
    public const float MARGIN = 40;
    public const string MINIGAME_TOGGLE_NAME = "minigamesUIToggle";
    public const string PHOTO_TOGGLE_NAME = "PhotoModeToggle";
    public const string BOOK_TOGGLE_NAME = "CollectionToggle";

    static readonly Color coverColour = Palette.lilac;

    /// <summary>
    /// Builds the HUD, its pause menu and its cover; <paramref name="interior"/> turns the pause button
    /// into the way back to the map, <paramref name="zoom"/> shows the zoom buttons (the map and the tutorial).
    /// </summary>
    public static UISystem Build(bool interior, bool zoom)
    {
        var canvas = UIFactory.CreateCanvas(CANVAS_NAME, CANVAS_ORDER);
        var root = canvas.transform;
        var hud = canvas.sceneObject.AddComponent<UISystem>();
        hud.m_Raycaster = new[] { canvas.GetComponent<GraphicRaycaster>()! };

        var pauseButton = CornerButton("PauseButton", root, UIIcon.Pause, Palette.roofBlue, new Vector2(0, 1), new Vector2(MARGIN, -MARGIN));

        hud.m_uiToggleCheat = CornerButton("HUDToggle", root, UIIcon.Eye, Palette.lilac, new Vector2(1, 1), new Vector2(-MARGIN, -MARGIN));
        ResourceHudContent.Build(root);

        var zoomGroup = UIFactory.CreateRect("ZoomPlaceholder", root, new Vector2(CORNER_BUTTON, 2 * CORNER_BUTTON + 24));
        UIFactory.Place(zoomGroup, new Vector2(1, 0.5f), new Vector2(-MARGIN, 0), zoomGroup.sizeDelta);
        hud.m_zoomPlaceholder = zoomGroup.sceneObject;
        hud.m_zoomInBtn = UIFactory.CreateIconButton("ZoomIn", zoomGroup, UIIcon.Plus, Palette.roofOrange, CORNER_BUTTON);
        UIFactory.Place((RectTransform)hud.m_zoomInBtn.transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CORNER_BUTTON, CORNER_BUTTON));
        hud.m_zoomOutBtn = UIFactory.CreateIconButton("ZoomOut", zoomGroup, UIIcon.Minus, Palette.roofOrange, CORNER_BUTTON);
        UIFactory.Place((RectTransform)hud.m_zoomOutBtn.transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CORNER_BUTTON, CORNER_BUTTON));
        zoomGroup.sceneObject.SetActive(zoom);

        BuildLeftColumn(hud, root);

        var throwButton = CornerButton("ThrowButton", root, UIIcon.Hand, Palette.pink, new Vector2(1, 0), new Vector2(-MARGIN, MARGIN), 150);
        hud.m_throwButton = throwButton.sceneObject.AddComponent<UITouchButton>();
        hud.m_eatButton = CornerButton("EatButton", root, UIIcon.Heart, Palette.grassDark, new Vector2(1, 0), new Vector2(-MARGIN - 170, MARGIN), CORNER_BUTTON);
        var fishing = CornerButton("FishingButton", root, UIIcon.ArrowUp, Palette.water, new Vector2(1, 0), new Vector2(-MARGIN, MARGIN + 170), 150);
        hud.m_fishing_button = fishing.sceneObject.AddComponent<UITouchButton>();
        hud.m_eatButton.sceneObject.SetActive(false);
        throwButton.sceneObject.SetActive(false);
        fishing.sceneObject.SetActive(false);

        BuildPauseScreen(root, pauseButton, interior);
        hud.m_transition_animator = BuildCover(root);
        return hud;
    }

    static Button CornerButton(string name, Transform parent, UIIcon icon, Color colour, Vector2 anchor, Vector2 position, float size = CORNER_BUTTON)
    {
        var button = UIFactory.CreateIconButton(name, parent, icon, colour, size);
        UIFactory.Place((RectTransform)button.transform, anchor, position, new Vector2(size, size));
        return button;
    }

    /// <summary>
    /// The left column: slot 0 the minigame menu toggle above a small card (the mini panel) that holds
    /// slots 1 and 2, the photo and book toggles. Each slot stays hidden until its screen fills it; the
    /// card fits the toggles it shows (under a fixed top), so a scene without photos has no empty hole.
    /// </summary>
    static void BuildLeftColumn(UISystem hud, Transform root)
    {
        const float slot = CORNER_BUTTON, gap = 24, pad = 14;
        var group = UIFactory.CreateRect("LeftSideButtons", root, new Vector2(slot + 2 * pad, 2 * slot + gap + 2 * pad));
        // Its top stays where a full card's top is; the card grows and shrinks downward.
        UIFactory.Place(group, new Vector2(0, 0.5f), new Vector2(MARGIN - pad, slot / 2 + pad), group.sizeDelta);
        group.pivot = new Vector2(0, 1);
        var panel = group.sceneObject.AddComponent<Image>();
        panel.sprite = UISprites.panel;
        panel.type = Image.Type.Sliced;
        panel.color = new Color(1, 1, 1, 0.55f);
        panel.raycastTarget = false;
        panel.enabled = false;
        hud.m_miniPanel = panel;
        hud.m_leftSideButtonGroup = group.sceneObject;
        var stack = group.sceneObject.AddComponent<VerticalLayoutGroup>();
        stack.padding = new RectOffset((int)pad, (int)pad, (int)pad, (int)pad);
        stack.spacing = gap;
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.childControlWidth = stack.childControlHeight = false;
        stack.childForceExpandWidth = stack.childForceExpandHeight = false;
        group.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var slots = new[] { (MINIGAME_TOGGLE_NAME, UIIcon.Star), (PHOTO_TOGGLE_NAME, UIIcon.Camera), (BOOK_TOGGLE_NAME, UIIcon.Book) };
        for (int i = 0; i < slots.Length; i++)
        {
            var (name, icon) = slots[i];
            var button = UIFactory.CreateIconButton(name, group, icon, i == 0 ? Palette.coin : Palette.roofBlue, slot);
            if (i == 0)
            {
                // slot 0 sits above the card, out of its stack
                UIFactory.Place((RectTransform)button.transform, new Vector2(0.5f, 1), new Vector2(0, gap), new Vector2(slot, slot));
                ((RectTransform)button.transform).pivot = new Vector2(0.5f, 0);
                button.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
                // The menu's toggle carries the chequered flag.
                button.transform.Find("Face/Icon")!.sceneObject.GetComponent<Image>()!.sprite = MinigameArt.Flag;
            }
            else UIFactory.Place((RectTransform)button.transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(slot, slot));
            button.sceneObject.SetActive(false);
        }
    }

    /// <summary>The pause menu: a dimmed screen with a card of four big buttons.</summary>
    static void BuildPauseScreen(Transform root, Button toggle, bool interior)
    {
        var screen = UIFactory.Fill(UIFactory.CreateRect("PauseScreen", root));
        var pause = screen.sceneObject.AddComponent<PauseScreen>();
        pause.isInterior = interior;
        pause.m_toggleButton = toggle;
        pause.m_soundOnSprite = UISprites.Get(UIIcon.SpeakerOn);
        pause.m_soundOffSprite = UISprites.Get(UIIcon.SpeakerOff);
        pause.m_musicOnSprite = UISprites.Get(UIIcon.NoteOn);
        pause.m_musicOffSprite = UISprites.Get(UIIcon.NoteOff);
        pause.m_backBtn = UISprites.Get(UIIcon.ArrowLeft);

        var panel = UIFactory.Fill(UIFactory.CreateRect("Panel", screen));
        var dim = panel.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.45f);
        pause.m_panel = panel.sceneObject;

        var card = UIFactory.CreatePanel("Card", panel, Palette.wall, new Vector2(900, 420));
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>Pause</b>", 72, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 110));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(800, 110));

        const float size = 168, step = 200;
        var buttons = new (string name, UIIcon icon, Color colour)[]
        {
            ("ResumeButton", UIIcon.Play, Palette.grassDark),
            ("SoundButton", UIIcon.SpeakerOn, Palette.roofBlue),
            ("MusicButton", UIIcon.NoteOn, Palette.lilac),
            ("HomeButton", UIIcon.Home, Palette.roofOrange),
        };
        var made = new Button[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            made[i] = UIFactory.CreateIconButton(buttons[i].name, card.transform, buttons[i].icon, buttons[i].colour, size);
            UIFactory.Place((RectTransform)made[i].transform, new Vector2(0.5f, 0), new Vector2((i - 1.5f) * step, 50), new Vector2(size, size));
        }
        (pause.m_resumeButton, pause.m_toggleSound, pause.m_toggleMusic, pause.m_homeButton) = (made[0], made[1], made[2], made[3]);

        var animator = screen.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = UIAnimations.PauseMenu("Panel/Card");
        card.transform.localScale = Vector3.Zero;
        panel.sceneObject.SetActive(false);
    }

    /// <summary>
    /// The scene-change cover under <paramref name="parent"/>: a big round blot that lifts when the scene
    /// starts and closes over the screen on "play" before the next scene loads.
    /// </summary>
    public static Animator BuildCover(Transform parent)
    {
        var cover = UIFactory.Fill(UIFactory.CreateRect("Transition", parent));
        cover.sceneObject.AddComponent<Transition>();
        // a circle wider than the screen's diagonal at any aspect the game runs in
        var blot = UIFactory.CreateImage("Cover", cover, UIIcon.Circle, new Vector2(4000, 4000), coverColour);
        blot.preserveAspect = false;
        blot.raycastTarget = false;
        var animator = cover.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = UIAnimations.SceneCover("Cover");
        return animator;
    }

    /// <summary>The cover alone on its own canvas, for scenes without a HUD.</summary>
    public static Animator BuildStandaloneCover()
    {
        var canvas = UIFactory.CreateCanvas("TransitionCanvas", COVER_ORDER);
        return BuildCover(canvas.transform);
    }
}
