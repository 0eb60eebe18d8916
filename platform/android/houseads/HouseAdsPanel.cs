using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Android.HouseAds;

/// <summary>
/// The engine's cross-promotion panel: a 340 × 440 card in the bottom right corner beside the game
/// (which keeps running), moved by the offset it is shown with, sliding in and out when animated. It
/// tells the engine when it is first drawn and when it is tapped. One panel at a time; it is made on
/// first use and kept across scenes.
/// </summary>
public sealed class HouseAdsPanel : Behaviour
{
    public const string OBJECT_NAME = "HouseAdsPanel";
    /// <summary>Over the game's interface, under a full-screen ad.</summary>
    public const int SORTING_ORDER = 31000;
    public static readonly Vector2 SIZE = new(340, 440);
    /// <summary>Distance from the window's right edge at offset {0, 0}, layout pixels (1920 × 1080).</summary>
    public const float MARGIN = 40f;
    /// <summary>Distance from the bottom edge at offset {0, 0}: clear of a 120 px corner button in the game's margin.</summary>
    public const float BOTTOM_MARGIN = 190f;
    const float SLIDE_IN_SECONDS = 0.35f;
    const float SLIDE_OUT_SECONDS = 0.25f;

    enum Phase { Hidden, SlidingIn, Shown, SlidingOut }

    static HouseAdsPanel? instance;

    RectTransform card = null!;
    RawImage picture = null!;
    Phase phase;
    float t;
    Vector2 home;
    bool drawnPending;
    Action? onDrawn, onTap;
    Texture2D? texture;

    /// <summary>The panel now up (sliding in or out included), or null.</summary>
    public static HouseAdsPanel? current => instance != null && instance.phase != Phase.Hidden ? instance : null;

    public static bool isShowing => current != null;

    /// <summary>The card's screen rectangle (origin bottom-left), for taps.</summary>
    public Rect cardRect => card.GetScreenRect();

    /// <summary>Where the card rests, in layout pixels from the bottom right corner.</summary>
    public Vector2 restingPosition => home;

    public Texture? shownTexture => picture.texture;

    public static void Show(Texture2D creative, HouseCreative source, int offsetX, int offsetY, bool animated, Action drawn, Action tapped)
    {
        if (instance == null) instance = Create();
        instance.Begin(creative, offsetX, offsetY, animated, drawn, tapped);
    }

    public static void Hide(bool animated)
    {
        var panel = current;
        if (panel == null) return;
        if (animated && panel.phase != Phase.SlidingOut)
        {
            panel.phase = Phase.SlidingOut;
            panel.t = 0;
            return;
        }
        if (!animated) panel.End();
    }

    /// <summary>Takes the panel away at once, telling nobody (a reset).</summary>
    public static void Dismiss()
    {
        var panel = current;
        if (panel != null) panel.End();
    }

    static HouseAdsPanel Create()
    {
        var canvas = UIFactory.CreateCanvas(OBJECT_NAME, SORTING_ORDER);
        var root = canvas.sceneObject;
        var panel = root.AddComponent<HouseAdsPanel>();
        panel.Build((RectTransform)root.transform);
        KeepAcrossLoads(root);
        EngineHost.RegisterStaticReset(ForgetInstance);
        root.SetActive(false);
        return panel;
    }

    static void ForgetInstance() => instance = null;

    void Build(RectTransform root)
    {
        var corner = new Vector2(1, 0);
        card = UIFactory.CreateRect("Card", root, SIZE);
        UIFactory.Place(card, corner, new Vector2(-MARGIN, BOTTOM_MARGIN), SIZE);

        var shadow = UIFactory.CreateRect("Shadow", card, Vector2.Zero, Vector2.One, new Vector2(0, -10), new Vector2(0, -10));
        Picture(shadow, new Color(0, 0, 0, 0.18f));
        var rim = UIFactory.CreateRect("Rim", card, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var hit = Picture(rim, Palette.pink);
        hit.raycastTarget = true;
        var inside = UIFactory.CreateRect("Picture", card, Vector2.Zero, Vector2.One, new Vector2(10, 10), new Vector2(-10, -10));
        picture = inside.sceneObject.AddComponent<RawImage>();
        picture.raycastTarget = false;

        var pill = UIFactory.CreateRect("AdMark", card, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -64), new Vector2(96, -20));
        Picture(pill, Palette.Darker(Palette.pink, 0.1f));
        var mark = UIFactory.CreateRect("Label", pill, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Label>();
        mark.text = "Ad";
        mark.fontSize = 26;
        mark.fontStyle = FontStyle.Bold;
        mark.alignment = TextAnchor.MiddleCenter;
        mark.color = Palette.white;
        mark.raycastTarget = false;

        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.pressedScale = 0.96f;
        button.onClick.AddListener(Tapped);
    }

    static Image Picture(RectTransform rt, Color colour)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = UISprites.roundedRect;
        image.type = Image.Type.Sliced;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    void Begin(Texture2D creative, int offsetX, int offsetY, bool animated, Action drawn, Action tapped)
    {
        if (texture != null && !ReferenceEquals(texture, creative)) texture.Destroy();
        texture = creative;
        picture.texture = creative;
        onDrawn = drawn;
        onTap = tapped;
        home = new Vector2(-MARGIN + offsetX, BOTTOM_MARGIN + offsetY);
        bool wasUp = phase is Phase.Shown or Phase.SlidingIn;
        // Shown again while up: it stays and tells nothing new.
        drawnPending = !wasUp;
        phase = animated && !wasUp ? Phase.SlidingIn : Phase.Shown;
        t = 0;
        Place();
        sceneObject.SetActive(true);
    }

    void Tapped()
    {
        if (phase is Phase.Shown or Phase.SlidingIn) onTap?.Invoke();
    }

    protected override void Update()
    {
        if (phase is Phase.SlidingIn or Phase.SlidingOut)
        {
            t += Time.unscaledDeltaTime / (phase == Phase.SlidingIn ? SLIDE_IN_SECONDS : SLIDE_OUT_SECONDS);
            if (t >= 1f)
            {
                if (phase == Phase.SlidingOut)
                {
                    End();
                    return;
                }
                phase = Phase.Shown;
            }
        }
        Place();
    }

    protected override void LateUpdate()
    {
        if (!drawnPending || phase == Phase.Hidden) return;
        drawnPending = false;
        onDrawn?.Invoke();
    }

    /// <summary>Slides along x from just past the window's right edge, easing out going in and in going out.</summary>
    void Place()
    {
        float away = SIZE.X + MARGIN * 2;
        float x = Math.Clamp(t, 0f, 1f);
        float shift = phase switch
        {
            Phase.SlidingIn => away * MathF.Pow(1 - x, 3),
            Phase.SlidingOut => away * x * x * x,
            _ => 0f,
        };
        card.anchoredPosition = home + new Vector2(shift, 0);
    }

    void End()
    {
        phase = Phase.Hidden;
        drawnPending = false;
        onDrawn = onTap = null;
        picture.texture = null;
        if (texture != null) texture.Destroy();
        texture = null;
        sceneObject.SetActive(false);
    }
}
