/*
 * Assembles tabs and rows in code and stores references to their labels, buttons and lists in the
 * components that run them. RegisterTemplates binds a resource key to each build method; a tab
 * that needs rows loads the row template by its key while it is being built, so the keys must be
 * registered before any tab is made. The Ads tab is the exception: FillAds fills a tab its caller
 * already has. Row templates have no parent and are left inactive, so whoever copies one must
 * activate the copy. The small helpers at the top share one convention, positions measured from
 * the tab's top left corner.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.Ads;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// Builds the console's SDK tabs as the console's scene holds them: the Ads tab's unit rows and
/// status row, Stats, Integration tests, A/B with its test and variant rows, and the two tabs
/// the SDK packages add at run time (house ads and the event service).
/// </summary>
public static class ConsoleTabsBuilder
{
    /// <summary>
    /// These keys tie a registration to its loads: the row keys are loaded again further down by
    /// FillAds, BuildIntegrationTests, BuildAB and BuildTestRow, so both ends must use the same
    /// constant.
    /// </summary>
    public const string TEMPLATE_AD_ROW = "DebugConsole/AdServiceData";
    public const string TEMPLATE_STATUS_ROW = "DebugConsole/LoadingAppConfig";
    public const string TEMPLATE_STATS = "DebugConsole/ContentStats";
    public const string TEMPLATE_INTEGRATION_TESTS = "DebugConsole/ContentIntegrationTest";
    public const string TEMPLATE_INTEGRATION_ROW = "DebugConsole/IntegrationTestEntry";
    public const string TEMPLATE_AB = "DebugConsole/ContentAB";
    public const string TEMPLATE_AB_TEST = "DebugConsole/ABTestGroup";
    public const string TEMPLATE_AB_VARIANT = "DebugConsole/ABTestVariantGroup";

    const float BAR = 34, ROW_WIDTH = DebugConsoleBuilder.ROW_WIDTH;
    /// <summary>Width of the Ads tab's left column (restart button, privacy and last ad).</summary>
    const float ADS_SIDE = 380;

    public static void RegisterTemplates()
    {
        // Build methods are handed over, not finished objects. Rows come before the tabs that load
        // them, and the variant row before the test row, which loads it in turn; keep that order
        // when adding a nested template.
        Resources.Register(TEMPLATE_AD_ROW, BuildAdRow);
        Resources.Register(TEMPLATE_STATUS_ROW, BuildStatusRow);
        Resources.Register(TEMPLATE_STATS, BuildStats);
        Resources.Register(TEMPLATE_INTEGRATION_ROW, BuildIntegrationRow);
        Resources.Register(TEMPLATE_INTEGRATION_TESTS, BuildIntegrationTests);
        Resources.Register(TEMPLATE_AB_VARIANT, BuildVariantRow);
        Resources.Register(TEMPLATE_AB_TEST, BuildTestRow);
        Resources.Register(TEMPLATE_AB, BuildAB);
        // The last two keys are constants of the wrappers, not of this class, so renaming a tab's
        // key is done there.
        Resources.Register(VexaAdsWrapper.DEBUG_TAB_TEMPLATE, BuildVexaAds);
        Resources.Register(VexaMetricsWrapper.DEBUG_TAB_GAME_OBJECT_NAME, BuildVexaMetrics);
    }

    // ---- shared pieces ----

    static Label Caption(string name, Transform parent, string text, Vector2 at, Vector2 size, float fontSize = 16)
    {
        var label = ConsoleLook.Text(name, parent, text, fontSize, TextAnchor.MiddleLeft);
        // The anchor (0, 1) is the parent's top left corner, so x grows to the right and y is
        // negative going down: (8, -56) lies 8 units in and 56 below the top.
        UIFactory.Place(label.rectTransform!, new Vector2(0, 1), at, size);
        return label;
    }

    static Button PillAt(string name, Transform parent, string caption, Vector2 at, Vector2 size, Color? colour = null, float fontSize = 15)
    {
        // The size is needed twice: Pill takes half the height as corner radius, 20 for a button
        // 40 high, and Place then sets the position. A null colour falls back to the console's
        // standard pill colour.
        var button = ConsoleLook.Pill(name, parent, caption, size, colour, fontSize);
        UIFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(0, 1), at, size);
        return button;
    }

    static InputField Field(string name, Transform parent, string placeholder, Vector2 at, Vector2 size)
    {
        var field = UIFactory.CreateInputField(name, parent, placeholder, false, size);
        UIFactory.Place(field.GetComponent<RectTransform>()!, new Vector2(0, 1), at, size);
        if (field.textComponent != null)
        {
            field.textComponent.fontSize = 17;
            // With rich text off, a tag typed into the field shows as plain characters instead of
            // styling the text.
            field.textComponent.supportRichText = false;
        }
        // The placeholder can be another kind of graphic than a label; only a label has a font
        // size to match to the typed text.
        if (field.placeholder is Label hint) hint.fontSize = 17;
        return field;
    }

    /// <summary>A switch of the console's size: a white box with a green tick and a white caption.</summary>
    static Toggle Switch(string name, Transform parent, string caption, Vector2 at)
    {
        var toggle = UIFactory.CreateToggle(name, parent, caption);
        var rt = toggle.GetComponent<RectTransform>()!;
        UIFactory.Place(rt, new Vector2(0, 1), at, new Vector2(320, 40));
        // The toggle's own box, tick and label are rearranged rather than created, so the factory
        // must supply all three; a missing one throws here. The tick of 28 centred in the box of
        // 36 leaves a rim of 4, and the caption starts at 48, which is 12 past the box.
        var box = toggle.targetGraphic!.rectTransform!;
        UIFactory.Place(box, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36));
        UIFactory.Place(toggle.graphic!.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var label = rt.GetComponentInChildren<Label>(true)!;
        label.fontSize = 17;
        label.color = Color.white;
        label.rectTransform!.offsetMin = new Vector2(48, 0);
        return toggle;
    }

    /// <summary>A list filling the tab below <paramref name="top"/> layout units (and right of <paramref name="left"/>).</summary>
    static ScrollRect ListBelow(RectTransform tab, float top, float left = 0, float spacing = 4)
    {
        var list = ConsoleLook.List("Scroll", tab, spacing);
        var rt = list.GetComponent<RectTransform>()!;
        // The list already stretches over the whole tab, so moving two of its edges is enough: a
        // top of 56 frees a strip of 56 units for buttons, and a left of 380 frees a column. The
        // right and bottom edges stay on the tab's.
        rt.offsetMax = new Vector2(0, -top);
        rt.offsetMin = new Vector2(left, 0);
        return list;
    }

    // ---- Ads ----

    /// <summary>The Ads tab: the restart button, privacy flags and last ad on the left, the unit rows on the right.</summary>
    internal static void FillAds(RectTransform tab, ContentAds ads)
    {
        // The caller supplies both the tab and its ContentAds, because the click handler and the
        // label references below are bound to that one instance.
        var restart = PillAt("EnableAdsButton", tab, "Restart ad services", new Vector2(8, -4), new Vector2(250, 40), Palette.grassDark, 16);
        restart.onClick.AddListener(ads.EnableAds);
        var privacy = Caption("ConsentAgeInfo", tab, "", new Vector2(8, -56), new Vector2(ADS_SIDE - 16, 48));
        privacy.alignment = TextAnchor.UpperLeft;
        ads.consent_age_info = privacy;
        var last = Caption("LastAdInfo", tab, "", new Vector2(8, -116), new Vector2(ADS_SIDE - 16, 100));
        last.alignment = TextAnchor.UpperLeft;
        ads.last_ad_info = last;

        // A top of 0 lets the rows use the full height, since the button and the texts sit in the
        // left column, not above the list. Those texts are ADS_SIDE - 16 = 364 wide and start at
        // 8, leaving 8 units before the list.
        var list = ListBelow(tab, 0, ADS_SIDE, 6);
        ads.scroll_rect = list;
        ads.scroll_panel = list.content;
        // The ad row is loaded as its component, ready for Init, while the status row has no
        // script of its own and is loaded as a plain object.
        ads.ad_service_data_template = Resources.Load<AdServiceData>(TEMPLATE_AD_ROW);
        ads.loading_app_config_template = Resources.Load(TEMPLATE_STATUS_ROW);
    }

    static SceneObject BuildAdRow()
    {
        // The width leaves out the left column and 20 more units, which is what the list's
        // viewport margin of 6 and content padding of 4 take up on both sides together.
        var rt = UIFactory.CreateRect("AdServiceData", null!, new Vector2(ROW_WIDTH - ADS_SIDE - 20, 52));
        // The background takes no presses, so over the row's empty areas they reach the list
        // behind it.
        ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
        var row = rt.sceneObject.AddComponent<AdServiceData>();
        // The pill reads the state; dark text on its green, yellow and white.
        var state = ConsoleLook.Pill("StateButton", rt, AdServiceData.TEXT_EMPTY, new Vector2(104, 34), AdServiceData.COLOR_EMPTY, 14);
        UIFactory.Place(state.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(104, 34));
        // This pill only displays the state. AdServiceData recolours its image and rewrites its
        // caption whenever the unit's state changes, which is why both are stored in the row.
        state.interactable = false;
        row.ad_state_button_image = state.GetComponent<Image>();
        row.ad_state_button_text = state.GetComponentInChildren<Label>(true);
        row.ad_state_button_text!.color = Palette.text;
        var show = ConsoleLook.Pill("ShowButton", rt, "Show", new Vector2(90, 34), Palette.pink, 14);
        UIFactory.Place(show.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(90, 34));
        show.onClick.AddListener(row.ShowAd);
        var title = UIFactory.CreateRect("Title", rt);
        UIFactory.Fill(title);
        // The text begins after the two pills: the state pill ends at 8 + 104 = 112, the show
        // button runs from 120 to 210, and 222 leaves a gap of 12.
        title.offsetMin = new Vector2(222, 4);
        title.offsetMax = new Vector2(-10, -4);
        var text = ConsoleLook.Text("Text", title, "", 14, TextAnchor.MiddleLeft);
        UIFactory.Fill(text.rectTransform!);
        // Network titles and ad types are shown as they come, so any angle brackets in them must
        // not be read as tags.
        text.supportRichText = false;
        // The holder is stored, not the label: AdServiceData.Init searches this object's children
        // for the label, so the label has to stay beneath it.
        row.title_obj = title.sceneObject;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    static SceneObject BuildStatusRow()
    {
        // The size equals that of an ad row, so the status line and the unit rows line up in the
        // same list.
        var rt = UIFactory.CreateRect("LoadingAppConfig", null!, new Vector2(ROW_WIDTH - ADS_SIDE - 20, 52));
        ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
        var text = ConsoleLook.Text("Text", rt, ContentAds.TEXT_LOADING_CONFIG, 18, TextAnchor.MiddleLeft);
        UIFactory.Fill(text.rectTransform!);
        text.rectTransform!.offsetMin = new Vector2(16, 0);
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    // ---- Stats ----

    static SceneObject BuildStats()
    {
        var tab = DebugConsoleBuilder.Tab("ContentStats");
        var stats = tab.sceneObject.AddComponent<ContentStats>();
        var timers = PillAt("TimersButton", tab, ContentStats.TEXT_SHORTEN, new Vector2(8, -4), new Vector2(220, 40), Palette.pink, 16);
        timers.onClick.AddListener(stats.SetInterstitialTimer);
        // The caption label is kept because the button's text belongs to ContentStats after this;
        // it starts as the shorten text.
        stats.shortened_timers_text = timers.GetComponentInChildren<Label>(true);
        stats.shortened_timers_text!.supportRichText = true;

        var list = ListBelow(tab, 56, 0, 10);
        stats.scroll_rect = list;
        // Adds one row to the list and returns only its label, the part ContentStats needs. It
        // uses the list above, so that has to exist before the first call.
        Label Line(string name)
        {
            var rt = UIFactory.CreateRect(name, list.content!, new Vector2(760, 40));
            ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
            var text = ConsoleLook.Text("Text", rt, "", 18, TextAnchor.MiddleLeft);
            UIFactory.Fill(text.rectTransform!);
            text.rectTransform!.offsetMin = new Vector2(16, 0);
            return text;
        }
        // The list stacks its rows in the order they are created, so the order of these calls is
        // the order on screen.
        stats.text_forced_ads_timeout = Line("ForcedAdsTimeout");
        stats.text_forced_ads_branch_end_timeout = Line("ForcedAdsBranchEndTimeout");
        stats.text_interstitial_show_counter = Line("InterstitialsShown");
        stats.text_interstitial_video_show_counter = Line("InterstitialVideosShown");
        stats.text_rewarded_show_counter = Line("RewardedVideosShown");
        stats.text_total_ads_shown_counter = Line("TotalAdsShown");
        return tab.sceneObject;
    }

    // ---- Integration tests ----

    static SceneObject BuildIntegrationTests()
    {
        var tab = DebugConsoleBuilder.Tab("ContentIntegrationTest");
        var content = tab.sceneObject.AddComponent<ContentIntegrationTest>();
        var status = Caption("Status", tab, "", new Vector2(8, -2), new Vector2(700, 30), 17);
        status.fontStyle = FontStyle.Bold;
        content.status = status;
        var list = ListBelow(tab, 36, 0, 4);
        content.scroll_rect = list;
        // Both fields point at the same content object, once as the parent for new rows and once
        // as a rectangle; replacing the list means setting both.
        content.rows_parent = list.content;
        content.rows_rect = list.content;
        // Needs the integration row's key to be registered already, as RegisterTemplates does just
        // before this tab's own.
        content.row_template = Resources.Load<IntegrationTestEntry>(TEMPLATE_INTEGRATION_ROW);
        return tab.sceneObject;
    }

    static SceneObject BuildIntegrationRow()
    {
        var rt = UIFactory.CreateRect("IntegrationTestEntry", null!, new Vector2(ROW_WIDTH, 34));
        // Unlike the ad row, this background keeps taking presses: it is the face of a button that
        // covers the whole row, and the text above it takes none, so switching it off would leave
        // nothing to press.
        var back = ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 10);
        var row = rt.sceneObject.AddComponent<IntegrationTestEntry>();
        row.rt = rt;
        row.button = rt.sceneObject.AddComponent<Button>();
        row.button.targetGraphic = back;
        var text = ConsoleLook.Text("Text", rt, "", 16, TextAnchor.UpperLeft);
        UIFactory.Fill(text.rectTransform!);
        text.rectTransform!.offsetMin = new Vector2(12, 4);
        text.rectTransform.offsetMax = new Vector2(-12, -4);
        // The lines carry their colours as tags.
        text.supportRichText = true;
        row.text = text;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    // ---- A/B ----

    static SceneObject BuildAB()
    {
        var tab = DebugConsoleBuilder.Tab("ContentAB");
        var ab = tab.sceneObject.AddComponent<ContentAB>();
        Caption("TestCaption", tab, "Test:", new Vector2(8, -4), new Vector2(56, 36), 17);
        // The ids have labels separate from their captions, so ContentAB can replace a number
        // without rebuilding the words beside it. Both start at 0.
        ab.current_test_id_label_text = Caption("CurrentTestId", tab, "0", new Vector2(66, -4), new Vector2(90, 36), 17);
        ab.current_test_id_label_text.fontStyle = FontStyle.Bold;
        Caption("VariantCaption", tab, "Variant:", new Vector2(160, -4), new Vector2(80, 36), 17);
        ab.current_variant_id_label_text = Caption("CurrentVariantId", tab, "0", new Vector2(244, -4), new Vector2(90, 36), 17);
        ab.current_variant_id_label_text.fontStyle = FontStyle.Bold;

        ab.custom_test_input_field = Field("CustomTestField", tab, "Test id", new Vector2(360, -2), new Vector2(170, 40));
        ab.custom_variant_input_field = Field("CustomVariantField", tab, "Variant id", new Vector2(540, -2), new Vector2(170, 40));
        // No click handler is attached here, in contrast to most buttons of these tabs; the button
        // itself is handed to ContentAB along with the two fields it belongs to.
        ab.custom_test_assign_button = PillAt("CustomAssignButton", tab, "Assign", new Vector2(720, -2), new Vector2(130, 40), Palette.grassDark, 16);

        var list = ListBelow(tab, 52, 0, 6);
        ab.content = list.content;
        // Loading the test row also brings in the variant row, because BuildTestRow loads that one
        // while it runs.
        ab.test_group_template = Resources.Load<ABTestGroup>(TEMPLATE_AB_TEST);
        return tab.sceneObject;
    }

    static SceneObject BuildTestRow()
    {
        var rt = UIFactory.CreateRect("ABTestGroup", null!, new Vector2(ROW_WIDTH - 20, 48));
        ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
        var stack = ConsoleLook.Stack<VerticalLayoutGroup>(rt, 4);
        stack.padding = new RectOffset(6, 6, 6, 6);
        // The row's height follows its contents. Collapsed, it is the header's 36 plus 6 + 6 of
        // padding, the 48 given above. Expanded with two variants it adds a gap of 4 and 38 + 4 +
        // 38 = 80, making 132.
        rt.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = rt.sceneObject.AddComponent<ABTestGroup>();

        // The header is created before the variants so that the stack puts it on top. Its width is
        // the row's ROW_WIDTH - 20 less the 12 units of side padding.
        var head = UIFactory.CreateRect("Header", rt, new Vector2(ROW_WIDTH - 32, 36));
        var expand = ConsoleLook.Pill("ExpandButton", head, ABTestGroup.COLLAPSED_TEXT, new Vector2(44, 36), Color.white, 20);
        UIFactory.Place(expand.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 36));
        row.expand_button = expand;
        row.expand_button_text = expand.GetComponentInChildren<Label>(true);
        row.expand_button_text!.color = Palette.text;
        var assign = ConsoleLook.Pill("AssignTestButton", head, "Assign", new Vector2(110, 36), Palette.grassDark, 15);
        UIFactory.Place(assign.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(110, 36));
        // Hidden by default: ABTestGroup.Init shows it, and hides the expand button, only for a
        // test whose variants list is empty.
        assign.sceneObject.SetActive(false);
        row.assign_test_button = assign;
        // The names in braces must match ABTestGroup's TEMPLATE constants exactly, or they stay
        // visible in the row. A test with id 12 and a percentage of 0.25 reads "Test 12" in bold
        // number and "share: 25.00 %".
        var text = ConsoleLook.Text("Text", head, "Test <b>{TEST_ID}</b>   countries: {TEST_COUNTRIES}   share: {TEST_PERCENTAGE}   variants: {TEST_VARIANT_COUNT}", 16);
        UIFactory.Fill(text.rectTransform!);
        // The text starts at 180, past the assign button's end at 56 + 110 = 166, whether or not
        // that button is shown.
        text.rectTransform!.offsetMin = new Vector2(180, 0);
        text.supportRichText = true;
        row.text_label = text;

        // The height starts at 0 and is set by the size fitter as variants are added. The left
        // padding of 56 lines the variants up with the header's assign button.
        var variants = UIFactory.CreateRect("Variants", rt, new Vector2(ROW_WIDTH - 32, 0));
        ConsoleLook.Stack<VerticalLayoutGroup>(variants, 4).padding = new RectOffset(56, 0, 0, 0);
        variants.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // ABTestGroup destroys whatever this container holds when it prepares itself, and shows or
        // hides it on expanding, so nothing permanent may be put inside.
        row.expanded_group_object = variants.sceneObject;
        row.variant_template = Resources.Load<ABTestVariantGroup>(TEMPLATE_AB_VARIANT);
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    static SceneObject BuildVariantRow()
    {
        var rt = UIFactory.CreateRect("ABTestVariantGroup", null!, new Vector2(520, 38));
        ConsoleLook.Rounded(rt, ConsoleLook.well, 10).raycastTarget = false;
        var row = rt.sceneObject.AddComponent<ABTestVariantGroup>();
        var assign = ConsoleLook.Pill("AssignButton", rt, "Assign", new Vector2(100, 30), Palette.grassDark, 14);
        UIFactory.Place(assign.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(100, 30));
        row.assign_button = assign;
        // ABTestVariantGroup.Init replaces the name in braces with the id, so it has to equal that
        // class's constant; the bold tags around it need rich text, switched on below.
        var text = ConsoleLook.Text("Text", rt, "Variant <b>{TEST_VARIANT_ID}</b>", 16);
        UIFactory.Fill(text.rectTransform!);
        text.rectTransform!.offsetMin = new Vector2(120, 0);
        text.supportRichText = true;
        row.label_text = text;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    // ---- House ads ----

    static SceneObject BuildVexaAds()
    {
        var tab = DebugConsoleBuilder.Tab("ContentVexaAds");
        var content = tab.sceneObject.AddComponent<ContentVexaAds>();
        Caption("CappingCaption", tab, "Capping", new Vector2(8, -2), new Vector2(300, 28), 17).fontStyle = FontStyle.Bold;
        // The switches are 40 high and 46 apart, which leaves 6 between them; another one would go
        // at -172 and run into the caption at -182.
        content.campaign_capping_toggle = Switch("CampaignCapping", tab, "Campaign capping", new Vector2(8, -34));
        content.creative_capping_toggle = Switch("CreativeCapping", tab, "Creative capping", new Vector2(8, -80));
        content.game_capping_toggle = Switch("GameCapping", tab, "Game capping", new Vector2(8, -126));

        Caption("CachedCaption", tab, "Show cached", new Vector2(8, -182), new Vector2(300, 28), 17).fontStyle = FontStyle.Bold;
        Image Show(string name, string caption, float y, Action click)
        {
            // Each button starts in the not-cached colour and its image is returned, so
            // ContentVexaAds can recolour it later. The calls below step down by 48, the height of
            // 40 plus a gap of 8.
            var button = PillAt(name, tab, caption, new Vector2(8, y), new Vector2(240, 40), ContentVexaAds.not_cached_color, 15);
            button.GetComponentInChildren<Label>(true)!.color = Palette.text;
            button.onClick.AddListener(click);
            return button.GetComponent<Image>()!;
        }
        content.cached_interstitial_button_image = Show("CachedInterstitial", "Interstitial", -214, content.ShowCachedInterstitial);
        content.cached_interstitial_video_button_image = Show("CachedInterstitialVideo", "Interstitial video", -262, content.ShowCachedInterstitialVideo);
        content.cached_rewarded_video_button_image = Show("CachedRewardedVideo", "Rewarded video", -310, content.ShowCachedRewardedVideo);
        content.cached_playable_button_image = Show("CachedPlayable", "Playable", -358, content.ShowCachedPlayable);

        // Left edge of the second column. A field of 300, a gap of 10, a button of 100, another
        // gap of 10 and a button of 110 add up to 530, the width of the texts below them.
        const float X = 400;
        Caption("FiltersCaption", tab, "Campaign filters", new Vector2(X, -2), new Vector2(300, 28), 17).fontStyle = FontStyle.Bold;
        content.input_ad_filter = Field("FilterField", tab, "Filter", new Vector2(X, -34), new Vector2(300, 40));
        PillAt("AddFilterButton", tab, "Add", new Vector2(X + 310, -34), new Vector2(100, 40), Palette.grassDark).onClick.AddListener(content.OnAddFilter);
        PillAt("RemoveFilterButton", tab, "Remove", new Vector2(X + 420, -34), new Vector2(110, 40), ConsoleLook.error).onClick.AddListener(content.OnRemoveFilter);
        var filters = Caption("FiltersList", tab, "", new Vector2(X, -82), new Vector2(530, 120));
        filters.alignment = TextAnchor.UpperLeft;
        // Filters are typed by hand, so they are listed literally, tags included; the target
        // campaign and message texts further down are treated the same way.
        filters.supportRichText = false;
        content.ad_filters_list_text = filters;

        Caption("TargetCaption", tab, "Target campaign", new Vector2(X, -212), new Vector2(300, 28), 17).fontStyle = FontStyle.Bold;
        content.input_target_campaign = Field("TargetField", tab, "Campaign id", new Vector2(X, -244), new Vector2(300, 40));
        PillAt("SetTargetButton", tab, "Set", new Vector2(X + 310, -244), new Vector2(100, 40), Palette.grassDark).onClick.AddListener(content.OnSetTargetCampaign);
        PillAt("ClearTargetButton", tab, "Clear", new Vector2(X + 420, -244), new Vector2(110, 40), ConsoleLook.error).onClick.AddListener(content.OnClearTargetCampaign);
        var target = Caption("TargetCampaign", tab, "", new Vector2(X, -292), new Vector2(530, 30));
        target.supportRichText = false;
        content.target_campaign_text = target;

        var message = Caption("ActionMessage", tab, "", new Vector2(X, -340), new Vector2(530, 30), 17);
        message.supportRichText = false;
        content.action_message = message;
        return tab.sceneObject;
    }

    // ---- Event service ----

    static SceneObject BuildVexaMetrics()
    {
        var tab = DebugConsoleBuilder.Tab("ContentVexaMetrics");
        var content = tab.sceneObject.AddComponent<VexaMetricsTabController>();
        var id = PillAt("UserIdButton", tab, VexaMetricsTabController.USER_ID_PREFIX, new Vector2(8, -2), new Vector2(420, 40), null, 15);
        id.onClick.AddListener(content.OnClickUserId);
        // The button doubles as the display of the user id: its caption starts as the bare prefix
        // and is kept for the controller to complete.
        content.userIDText = id.GetComponentInChildren<Label>(true);
        content.userIDText!.supportRichText = true;
        Caption("PercentageCaption", tab, "Sampling value:", new Vector2(450, -2), new Vector2(150, 40), 16);
        content.percentageInputField = Field("PercentageField", tab, "0..1", new Vector2(606, -2), new Vector2(200, 40));
        // The controller reads the number from the field when this is pressed, so typing alone
        // applies nothing.
        PillAt("ApplyButton", tab, "Apply", new Vector2(816, -2), new Vector2(110, 40), Palette.grassDark, 16).onClick.AddListener(content.SetCurrentValue);

        // The controls above end at 2 + 40 = 42, so starting the list at 52 leaves 10 units free.
        var list = ListBelow(tab, 52, 0, 4);
        content.eventContentsParent = list.content;
        // Event rows reuse the console's log row. Its key belongs to DebugConsoleBuilder and is
        // not among those RegisterTemplates sets, so it has to be registered separately before
        // this tab is built.
        content.eventEntry = Resources.Load<LogEntry>(DebugConsoleBuilder.TEMPLATE_ROW);
        return tab.sceneObject;
    }
}
