using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Platform.AdNetworks;

/// <summary>
/// A full-screen ad of a stand-in plugin, shown as the device shows a network's own activity over the
/// game: the window in the network's colour, a cream card with the network's name, a toy, the placement
/// and the kind of ad, a countdown badge that turns into the ✕, and for rewarded ads a reward bar.
/// <para>
/// At the end of the frame of the show call the game pauses (the host's pause reason
/// <see cref="PAUSE_REASON"/>: OnApplicationPause(true) everywhere, no frames reach the scenes) and its
/// sound holds; closing releases both. While paused the screen runs from the host's paused frame on
/// real time and hit-tests its own buttons, since no event system runs then. Escape is the back
/// button wherever a ✕ shows. One screen at a time; it is made on first use and kept across scenes.
/// </para>
/// </summary>
public sealed class StandInAdScreen : Behaviour
{
    public const string OBJECT_NAME = "StandInAdScreen";
    public const string PAUSE_REASON = "stand-in ad";
    public const int SORTING_ORDER = 32000;
    /// <summary>Side of the countdown badge and the ✕ in layout pixels (1920 × 1080).</summary>
    public const float CLOSE_SIZE = 128f;

    public const string TEXT_REWARD_EARNED = "Reward earned!";
    public const string TEXT_WARNING = "Close the video? You will lose the reward.";
    public const string TEXT_KEEP_WATCHING = "Keep watching";
    public const string TEXT_CLOSE = "Close";

    const float POP_SECONDS = 0.4f;

    enum Target { None, Close, Card, KeepWatching, ConfirmClose }

    static StandInAdScreen? instance;

    StandInAd ad = new();
    bool showing;
    bool ended;
    bool warning;
    bool pauseHeld;
    bool audioWasPaused;
    double elapsed;
    double lastTick;
    double endedAt;
    /// <summary>What the texts show (whole seconds left, and whether the countdown ended), so they are rebuilt only on a change.</summary>
    int shownTexts;
    int generation;
    Target pressed;

    Image backdrop = null!;
    RectTransform cardShadow = null!, toy = null!, content = null!;
    readonly List<Image> bubbles = new();
    RectTransform card = null!;
    Label title = null!, placementLabel = null!, typeLabel = null!;
    RectTransform balloon = null!, star = null!;
    Vector2 balloonHome;
    RectTransform bar = null!, barFill = null!;
    Label barLabel = null!;
    RectTransform earnedStar = null!;
    RectTransform badge = null!;
    Image badgeFace = null!, badgeRim = null!, closeIcon = null!;
    Label badgeNumber = null!;
    SceneObject warningRoot = null!;
    RectTransform keepButton = null!, confirmButton = null!;

    /// <summary>The screen now up, or null.</summary>
    public static StandInAdScreen? current => instance != null && instance.showing ? instance : null;

    public static bool isShowing => current != null;

    // ---- What a viewer (and a test) can read ----

    public StandInAd shownAd => ad;
    public bool countdownEnded => ended;
    /// <summary>Whether the ✕ is on screen (and Escape acts as it).</summary>
    public bool closeAvailable => ended || ad.close_mode != StandInCloseMode.AfterCountdown;
    public bool warningShown => warning;
    public double secondsLeft => Math.Max(0, ad.seconds - elapsed);
    public string titleText => title.text;
    public string placementText => placementLabel.text;
    public string typeText => typeLabel.text;
    public string badgeText => badgeNumber.sceneObject.activeSelf ? badgeNumber.text : "✕";
    public string barText => bar.sceneObject.activeSelf ? barLabel.text : "";
    public Color backdropColour => backdrop.color;

    /// <summary>Screen rectangles in pixels (origin bottom-left), for taps.</summary>
    public Rect closeRect => ScreenRect(badge);
    public Rect cardRect => ScreenRect(card);
    public Rect keepWatchingRect => ScreenRect(keepButton);
    public Rect confirmCloseRect => ScreenRect(confirmButton);

    /// <summary>
    /// Puts the ad in front of the game; false while another stand-in ad is up. The pause takes hold
    /// at the end of the current frame (of the next one when called between frames).
    /// </summary>
    public static bool Show(StandInAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (isShowing) return false;
        if (instance == null) instance = Create();
        instance.Begin(ad);
        return true;
    }

    /// <summary>Takes the ad away without a viewer's close (a plugin reset); tells nobody.</summary>
    public static void Dismiss()
    {
        var screen = current;
        if (screen != null) screen.Close(notify: false);
    }

    static StandInAdScreen Create()
    {
        var canvas = UIFactory.CreateCanvas(OBJECT_NAME, SORTING_ORDER);
        var root = canvas.sceneObject;
        // Its ray caster takes every pointer of the frames that still run (the show's own), so nothing below reacts.
        var screen = root.AddComponent<StandInAdScreen>();
        screen.Build((RectTransform)root.transform);
        KeepAcrossLoads(root);
        EngineHost.RegisterStaticReset(ForgetInstance);
        root.SetActive(false);
        return screen;
    }

    static void ForgetInstance() => instance = null;

    // ---- Look ----

    void Build(RectTransform root)
    {
        backdrop = AddImage(Stretch("Backdrop", root), null, Palette.roofBlue, takesTaps: true);

        // A few soft bubbles keep the plain colour friendly without hiding it.
        AddBubble(root, new Vector2(0.08f, 0.82f), 220);
        AddBubble(root, new Vector2(0.9f, 0.16f), 260);
        AddBubble(root, new Vector2(0.16f, 0.12f), 140);

        var centre = new Vector2(0.5f, 0.5f);
        cardShadow = UIFactory.CreateRect("CardShadow", root, centre, centre, new Vector2(-480, -332), new Vector2(480, 308));
        AddImage(cardShadow, UISprites.panel, new Color(0, 0, 0, 0.16f));
        card = UIFactory.CreateRect("Card", root, centre, centre, new Vector2(-480, -320), new Vector2(480, 320));
        AddImage(card, UISprites.panel, Palette.wall, takesTaps: true);

        title = AddLabel("Title", card, new Vector2(0, -95), new Vector2(880, 100), 72, FontStyle.Bold);

        toy = UIFactory.CreateRect("Toy", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-240, -390), new Vector2(240, -150));
        BuildBalloon(toy);
        star = UIFactory.CreateImage("Star", toy, UIIcon.Star, new Vector2(150, 150)).rectTransform!;
        UIFactory.Place(star, centre, new Vector2(120, -10), new Vector2(150, 150));

        placementLabel = AddLabel("Placement", card, new Vector2(0, -440), new Vector2(880, 64), 46, FontStyle.Bold);
        typeLabel = AddLabel("Type", card, new Vector2(0, -494), new Vector2(880, 52), 36, FontStyle.Normal);
        content = Stretch("Content", card);

        bar = UIFactory.CreateRect("RewardBar", card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-320, 40), new Vector2(320, 112));
        AddImage(bar, UISprites.roundedRect, Palette.wallWarm);
        barFill = UIFactory.CreateRect("Fill", bar, Vector2.Zero, new Vector2(0, 1), new Vector2(6, 6), new Vector2(-6, -6));
        AddImage(barFill, UISprites.roundedRect, Palette.grass);
        barLabel = AddText(Stretch("Label", bar), 38, FontStyle.Bold);
        earnedStar = UIFactory.CreateImage("EarnedStar", bar, UIIcon.Star, new Vector2(110, 110)).rectTransform!;
        UIFactory.Place(earnedStar, new Vector2(1, 0.5f), new Vector2(70, 0), new Vector2(110, 110));
        earnedStar.pivot = centre;

        badge = UIFactory.CreateRect("Badge", root, Vector2.One, Vector2.One, new Vector2(-48 - CLOSE_SIZE, -48 - CLOSE_SIZE), new Vector2(-48, -48));
        AddImage(badge, UISprites.circle, Color.clear, takesTaps: true);
        AddImage(Stretch("Shadow", badge, new Vector2(0, -8)), UISprites.circle, new Color(0, 0, 0, 0.2f));
        badgeRim = AddImage(Stretch("Rim", badge), UISprites.circle, Palette.white);
        badgeFace = AddImage(UIFactory.CreateRect("Face", badge, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8)), UISprites.circle, Palette.white);
        badgeNumber = AddText(Stretch("Count", badge), 60, FontStyle.Bold);
        closeIcon = AddImage(UIFactory.CreateRect("CloseIcon", badge, Vector2.Zero, Vector2.One, new Vector2(30, 30), new Vector2(-30, -30)), UISprites.Get(UIIcon.Close), Palette.white);

        BuildWarning(root);
    }

    void AddBubble(RectTransform root, Vector2 anchor, float size) =>
        bubbles.Add(AddImage(UIFactory.CreateRect("Bubble", root, anchor, anchor, new Vector2(-size / 2, -size / 2), new Vector2(size / 2, size / 2)), UISprites.circle, Palette.white));

    void BuildBalloon(RectTransform toy)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0);
        balloon = UIFactory.CreateRect("Balloon", toy, centre, centre, new Vector2(-200, -70), new Vector2(-40, 120));
        balloonHome = balloon.anchoredPosition;
        AddImage(UIFactory.CreateRect("String", balloon, bottom, bottom, new Vector2(-4, -50), new Vector2(4, 30)), UISprites.roundedRect,
            new Color(Palette.text.r, Palette.text.g, Palette.text.b, 0.45f));
        AddImage(UIFactory.CreateRect("Knot", balloon, bottom, bottom, new Vector2(-14, 2), new Vector2(14, 28)), UISprites.circle, Palette.Darker(Palette.pink, 0.15f));
        AddImage(UIFactory.CreateRect("Body", balloon, Vector2.Zero, Vector2.One, new Vector2(0, 20), Vector2.Zero), UISprites.circle, Palette.pink);
        AddImage(UIFactory.CreateRect("Shine", balloon, centre, centre, new Vector2(-48, 28), new Vector2(-10, 66)), UISprites.circle, new Color(1, 1, 1, 0.6f));
    }

    void BuildWarning(RectTransform root)
    {
        var dim = Stretch("Warning", root);
        warningRoot = dim.sceneObject;
        AddImage(dim, null, new Color(Palette.text.r, Palette.text.g, Palette.text.b, 0.55f), takesTaps: true);

        var centre = new Vector2(0.5f, 0.5f);
        var box = UIFactory.CreateRect("Box", dim, centre, centre, new Vector2(-470, -230), new Vector2(470, 230));
        AddImage(box, UISprites.panel, Palette.wall, takesTaps: true);
        var text = AddText(UIFactory.CreateRect("Text", box, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(50, 0), new Vector2(-50, -30)), 46, FontStyle.Bold, wrap: true);
        text.text = TEXT_WARNING;
        keepButton = AddDialogButton("KeepWatching", box, TEXT_KEEP_WATCHING, Palette.grassDark, -215);
        confirmButton = AddDialogButton("Close", box, TEXT_CLOSE, Palette.roofRed, 215);
        warningRoot.SetActive(false);
    }

    static RectTransform AddDialogButton(string name, RectTransform box, string caption, Color colour, float x)
    {
        var rt = UIFactory.CreateRect(name, box, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x - 190, 50), new Vector2(x + 190, 170));
        var face = UIFactory.AddButtonFace(rt, UISprites.roundedRect, colour, shadowDrop: 6);
        UIFactory.AddButtonCaption(face.transform, caption, 40, 2);
        return rt;
    }

    /// <summary>A picture in the rectangle; rounded rectangles are nine-sliced. Only the backdrop, the card and the badge take pointers.</summary>
    static Image AddImage(RectTransform rt, Engine.Rendering.Sprite? sprite, Color colour, bool takesTaps = false)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        if (sprite != null && sprite != UISprites.circle && sprite.border != Vector4.Zero) image.type = Image.Type.Sliced;
        image.color = colour;
        image.raycastTarget = takesTaps;
        return image;
    }

    static Label AddText(RectTransform rt, float fontSize, FontStyle style, bool wrap = false)
    {
        var label = rt.sceneObject.AddComponent<Label>();
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Palette.text;
        if (!wrap) label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.supportRichText = false;
        label.raycastTarget = false;
        return label;
    }

    static Label AddLabel(string name, RectTransform parent, Vector2 topCentre, Vector2 size, float fontSize, FontStyle style)
    {
        var top = new Vector2(0.5f, 1);
        return AddText(UIFactory.CreateRect(name, parent, top, top, topCentre - size / 2, topCentre + size / 2), fontSize, style);
    }

    static RectTransform Stretch(string name, RectTransform parent, Vector2? offset = null)
    {
        var o = offset ?? Vector2.Zero;
        return UIFactory.CreateRect(name, parent, Vector2.Zero, Vector2.One, o, o);
    }

    // ---- Showing ----

    void Begin(StandInAd shown)
    {
        ad = shown;
        showing = true;
        ended = false;
        warning = false;
        pressed = Target.None;
        elapsed = 0;
        lastTick = Time.realtimeAsDouble;
        endedAt = 0;
        shownTexts = int.MinValue;
        generation++;

        var colour = ad.colour;
        backdrop.color = colour;
        foreach (var b in bubbles) b.color = Palette.Lighter(colour, 0.14f);
        SizeCard(ad.card_size);
        FillContent();
        title.text = ad.network;
        title.color = Palette.Darker(colour, 0.3f);
        placementLabel.text = "Ad · " + ad.placement;
        typeLabel.text = ad.type_text;
        badgeRim.color = Palette.Darker(colour, 0.3f);
        bar.sceneObject.SetActive(ad.rewarded);
        earnedStar.sceneObject.SetActive(false);
        warningRoot.SetActive(false);
        RefreshTexts();
        RefreshBar();

        sceneObject.SetActive(true);
        audioWasPaused = AudioListener.pause;
        AudioListener.pause = true;
        EngineHost.pausedFrame -= OnPausedFrame;
        EngineHost.pausedFrame += OnPausedFrame;
        StartCoroutine(PauseAtEndOfFrame(generation));
    }

    void SizeCard(Vector2 size)
    {
        var half = size / 2;
        card.offsetMin = -half;
        card.offsetMax = half;
        cardShadow.offsetMin = new Vector2(-half.X, -half.Y - 12);
        cardShadow.offsetMax = new Vector2(half.X, half.Y - 12);
    }

    /// <summary>A network's own content takes the card's middle: the stock toy and labels step aside.</summary>
    void FillContent()
    {
        var holder = content.transform;
        for (int i = holder.childCount - 1; i >= 0; i--) DestroyImmediate(holder.GetChild(i).sceneObject);
        bool stock = ad.content == null;
        toy.sceneObject.SetActive(stock);
        placementLabel.sceneObject.SetActive(stock);
        typeLabel.sceneObject.SetActive(stock);
        content.sceneObject.SetActive(!stock);
        if (!stock) ad.content!(content);
        // Drawn over the title's row but under the reward bar, which stays readable over any content.
        content.SetSiblingIndex(1);
    }

    IEnumerator PauseAtEndOfFrame(int number)
    {
        yield return new WaitForEndOfFrame();
        if (!showing || number != generation || pauseHeld) yield break;
        pauseHeld = true;
        EngineHost.SetPaused(PAUSE_REASON, true);
    }

    /// <summary>The frames that still run (the show's own) tick the screen like paused ones.</summary>
    protected override void Update()
    {
        if (showing) Tick();
    }

    void OnPausedFrame()
    {
        if (showing) Tick();
    }

    void Tick()
    {
        double now = Time.realtimeAsDouble;
        double dt = Math.Max(0, now - lastTick);
        lastTick = now;
        // The video holds while it asks whether to close.
        if (!warning) elapsed += dt;

        if (!ended && elapsed >= ad.seconds)
        {
            ended = true;
            endedAt = now;
            if (ad.rewarded) earnedStar.sceneObject.SetActive(true);
            ad.onCountdownEnded?.Invoke();
            if (!showing) return;
            if (ad.auto_close)
            {
                Close(notify: true);
                return;
            }
        }
        ad.onTick?.Invoke(elapsed);
        if (!showing) return;
        RefreshTexts();
        RefreshBar();
        Animate(now);
        HandleInput();
    }

    /// <summary>The badge (count or ✕) and the reward bar's words; rebuilt only when the second or the state changes.</summary>
    void RefreshTexts()
    {
        int seconds = WholeSecondsLeft();
        int key = seconds * 2 + (ended ? 1 : 0);
        if (key == shownTexts) return;
        shownTexts = key;
        bool cross = closeAvailable;
        badgeNumber.sceneObject.SetActive(!cross);
        closeIcon.sceneObject.SetActive(cross);
        badgeFace.color = cross ? Palette.roofRed : Palette.white;
        badgeNumber.color = Palette.Darker(ad.colour, 0.3f);
        string count = seconds.ToString(CultureInfo.InvariantCulture);
        if (!cross) badgeNumber.text = count;
        if (ad.rewarded) barLabel.text = ended ? TEXT_REWARD_EARNED : "Reward in " + count + " s";
    }

    void RefreshBar()
    {
        if (!ad.rewarded) return;
        float done = ad.seconds <= 0 ? 1f : (float)Math.Clamp(elapsed / ad.seconds, 0, 1);
        barFill.anchorMax = new Vector2(done, 1);
        barFill.sceneObject.SetActive(done > 0.02f);
    }

    int WholeSecondsLeft() => (int)Math.Ceiling(Math.Max(0, ad.seconds - elapsed) - 1e-9);

    void Animate(double now)
    {
        float t = (float)now;
        balloon.anchoredPosition = balloonHome + new Vector2(0, MathF.Sin(t * 2.2f) * 10f);
        star.localEulerAngles = new Vector3(0, 0, MathF.Sin(t * 1.6f) * 12f);
        if (ad.rewarded && ended)
        {
            float x = (float)Math.Clamp((now - endedAt) / POP_SECONDS, 0, 1);
            // Back-out easing: grows from nothing, overshoots a little, settles.
            const float c1 = 1.70158f, c3 = c1 + 1f;
            float s = x <= 0 ? 0 : 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
            earnedStar.localScale = new Vector3(s, s, 1);
        }
    }

    // ---- Input: no event system runs while paused, so the screen takes its own taps ----

    void HandleInput()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (warning) KeepWatching();
            else if (closeAvailable) PressClose();
            if (!showing) return;
        }
        if (Input.GetMouseButtonDown(0)) pressed = HitTest(Input.mousePosition);
        if (Input.GetMouseButtonUp(0))
        {
            var released = HitTest(Input.mousePosition);
            var target = pressed;
            pressed = Target.None;
            if (released == target) Activate(target, Input.mousePosition);
        }
    }

    Target HitTest(Vector2 point)
    {
        Canvas.ForceUpdateCanvases();
        if (warning)
        {
            if (ScreenRect(keepButton).Contains(point)) return Target.KeepWatching;
            if (ScreenRect(confirmButton).Contains(point)) return Target.ConfirmClose;
            return Target.None;
        }
        if (closeAvailable && ScreenRect(badge).Contains(point)) return Target.Close;
        if (ScreenRect(card).Contains(point)) return Target.Card;
        return Target.None;
    }

    void Activate(Target target, Vector2 point)
    {
        switch (target)
        {
            case Target.Close: PressClose(); break;
            case Target.Card:
                if (ad.onCardTap != null && ad.onCardTap(point)) break;
                ad.onClicked?.Invoke();
                break;
            case Target.KeepWatching: KeepWatching(); break;
            case Target.ConfirmClose: Close(notify: true); break;
        }
    }

    void PressClose()
    {
        if (!ended && ad.close_mode == StandInCloseMode.AnyTimeWithWarning)
        {
            warning = true;
            warningRoot.SetActive(true);
            return;
        }
        Close(notify: true);
    }

    void KeepWatching()
    {
        warning = false;
        warningRoot.SetActive(false);
    }

    void Close(bool notify)
    {
        if (!showing) return;
        showing = false;
        bool watched = ended;
        var closed = ad.onClosed;
        EngineHost.pausedFrame -= OnPausedFrame;
        StopAllCoroutines();
        sceneObject.SetActive(false);
        AudioListener.pause = audioWasPaused;
        if (pauseHeld)
        {
            pauseHeld = false;
            EngineHost.SetPaused(PAUSE_REASON, false);
        }
        if (notify) closed?.Invoke(watched);
    }

    static Rect ScreenRect(RectTransform rt) => rt.GetScreenRect();
}
