using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using VexaWORKS;

namespace Desktop;

/// <summary>
/// A developer scene for watching the ad mediation run (<c>--scene 903</c>): a card with the
/// mediation's state, the status of the game's placements and the shown-ad counters, and one large
/// button per game keyword that asks for an ad. Started directly it builds the intro's persistent
/// SDK objects first, so the SDK runs as after the intro. The setting "ads.demo" = a keyword presses
/// that keyword's button every 30 frames from frame 120 until a show is accepted.
/// </summary>
internal static class AdsDevScene
{
    public const int BuildIndex = 903;
    public const string SceneName = "AdsDevScene";
    public const string DemoSetting = "ads.demo";
    /// <summary>True: the test network is installed the first time the mediation is enabled.</summary>
    public const string DemoTestAdsSetting = "ads.demo_test_ads";
    public const string TestAdsButton = "Test ads";

    /// <summary>The keywords the game asks for, one button each.</summary>
    public static readonly AdLocationKeyword[] GameKeywords =
    {
        AdLocation.KEYWORD_BETWEEN_SCENES, AdLocation.KEYWORD_WATCH_AD_BUTTON, AdLocation.KEYWORD_DRESS_UP_ITEM, AdLocation.KEYWORD_REWARD_COINS,
    };

    /// <summary>The placements whose status the card lists.</summary>
    public static readonly AdLocationKeyword[] StatusKeywords =
    {
        AdLocation.KEYWORD_BETWEEN_SCENES, AdLocation.KEYWORD_WATCH_AD_BUTTON, AdLocation.KEYWORD_DRESS_UP_ITEM, AdLocation.KEYWORD_REWARD_COINS,
        AdLocation.KEYWORD_START_PANEL,
    };

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    public static void Build(Scene scene)
    {
        IntroScene.BuildPersistent();

        var canvas = SdkDevScene.BuildSkyAndTitle("Ads Canvas", "Ad mediation");

        var card = UIFactory.CreatePanel("Card", canvas.transform, Palette.wall);
        UIFactory.Place(card.rectTransform!, new Vector2(0, 0.5f), new Vector2(60, -15), new Vector2(1060, 720));
        var text = UIFactory.CreateLabel("Status", card.transform, "", 30, TextAnchor.UpperLeft, Palette.text);
        UIFactory.Fill(text.rectTransform!, 40);
        text.lineSpacing = 1.15f;

        var panel = new SceneObject("Ads Panel").AddComponent<AdsDevPanel>();
        panel.status = text;
        panel.demoKeyword = Settings.GetString(DemoSetting, "");
        panel.demoTestAds = Settings.GetBool(DemoTestAdsSetting, false);

        var testAds = UIFactory.CreateButton(TestAdsButton, card.transform, TestAdsButton, Palette.lilac, UIIcon.Gear, new Vector2(420, 130));
        UIFactory.Place(testAds.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(420, 130));
        testAds.onClick.AddListener(panel.InstallTestAds);

        var colours = new[] { Palette.roofBlue, Palette.grassDark, Palette.pink, Palette.roofOrange };
        for (int i = 0; i < GameKeywords.Length; i++)
        {
            var keyword = GameKeywords[i];
            var button = UIFactory.CreateButton("Show " + keyword.keyword, canvas.transform, keyword.keyword, colours[i], UIIcon.Play, new Vector2(660, 150));
            UIFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-70, 270 - i * 190), new Vector2(660, 150));
            button.onClick.AddListener(() => panel.Press(keyword));
        }
    }
}

/// <summary>Keeps the scene's card up to date, presses the demo button and reports each request's result.</summary>
internal sealed class AdsDevPanel : Behaviour
{
    public const int DEMO_FIRST_FRAME = 120;
    public const int DEMO_EVERY = 30;
    const int REFRESH_EVERY = 10;

    public Label? status;
    public string demoKeyword = "";
    public bool demoTestAds;
    int frames;
    bool demoAccepted;
    bool testAdsInstalled;
    string lastResult = "";

    /// <summary>Asks for an ad at the keyword, as the game's buttons would.</summary>
    public bool Press(AdLocationKeyword keyword)
    {
        string name = keyword.keyword;
        bool accepted = AdServices.ShowAd(keyword, completed =>
        {
            string flag = completed ? "True" : "False";
            Log.Info("AdsDevScene: " + name + " finished, completed: " + flag);
            lastResult = name + ": completed " + flag;
            Refresh();
        }, null);
        if (!accepted)
        {
            Log.Info("AdsDevScene: " + name + " refused");
            lastResult = name + ": refused";
        }
        Refresh();
        return accepted;
    }

    /// <summary>Serves every placement through the test network from now on.</summary>
    public void InstallTestAds()
    {
        AdServices.SetupTestAds();
        testAdsInstalled = true;
        lastResult = "Test ads installed";
        Refresh();
    }

    protected override void Update()
    {
        frames++;
        if (demoTestAds && !testAdsInstalled && AdServices.state == AdServices.STATE_ENABLED) InstallTestAds();
        if (!demoAccepted && demoKeyword.Length > 0 && frames >= DEMO_FIRST_FRAME && (frames - DEMO_FIRST_FRAME) % DEMO_EVERY == 0)
        {
            var keyword = Array.Find(AdsDevScene.GameKeywords, k => k.keyword == demoKeyword);
            if (keyword != null) demoAccepted = Press(keyword);
            else
            {
                Log.Warning("AdsDevScene: ads.demo names no button: \"" + demoKeyword + "\"");
                demoKeyword = "";
            }
        }
        if (frames % REFRESH_EVERY == 1) Refresh();
    }

    void Refresh()
    {
        if (status == null) return;
        var text = new StringBuilder();
        text.Append("<b>State:</b> ").Append(StateName(AdServices.state)).Append('\n');
        foreach (var keyword in AdsDevScene.StatusKeywords) AppendPlacements(text, keyword.keyword);
        text.Append("<b>Shown:</b> ")
            .Append(Count("interstitials", AdServices.interstitials_shown)).Append(", ")
            .Append(Count("interstitial videos", AdServices.interstitial_videos_shown)).Append(", ")
            .Append(Count("rewarded", AdServices.rewarded_videos_shown)).Append(",\n")
            .Append(Count("playables", AdServices.playables_shown)).Append(", ")
            .Append(Count("in-game", AdServices.in_game_ads_shown)).Append(", ")
            .Append(Count("total", AdServices.total_shown)).Append('\n');
        text.Append(lastResult.Length > 0 ? lastResult : "Press a button to ask for an ad.");
        status.text = text.ToString();
    }

    static string Count(string name, int value) => name + " " + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One line per keyword: each network's unit with a mark (+ loaded, ? loading, - empty) in the
    /// palette's dark grass and roof red. The no-fill fallback is always "loaded" and never shows, so
    /// it is left out.
    /// </summary>
    static void AppendPlacements(StringBuilder text, string keyword)
    {
        text.Append(keyword).Append(':');
        int listed = 0;
        foreach (var placement in AdServices.ad_locations)
        {
            var ad = placement.ad;
            if (ad == null || ad.ad_service == null || placement.keyword == null || placement.keyword.keyword != keyword || ad.ad_network_id == AdService.SERVICE_NO_FILL) continue;
            string mark = ad.state == AdData.STATE_LOADING ? "?"
                : ad.state == AdData.STATE_LOADED ? "<color=#5FB35A>+</color>"
                : "<color=#E8574F>-</color>";
            text.Append(listed++ == 0 ? " " : ", ").Append(ad.ad_service.title).Append(' ').Append("<b>").Append(mark).Append("</b>");
        }
        text.Append(listed == 0 ? " no placement\n" : "\n");
    }

    public static string StateName(int state) => state switch
    {
        AdServices.STATE_DISABLED => "STATE_DISABLED",
        AdServices.STATE_LOADING_CONFIG => "STATE_LOADING_CONFIG",
        AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS => "STATE_WAITING_FOR_PRIVACY_SETTINGS",
        AdServices.STATE_ENABLED => "STATE_ENABLED",
        AdServices.STATE_SHOWING_AD => "STATE_SHOWING_AD",
        _ => state.ToString(CultureInfo.InvariantCulture),
    };
}
