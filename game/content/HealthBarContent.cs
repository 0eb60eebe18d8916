/*
 * Builds the minigame health display in code and registers its pieces as resource templates.
 * Register ties four paths to builders: the manager, the heart-loss effect, and one shared bar
 * builder used for both the player and the opponents. BuildBar lays out a card and hands its parts
 * to the PlayerHealth component on the root. It also loads the loss effect by path, so that path
 * has to be registered before a bar is built. The pale heart sprite is the one piece of state kept
 * between builds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The minigame heart bars on a 1920 × 1080 layout: the manager filling the HUD, the player's card at
/// the top left (beside the pause button) and the opponents' cards at the top right, each a rounded card
/// with a round window showing the live head, a name, three hearts and an emote bubble.
/// </summary>
public static class HealthBarContent
{
    public const string LOSS_FX_TEMPLATE = "UI/MinigameHealthUI/HeartLoss";
    public const int HEARTS = 3;
    public static readonly Vector2 cardSize = new(470, 210);
    /// <summary>
    /// These sizes depend on one another: the portrait with its rim is 188 tall inside a card of
    /// 210, and three hearts with their gaps take 234 of its 470 width. Check the card size when
    /// changing any of them.
    /// </summary>
    const float Portrait = 176, HeartSize = 70, Inset = 18;
    /// <summary>The cards start beside the HUD's corner buttons.</summary>
    const float SideMargin = HudContent.MARGIN + HudContent.CORNER_BUTTON + 30;

    /// <summary>
    /// Filled by the first read of PaleHeart and then shared by all bars.
    /// </summary>
    static Sprite? paleHeart;

    public static void Register()
    {
        // Each entry is a builder, not a finished object. The two bar entries differ only in the
        // type they pass to BuildBar.
        Resources.Register(PlayerHealthManager.MANAGER_TEMPLATE, BuildManager);
        Resources.Register(LOSS_FX_TEMPLATE, BuildLossFx);
        Resources.Register(PlayerHealthManager.MAIN_PLAYER_TEMPLATE, () => BuildBar(PlayerHealth.HEALTH_BAR_TYPE.MAIN_PLAYER));
        Resources.Register(PlayerHealthManager.OPPONENT_TEMPLATE, () => BuildBar(PlayerHealth.HEALTH_BAR_TYPE.OPPONENT));
    }

    static SceneObject BuildManager()
    {
        // The RectTransform is asked for at creation, as the cast on the next line relies on it.
        var o = new SceneObject("MinigameHealthManager", typeof(RectTransform));
        UIFactory.Fill((RectTransform)o.transform);
        o.AddComponent<PlayerHealthManager>();
        return o;
    }

    /// <summary>A heart drawn pale, for hearts lost.</summary>
    public static Sprite PaleHeart
    {
        get
        {
            if (paleHeart != null) return paleHeart;
            // The texture takes its size from the painted buffer, so the pixel array fits it
            // whatever the icon size is.
            var pixels = SpriteArt.Heart(SpriteArt.IconSize, Color.Hex("F3E6EE"), Color.Hex("D9C2D0"));
            var tex = new Texture2D(pixels.width, pixels.height) { name = "ui_HeartPale" };
            tex.SetPixels32(pixels.pixels);
            tex.Apply();
            paleHeart = Sprite.Create(tex, 100f);
            paleHeart.name = "HeartPale";
            return paleHeart;
        }
    }

    /// <summary>
    /// Builds one card for either side. The opponent's version is a mirror image: anchors swap left
    /// for right and horizontal offsets change sign, while vertical offsets stay the same. A new
    /// element needs both halves of that treatment.
    /// </summary>
    static SceneObject BuildBar(PlayerHealth.HEALTH_BAR_TYPE type)
    {
        bool player = type == PlayerHealth.HEALTH_BAR_TYPE.MAIN_PLAYER;
        var root = new SceneObject(player ? "MainPlayerHealthbar" : "CharacterMask", typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        var anchor = player ? new Vector2(0, 1) : new Vector2(1, 1);
        UIFactory.Place(rt, anchor, new Vector2(player ? SideMargin : -SideMargin, -HudContent.MARGIN), cardSize);
        var bar = root.AddComponent<PlayerHealth>();

        // Made before the card so that it is drawn behind it, then moved down 8 so its lower edge
        // shows.
        var shadow = UIFactory.CreatePanel("Shadow", rt, new Color(0, 0, 0, 0.18f));
        UIFactory.Fill((RectTransform)shadow.transform);
        ((RectTransform)shadow.transform).anchoredPosition = new Vector2(0, -8);
        shadow.raycastTarget = false;
        var card = UIFactory.CreatePanel("Card", rt, player ? Palette.wall : Palette.wallWarm);
        UIFactory.Fill((RectTransform)card.transform);
        card.raycastTarget = false;

        // The portrait sits on the outer side, the name and hearts toward the screen's middle.
        float side = player ? 1 : -1;
        var portraitAnchor = player ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f);
        // The rim is 12 larger than the portrait, which leaves a ring 6 wide around it. Its offset
        // is therefore Inset - 6, putting the portrait itself at 18 from the card's outer edge.
        var rim = UIFactory.CreateImage("PortraitRim", card.transform, UIIcon.Circle, new Vector2(Portrait + 12, Portrait + 12), player ? Palette.roofBlue : Palette.roofRed);
        UIFactory.Place(rim.rectTransform!, portraitAnchor, new Vector2(side * (Inset - 6), 0), new Vector2(Portrait + 12, Portrait + 12));
        var window = UIFactory.CreateImage("Portrait", rim.transform, UIIcon.Circle, new Vector2(Portrait, Portrait), Palette.waterRim);
        UIFactory.Place(window.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Portrait, Portrait));
        var head = UIFactory.CreateRect("Head", window.transform, new Vector2(Portrait, Portrait)).sceneObject.AddComponent<RawImage>();
        head.raycastTarget = false;
        bar.m_rawImage = head;

        var camera = new SceneObject("HeadCamera");
        camera.transform.SetParent(card.transform, false);
        var cam = camera.AddComponent<Camera>();
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        // The clear colour has zero alpha, so the window's own colour can show around the head.
        cam.backgroundColor = new Color(0, 0, 0, 0);
        // A mask with the single bit of the "UI" layer: the camera draws nothing but objects on
        // that layer, so a head has to be put there to appear. The far plane also limits it to 4
        // units away.
        cam.cullingMask = 1 << LayerMask.NameToLayer("UI");
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 4f;
        cam.depth = -10;
        bar.m_characterRenderer = cam;

        // Comes to 18 + 176 + 22 = 216, which starts the name and the hearts 22 past the portrait.
        // Both use it times side, so they move together.
        float textX = Inset + Portrait + 22;
        var textAnchor = player ? new Vector2(0, 1) : new Vector2(1, 1);
        // Starts empty; the bar receives the label below and the text is set through it.
        var name = UIFactory.CreateLabel("Name", card.transform, "", 50, player ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, Palette.text, new Vector2(250, 70));
        name.fontStyle = FontStyle.Bold;
        UIFactory.Place(name.rectTransform!, textAnchor, new Vector2(side * textX, -26), new Vector2(250, 70));
        bar.m_nameLabel = name;

        var hearts = UIFactory.CreateRect("Hearts", card.transform, new Vector2(HEARTS * (HeartSize + 8), HeartSize));
        UIFactory.Place(hearts, player ? new Vector2(0, 0) : new Vector2(1, 0), new Vector2(side * textX, 30), hearts.sizeDelta);
        for (int i = 0; i < HEARTS; i++)
        {
            var heart = UIFactory.CreateImage("Heart" + (i + 1), hearts, UIIcon.Heart, new Vector2(HeartSize, HeartSize));
            // the first heart (the last to go) stands on the outer side
            float x = player ? i * (HeartSize + 8) : -i * (HeartSize + 8);
            // Steps are 78 wide: the player's hearts stand at 0, 78 and 156 from the left, the
            // opponent's at 0, -78 and -156 from the right.
            UIFactory.Place(heart.rectTransform!, player ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(HeartSize, HeartSize));
            heart.raycastTarget = false;
        }
        // The bar gets the row rather than single hearts, so the order in which the loop adds them
        // is the order of the row's children.
        bar.m_health = hearts;
        bar.m_heartActive = UISprites.Get(UIIcon.Heart);
        bar.m_heartInActive = PaleHeart;
        // Goes through the registered path, so it depends on Register having run.
        bar.m_healthLooseFX = Resources.Load<SceneObject>(LOSS_FX_TEMPLATE);

        var bubble = UIFactory.CreateImage("Emote", rim.transform, UIIcon.Circle, new Vector2(84, 84), Color.white);
        // Sits on the rim's upper corner nearest the screen's middle, pushed 26 further inward and
        // 18 up.
        UIFactory.Place(bubble.rectTransform!, new Vector2(player ? 1 : 0, 1), new Vector2(side * 26, 18), new Vector2(84, 84));
        var face = UIFactory.CreateImage("Star", bubble.transform, UIIcon.Star, new Vector2(60, 60), Palette.coin);
        UIFactory.Place(face.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        bubble.raycastTarget = face.raycastTarget = false;
        // Hidden until something activates it through m_emojiEmote.
        bubble.sceneObject.SetActive(false);
        bar.m_emojiEmote = bubble.sceneObject;
        return root;
    }

    /// <summary>A heart that swells and shrinks away where a heart was lost.</summary>
    static SceneObject BuildLossFx()
    {
        var root = new SceneObject("HeartLoss", typeof(RectTransform));
        ((RectTransform)root.transform).sizeDelta = new Vector2(HeartSize, HeartSize);
        // The name "Burst" must match the one given to the scale clip below, since the animator
        // sits on the root and moves this child.
        var heart = UIFactory.CreateImage("Burst", root.transform, UIIcon.Heart, new Vector2(HeartSize, HeartSize));
        heart.raycastTarget = false;
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController("HeartLoss");
        // Scale goes from 1 up to 1.7 at 0.35 and down to 0 at the end, so nothing is left to see
        // once the clip is over. LOSS_FX_TIME is shared with PlayerHealth.
        var state = controller.layers[0].stateMachine.AddState("Burst",
            UIAnimations.ScaleClip("Burst", "Burst", PlayerHealth.LOSS_FX_TIME, (0, 1), (0.35f, 1.7f), (1, 0)));
        // As the default state it plays without any trigger or parameter.
        controller.layers[0].stateMachine.defaultState = state;
        animator.runtimeAnimatorController = controller;
        return root;
    }
}
