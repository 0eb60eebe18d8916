using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Platform.AdNetworks;

namespace Platform.Android.HouseAds;

/// <summary>
/// One full-screen house ad as the engine puts it on the <see cref="StandInAdScreen"/>: the window in
/// the house pink, the promoted game's title over its creative on a rounded card, a "Get it" button
/// (a click; nothing is opened) and the ✕. Videos play the creative's frames for their length and
/// count as watched at the end; a playable asks for three taps on stars.
/// </summary>
internal sealed class HouseAdsFullScreen
{
    public static readonly Color HOUSE_PINK = Palette.pink;
    public const string GET_IT = "Get it";
    public const string MAKERS_TEXT = "A game from the makers of Vexa Town";
    public const string PLAYABLE_HINT = "Tap the 3 stars!";
    public const string PLAYABLE_DONE = "You found them all!";
    public const int PLAYABLE_STARS = 3;
    /// <summary>Seconds before a poster's ✕ shows.</summary>
    public const double INTERSTITIAL_SECONDS = 3;
    /// <summary>A video's length when neither the setting nor the campaign gives one.</summary>
    public const double DEFAULT_VIDEO_SECONDS = 15;
    /// <summary>A playable stays until closed; this only bounds its countdown.</summary>
    public const double PLAYABLE_SECONDS = 60;
    public static readonly Vector2 CARD_SIZE = new(1280, 920);
    const float FRAMES_PER_SECOND = 4f;
    const float STAR_SIZE = 170f;
    static readonly Vector2[] starPlaces = { new(0.2f, 0.35f), new(0.52f, 0.72f), new(0.82f, 0.3f) };

    readonly HouseAdType type;
    readonly HouseCreative creative;
    readonly Texture2D texture;
    readonly Action onClick, onComplete;

    public readonly StandInAd ad;
    RawImage poster = null!;
    RectTransform getIt = null!;
    Label hint = null!;
    readonly RectTransform[] stars = new RectTransform[PLAYABLE_STARS];
    readonly double[] litAt = new double[PLAYABLE_STARS];
    int lit;
    int frame = -1;
    double now;

    public HouseAdsFullScreen(HouseAdType type, HouseCreative creative, Texture2D texture, HouseAdsSettings settings, Action onClick, Action onComplete, Action onClose)
    {
        this.type = type;
        this.creative = creative;
        this.texture = texture;
        this.onClick = onClick;
        this.onComplete = onComplete;
        bool video = type is HouseAdType.InterstitialVideo or HouseAdType.RewardedVideo;
        ad = new StandInAd
        {
            network = creative.campaign.title.Length > 0 ? creative.campaign.title : "Vexa games",
            colour = HOUSE_PINK,
            type_text = TypeText(type),
            seconds = Seconds(type, creative, settings),
            rewarded = type == HouseAdType.RewardedVideo,
            close_mode = CloseMode(type, settings.closeableVideo),
            auto_close = type != HouseAdType.Playable && Settings.GetBool(StandInSwitches.SETTING_AUTO_CLOSE, false),
            card_size = CARD_SIZE,
            content = Build,
            onTick = Tick,
            onCardTap = Tap,
            onCountdownEnded = video ? onComplete : null,
            onClosed = _ => onClose(),
        };
    }

    static string TypeText(HouseAdType type) => type switch
    {
        HouseAdType.Interstitial => "Interstitial",
        HouseAdType.InterstitialVideo => "Interstitial video",
        HouseAdType.RewardedVideo => "Rewarded video",
        _ => "Playable",
    };

    /// <summary>The interstitial video plays for the configured length, else the campaign's; a rewarded video for the campaign's.</summary>
    internal static double Seconds(HouseAdType type, HouseCreative creative, HouseAdsSettings settings)
    {
        double campaign = creative.seconds > 0 ? creative.seconds : DEFAULT_VIDEO_SECONDS;
        return type switch
        {
            HouseAdType.Interstitial => INTERSTITIAL_SECONDS,
            HouseAdType.InterstitialVideo => settings.interstitialVideoDuration > 0 ? settings.interstitialVideoDuration : campaign,
            HouseAdType.RewardedVideo => campaign,
            _ => PLAYABLE_SECONDS,
        };
    }

    /// <summary>Videos close early only when closable videos are on (a rewarded one asks first); a playable closes at any time.</summary>
    internal static StandInCloseMode CloseMode(HouseAdType type, bool closeable) => type switch
    {
        HouseAdType.Playable => StandInCloseMode.AnyTime,
        HouseAdType.InterstitialVideo when closeable => StandInCloseMode.AnyTime,
        HouseAdType.RewardedVideo when closeable => StandInCloseMode.AnyTimeWithWarning,
        _ => StandInCloseMode.AfterCountdown,
    };

    // ---- Look ----

    void Build(RectTransform card)
    {
        var top = new Vector2(0.5f, 1);
        var rim = UIFactory.CreateRect("PosterRim", card, top, top, new Vector2(-572, -802), new Vector2(572, -148));
        Picture(rim, UISprites.roundedRect, Palette.white);
        var posterRect = UIFactory.CreateRect("Poster", card, top, top, new Vector2(-560, -790), new Vector2(560, -160));
        poster = posterRect.sceneObject.AddComponent<RawImage>();
        poster.texture = texture;
        poster.raycastTarget = false;
        ShowFrame(0);

        var pill = UIFactory.CreateRect("AdMark", posterRect, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -76), new Vector2(120, -20));
        Picture(pill, UISprites.roundedRect, Palette.Darker(HOUSE_PINK, 0.1f));
        Caption(pill, "Ad", 32, FontStyle.Bold, Palette.white);

        if (type == HouseAdType.Playable)
            for (int i = 0; i < PLAYABLE_STARS; i++) stars[i] = Star(posterRect, starPlaces[i]);

        getIt = UIFactory.CreateRect("GetIt", card, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-350, 26), new Vector2(-40, 138));
        var face = UIFactory.AddButtonFace(getIt, UISprites.roundedRect, Palette.grassDark, shadowDrop: 6);
        face.raycastTarget = false;
        UIFactory.AddButtonCaption(face.transform, GET_IT, 50, 2);

        // The reward bar of a rewarded video takes the bottom's middle.
        var hintRect = UIFactory.CreateRect("Hint", card, Vector2.Zero, Vector2.Zero, new Vector2(48, 26), new Vector2(900, 138));
        hint = Caption(hintRect, type == HouseAdType.Playable ? PLAYABLE_HINT : MAKERS_TEXT, 40, FontStyle.Bold, Palette.text);
        hint.alignment = TextAnchor.MiddleLeft;
        hintRect.sceneObject.SetActive(type != HouseAdType.RewardedVideo);
    }

    static Image Picture(RectTransform rt, Sprite sprite, Color colour)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    static Label Caption(RectTransform rt, string text, float size, FontStyle style, Color colour)
    {
        var label = UIFactory.CreateRect("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = style;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = colour;
        label.supportRichText = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    static RectTransform Star(RectTransform poster, Vector2 place)
    {
        var star = UIFactory.CreateImage("Star", poster, UIIcon.Star, new Vector2(STAR_SIZE, STAR_SIZE), new Color(1, 1, 1, 0.6f));
        star.raycastTarget = false;
        var rt = star.rectTransform!;
        rt.anchorMin = rt.anchorMax = place;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    // ---- Playing ----

    /// <summary>Video frames advance on the ad's own clock; stars bob until tapped, then pop.</summary>
    void Tick(double elapsed)
    {
        now = elapsed;
        if (creative.frames > 1) ShowFrame((int)(elapsed * FRAMES_PER_SECOND) % creative.frames);
        if (type != HouseAdType.Playable) return;
        for (int i = 0; i < PLAYABLE_STARS; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            float s;
            if (litAt[i] > 0)
            {
                float x = (float)Math.Clamp((elapsed - litAt[i]) / 0.35, 0, 1);
                // Back-out easing: a little overshoot, then it settles.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                s = 1.25f * (1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2));
            }
            else s = 1f + 0.06f * MathF.Sin((float)elapsed * 3f + i * 2.1f);
            star.localScale = new Vector3(s, s, 1);
        }
    }

    void ShowFrame(int index)
    {
        if (index == frame) return;
        frame = index;
        int columns = Math.Max(1, creative.columns);
        int rows = (creative.frames + columns - 1) / columns;
        float w = 1f / columns, h = 1f / rows;
        int col = index % columns, row = index / columns;
        // Textures keep their bottom row first; the strip's first row is its top one.
        poster.uvRect = new Rect(col * w, 1f - (row + 1) * h, w, h);
    }

    /// <summary>"Get it" is a click; a playable's stars light one by one. Anything else on the card is no tap of ours.</summary>
    bool Tap(Vector2 point)
    {
        if (getIt.GetScreenRect().Contains(point))
        {
            onClick();
            return true;
        }
        if (type != HouseAdType.Playable) return false;
        for (int i = 0; i < PLAYABLE_STARS; i++)
        {
            if (litAt[i] > 0 || !stars[i].GetScreenRect().Contains(point)) continue;
            litAt[i] = Math.Max(now, 1e-6);
            stars[i].GetComponent<Image>()!.color = Palette.white;
            if (++lit == PLAYABLE_STARS)
            {
                hint.text = PLAYABLE_DONE;
                onComplete();
            }
            return true;
        }
        return false;
    }

    /// <summary>Screen rectangles for taps (tests).</summary>
    public Rect getItRect => getIt.GetScreenRect();
    public Rect StarRect(int index) => stars[index].GetScreenRect();
}
