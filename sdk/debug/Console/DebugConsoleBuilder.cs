/*
 * Assembles the console's object tree in code and wires up the component fields that the
 * behaviours read later. Build registers a builder under each template path, creates two sibling
 * canvases below the root, and finally fills in DebugConsole, loading its tabs through those same
 * paths. Some builders load further templates while they run, as a text tab does for its row, so
 * registration has to precede any load. The class holds no state of its own: the results live in
 * the scene objects and their components.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// Builds the console as a scene would hold it: an overlay canvas just under the SDK's ad overlay
/// with the unlock square, the window (status line, tab bar, tabs) and the command field, and the
/// templates of its tabs, rows, pop-up and hit-box outline.
/// </summary>
public static class DebugConsoleBuilder
{
    public const string CANVAS_NAME = "DebugConsole";
    public const string WINDOW_CANVAS_NAME = "DebugConsoleWindow";
    /// <summary>Just under the SDK root's "AdOverlay" (1000), over every game canvas; the window just under that.</summary>
    public const int SORTING_ORDER = 999, WINDOW_SORTING_ORDER = 998;

    /// <summary>
    /// These paths are plain string keys shared by Register and Load. A new one needs an entry in
    /// RegisterTemplates before anything can load it.
    /// </summary>
    public const string TEMPLATE_ADS = "DebugConsole/ContentAds";
    public const string TEMPLATE_TEXT = "DebugConsole/ContentText";
    public const string TEMPLATE_LOGS = "DebugConsole/ContentLogs";
    public const string TEMPLATE_SDK_LOGS = "DebugConsole/ContentSDKDebuggingLogs";
    public const string TEMPLATE_SDK_DEBUGGING = "DebugConsole/ContentSDKDebugging";
    public const string TEMPLATE_GENERAL = "DebugConsole/ContentGeneral";
    public const string TEMPLATE_EMPTY = "DebugConsole/ContentEmpty";
    public const string TEMPLATE_ROW = "DebugConsole/LogEntry";
    public const string TEMPLATE_SWITCH_ROW = "DebugConsole/SDKDebuggingEntry";
    public const string TEMPLATE_TAB_BUTTON = "DebugConsole/TabButton";
    public const string TEMPLATE_HITBOX = "DebugConsole/Hitbox";
    public const string TEMPLATE_POP_UP = "DebugConsole/PerformancePopUp";

    /// <summary>Width of a text row, in layout units; portrait screens take 70 % of it.</summary>
    public const float ROW_WIDTH = 1180;

    /// <summary>Registers the console's templates (again: a later registration replaces an earlier one).</summary>
    public static void RegisterTemplates()
    {
        // Register is handed the builder itself, not a finished object. BuildText,
        // BuildSDKDebugging and BuildGeneral load other templates from this list, so those paths
        // must be known by the time these builders run.
        Resources.Register(TEMPLATE_ROW, BuildRow);
        Resources.Register(TEMPLATE_SWITCH_ROW, BuildSwitchRow);
        Resources.Register(TEMPLATE_TAB_BUTTON, BuildTabButton);
        Resources.Register(TEMPLATE_HITBOX, BuildHitbox);
        Resources.Register(TEMPLATE_POP_UP, PerformancePopUpBuilder.Build);
        Resources.Register(TEMPLATE_EMPTY, () => Tab("ContentEmpty").sceneObject);
        Resources.Register(TEMPLATE_ADS, BuildAds);
        // The three text tabs share one builder and differ by flags: this one has no buttons, the
        // log tab gets all four, and the SDK log tab gets only copy and save.
        Resources.Register(TEMPLATE_TEXT, () => BuildText("ContentText", pause: false, copy: false, sdk: false));
        Resources.Register(TEMPLATE_LOGS, () => BuildText("ContentLogs", pause: true, copy: true, sdk: false));
        Resources.Register(TEMPLATE_SDK_LOGS, () => BuildText("ContentSDKDebuggingLogs", pause: false, copy: true, sdk: true));
        Resources.Register(TEMPLATE_SDK_DEBUGGING, BuildSDKDebugging);
        Resources.Register(TEMPLATE_GENERAL, BuildGeneral);
        SavedDataTabBuilder.RegisterTemplates();
        ConsoleTabsBuilder.RegisterTemplates();
    }

    /// <summary>The console under <paramref name="root"/> (the persistent SDK root).</summary>
    public static DebugConsole Build(Transform root)
    {
        // Has to come first, because BuildWindow and the tab assignments below load templates by
        // path.
        RegisterTemplates();
        var canvas = UIFactory.CreateCanvas(CANVAS_NAME, SORTING_ORDER, ConsoleLook.REFERENCE_RESOLUTION);
        // Passing false keeps the canvas's local layout values instead of recomputing them to hold
        // its world position under the new parent.
        canvas.transform.SetParent(root, false);
        var top = (RectTransform)canvas.transform;

        var square = UIFactory.CreateRect("ActionButton", top);
        // Anchored at x 0.5, y 1 with no offset, the square stays at the middle of the top edge at
        // any screen width.
        UIFactory.Place(square, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ActionButton.SIZE_PIXELS, ActionButton.SIZE_PIXELS));
        square.sceneObject.AddComponent<ActionButton>().rect_transform = square;

        // The window is a canvas of its own: hidden, its many rows cost the frame nothing.
        var windowCanvas = UIFactory.CreateCanvas(WINDOW_CANVAS_NAME, WINDOW_SORTING_ORDER, ConsoleLook.REFERENCE_RESOLUTION);
        windowCanvas.transform.SetParent(root, false);
        var container = (RectTransform)windowCanvas.transform;
        var window = BuildWindow(container);

        // The command field hangs on the upper canvas, not in the window, so hiding the window's
        // canvas does not hide it; this holder has to be switched as well. It stretches with the
        // screen, 26 units in from either side, and is 55 - 17 = 38 units high.
        var holder = UIFactory.CreateRect("Input", top, new Vector2(0, 0), new Vector2(1, 0), new Vector2(26, 17), new Vector2(-26, 55));
        var input = holder.sceneObject.AddComponent<Input>();
        var field = UIFactory.CreateInputField("CommandField", holder, "", false, Vector2.Zero);
        UIFactory.Fill(field.GetComponent<RectTransform>()!);
        if (field.textComponent != null) field.textComponent.fontSize = 18;
        // Typed markup stays visible as characters, so the user sees exactly the command that was
        // entered.
        if (field.textComponent != null) field.textComponent.supportRichText = false;

        // The component sits on the canvas that stays apart from the window, so it can hide the
        // window without deactivating itself. Its fields are set only after AddComponent returns,
        // so code that runs while it is being added cannot rely on them.
        var console = canvas.sceneObject.AddComponent<DebugConsole>();
        canvas.sceneObject.AddComponent<IntegrationTestController>();
        console.input = input;
        console.console = window.console;
        console.input_field = field;
        // This is the whole window canvas, not the "Console" rectangle inside it, so switching it
        // off takes the status line, tab bar and tabs along.
        console.consoleContainer = container.sceneObject;
        console.txtGameInfo = window.status;
        console.tab_ads = Load(TEMPLATE_ADS);
        // The versions tab has no template of its own; it uses the plain text tab without buttons.
        console.tab_versions = Load(TEMPLATE_TEXT);
        console.tab_logs = Load(TEMPLATE_LOGS);
        console.tab_stats = Load(ConsoleTabsBuilder.TEMPLATE_STATS);
        console.tab_sdk_debugging = Load(TEMPLATE_SDK_DEBUGGING);
        console.tab_sdk_debugging_logs = Load(TEMPLATE_SDK_LOGS);
        console.tab_integration_tests = Load(ConsoleTabsBuilder.TEMPLATE_INTEGRATION_TESTS);
        console.tab_saved_data = Load(SavedDataTabBuilder.TEMPLATE_TAB);
        console.tab_general = Load(TEMPLATE_GENERAL);
        console.tab_ab = Load(ConsoleTabsBuilder.TEMPLATE_AB);
        return console;
    }

    /// <summary>
    /// The result may be null, and the callers here store it unchecked, so a path missing from the
    /// registrations shows up only where the tab or template is used.
    /// </summary>
    static SceneObject? Load(string path) => Resources.Load(path);

    /// <summary>
    /// Builds from the top edge down: status text from 6 to 52 units, then the tab bar from 56 to
    /// 92. Moving one means shifting the other. The status label is returned beside the window
    /// because DebugConsole, not Console, holds it.
    /// </summary>
    static (Console console, Label status) BuildWindow(RectTransform container)
    {
        var rt = UIFactory.CreateRect("Console", container);
        UIFactory.Fill(rt, 12);
        ConsoleLook.Rounded(rt, ConsoleLook.card, 22);
        var window = rt.sceneObject.AddComponent<Console>();
        window.debug_console_contents = rt;
        window.buttons_enabled = true;
        window.buttonColor = ConsoleLook.pill;
        window.selectedButtonColor = ConsoleLook.pillSelected;

        var status = ConsoleLook.Text("Status", rt, "", 13, TextAnchor.UpperLeft);
        status.rectTransform!.anchorMin = new Vector2(0, 1);
        status.rectTransform.anchorMax = Vector2.One;
        status.rectTransform.offsetMin = new Vector2(16, -52);
        // The 150 units kept free on the right hold the "Tabs" button and, to its left, the
        // warning dot, so status text is laid out clear of both.
        status.rectTransform.offsetMax = new Vector2(-150, -6);
        status.supportRichText = true;
        // A long status line runs on past the rectangle instead of wrapping, which keeps the line
        // count as written.
        status.horizontalOverflow = HorizontalWrapMode.Overflow;

        var toggle = ConsoleLook.Pill("ButtonsToggle", rt, "Tabs", new Vector2(80, 30));
        UIFactory.Place(toggle.GetComponent<RectTransform>()!, Vector2.One, new Vector2(-14, -12), new Vector2(80, 30));
        toggle.onClick.AddListener(window.ShowHideButtons);

        var dot = UIFactory.CreateImage("WarningIndicator", rt, UIIcon.Circle, new Vector2(22, 22), ConsoleLook.error);
        UIFactory.Place(dot.rectTransform!, Vector2.One, new Vector2(-106, -16), new Vector2(22, 22));
        // Being only an indicator, the dot takes no presses. It starts hidden, and the window
        // receives the reference through which it can be shown.
        dot.raycastTarget = false;
        dot.sceneObject.SetActive(false);
        window.warningImage = dot;

        var bar = UIFactory.CreateRect("Navigation", rt, new Vector2(0, 1), Vector2.One, new Vector2(12, -92), new Vector2(-12, -56));
        var menu = ConsoleLook.Scroll(bar, 0, horizontal: true, vertical: false).content!;
        // The content no longer stretches to the right edge: with anchor and pivot on the left,
        // its width comes from the fitter below and grows rightwards as tab buttons are added.
        // Without that, the bar would have no true content width to scroll.
        menu.anchorMax = new Vector2(0, 1);
        menu.pivot = new Vector2(0, 0.5f);
        ConsoleLook.Stack<HorizontalLayoutGroup>(menu, 6).childAlignment = TextAnchor.MiddleLeft;
        menu.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        window.navigation_menu = menu;
        window.tabButtonTemplate = Load(TEMPLATE_TAB_BUTTON);

        var tabs = UIFactory.CreateRect("Tabs", rt);
        UIFactory.Fill(tabs, 12);
        // These offsets replace the ones from Fill: the 12-unit margins stay at the sides, while
        // top and bottom go to zero.
        tabs.offsetMax = new Vector2(-12, 0);
        tabs.offsetMin = new Vector2(12, 0);
        window.tabContainer = tabs;
        return (window, status);
    }

    /// <summary>An empty tab: the window shows it between the tab bar and the command field.</summary>
    internal static RectTransform Tab(string name)
    {
        // The tab has no parent yet. Its full-stretch anchors and zero offsets make it fill
        // whatever it is later placed under.
        var rt = UIFactory.CreateRect(name, null!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Switched off before the callers add their component and children, so a tab is hidden
        // from the start and must be activated to be seen.
        rt.sceneObject.SetActive(false);
        return rt;
    }

    static SceneObject BuildTabButton()
    {
        var button = ConsoleLook.Pill("TabButton", null!, "", new Vector2(100, 30));
        // The resizer works on the button's own rectangle, so the 100 units given above are only a
        // starting width.
        var resize = button.sceneObject.AddComponent<ButtonResize>();
        resize.rt = button.GetComponent<RectTransform>();
        var label = button.GetComponentInChildren<Label>(true)!;
        label.supportRichText = true;
        button.sceneObject.SetActive(false);
        return button.sceneObject;
    }

    /// <summary>
    /// Lays out one log row in three columns: the copy button from 6 to 80 units, the counter from
    /// 86 to 126, and the text from 134 to 10 short of the right edge. Widening one column means
    /// moving those after it. LogEntry must stay on the root object, since BuildText loads the
    /// template by that component.
    /// </summary>
    static SceneObject BuildRow()
    {
        var rt = UIFactory.CreateRect("LogEntry", null!, new Vector2(ROW_WIDTH, 34));
        var back = ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 10);
        var row = rt.sceneObject.AddComponent<LogEntry>();
        row.rt = rt;
        row.button = rt.sceneObject.AddComponent<Button>();
        // The row itself is a button, and its background is the graphic that shows the pressed
        // state.
        row.button.targetGraphic = back;

        var copy = ConsoleLook.Pill("CopyButton", rt, LogEntry.COPY_TEXT, new Vector2(74, 24), null, 12);
        UIFactory.Place(copy.GetComponent<RectTransform>()!, new Vector2(0, 1), new Vector2(6, -5), new Vector2(74, 24));
        row.copy_button = copy;
        row.copy_button_text = copy.GetComponentInChildren<Label>(true);

        var counter = UIFactory.CreateRect("Counter", rt);
        UIFactory.Place(counter, new Vector2(0, 1), new Vector2(86, -5), new Vector2(40, 24));
        ConsoleLook.Rounded(counter, ConsoleLook.pillSelected, 12).raycastTarget = false;
        var count = UIFactory.AddButtonCaption(counter, "1", 12, 0);
        row.counter_text = count;
        row.counter_holder = counter.sceneObject;
        // The counter starts hidden with the caption "1"; LogEntry gets both the holder and the
        // label, so it can show the badge and change the number.
        counter.sceneObject.SetActive(false);

        var text = ConsoleLook.Text("Text", rt, "", ConsoleLook.TEXT_SIZE, TextAnchor.UpperLeft);
        UIFactory.Fill(text.rectTransform!);
        text.rectTransform!.offsetMin = new Vector2(134, 5);
        text.rectTransform.offsetMax = new Vector2(-10, -5);
        // Logged text is shown as it stands: markup in a message is no formatting.
        text.supportRichText = false;
        row.text = text;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    /// <summary>
    /// Either flag brings the button bar with copy and save; pause adds the pause and clear buttons
    /// in front of them. With both false the list takes the whole tab.
    /// </summary>
    static SceneObject BuildText(string name, bool pause, bool copy, bool sdk)
    {
        var tab = Tab(name);
        var content = tab.sceneObject.AddComponent<ContentText>();
        content.isSDKLogs = sdk;
        // Only the pausable, non-SDK tab gets the colours of LogColors; the others have a list
        // with white alone.
        content.log_colors = sdk ? new List<Color> { Color.white } : pause ? ConsoleLook.LogColors() : new List<Color> { Color.white };
        content.rowTemplate = Resources.Load<LogEntry>(TEMPLATE_ROW);
        float top = 0;
        if (pause || copy)
        {
            var bar = ConsoleLook.ButtonBar(tab);
            if (pause)
            {
                var stop = ConsoleLook.Pill("PauseButton", bar, ContentText.PAUSE_TEXT, new Vector2(150, 32));
                stop.onClick.AddListener(content.ChangePauseState);
                content.stop_button_text = stop.GetComponentInChildren<Label>(true);
                ConsoleLook.Pill("ClearIndicatorButton", bar, "Clear Indicator", new Vector2(160, 32)).onClick.AddListener(content.ClearWarningIndicator);
            }
            // The lambda captures sdk, so the buttons of the SDK log tab pass true and those of
            // the log tab pass false.
            ConsoleLook.Pill("CopyButton", bar, "Copy Logs", new Vector2(130, 32)).onClick.AddListener(() => content.CopyLogs(sdk));
            ConsoleLook.Pill("SaveButton", bar, "Save Logs", new Vector2(130, 32)).onClick.AddListener(() => content.SaveLogs(sdk));
            top = 40;
        }
        var list = ConsoleLook.List("Scroll", tab);
        // Lowers the top of the list by 40 units when there is a button bar, so rows do not run
        // beneath it, and by 0 otherwise.
        list.GetComponent<RectTransform>()!.offsetMax = new Vector2(0, -top);
        content.scroll_rect = list;
        content.transform_content_list = list.content;
        content.rt = list.content;
        return tab.sceneObject;
    }

    static SceneObject BuildAds()
    {
        var tab = Tab("ContentAds");
        ConsoleTabsBuilder.FillAds(tab, tab.sceneObject.AddComponent<ContentAds>());
        return tab.sceneObject;
    }

    static SceneObject BuildSDKDebugging()
    {
        var tab = Tab("ContentSDKDebugging");
        var content = tab.sceneObject.AddComponent<ContentSDKDebugging>();
        var list = ConsoleLook.List("Scroll", tab, 6);
        content.scroll_rect = list;
        content.tList = list.content;
        content.entryTemplate = Resources.Load<SDKDebuggingEntry>(TEMPLATE_SWITCH_ROW);
        return tab.sceneObject;
    }

    /// <summary>
    /// In the 460-unit row the title spans 14 to 314 and the switch 334 to 454, leaving a gap of
    /// 20. A longer title area would run into the switch.
    /// </summary>
    static SceneObject BuildSwitchRow()
    {
        var rt = UIFactory.CreateRect("SDKDebuggingEntry", null!, new Vector2(460, 40));
        ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
        var row = rt.sceneObject.AddComponent<SDKDebuggingEntry>();
        var title = ConsoleLook.Text("Title", rt, "", 16);
        UIFactory.Place(title.rectTransform!, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(300, 30));
        row.textTitle = title;
        // The switch starts out looking disabled, with red colour and matching caption. The image
        // and label are handed to the row below so that it can change both when the state changes.
        var button = ConsoleLook.Pill("Switch", rt, SDKDebuggingEntry.DISABLED_TEXT, new Vector2(120, 30), Color.red);
        UIFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(120, 30));
        row.btn = button;
        row.img = button.GetComponent<Image>();
        row.textButton = button.GetComponentInChildren<Label>(true);
        // Dark text on the pure green and red of the switch.
        row.textButton!.color = Palette.text;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    static SceneObject BuildGeneral()
    {
        var tab = Tab("ContentGeneral");
        var general = tab.sceneObject.AddComponent<ContentGeneral>();
        // The area is 172 units high; three 44-unit buttons with two 12-unit gaps need 156. A
        // fourth would need 212, so the lower offset of -180 would have to grow too.
        var stack = UIFactory.CreateRect("Buttons", tab, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -180), new Vector2(300, -8));
        ConsoleLook.Stack<VerticalLayoutGroup>(stack, 12);
        var toggle = ConsoleLook.Pill("PopUpSwitch", stack, ContentGeneral.TEXT_DISABLED, new Vector2(240, 44), null, 16);
        general.performanceMonitorEnableButton = toggle;
        general.performanceMonitorEnableButtonText = toggle.GetComponentInChildren<Label>(true);
        general.performanceMonitorEnableButtonText!.supportRichText = true;
        ConsoleLook.Pill("ShowClickAreas", stack, "Show Click Areas", new Vector2(240, 44), Palette.pink, 16).onClick.AddListener(general.TryShowAllButtonsClickArea);
        ConsoleLook.Pill("RemoveClickAreas", stack, "Remove Click Areas", new Vector2(240, 44), null, 16).onClick.AddListener(general.RemoveAllHitboxes);
        // Both templates are loaded while this tab is being built, so their paths must already be
        // registered by then.
        general.popUpTemplate = Load(TEMPLATE_POP_UP);
        general.hitboxTemplate = Load(TEMPLATE_HITBOX);
        return tab.sceneObject;
    }

    /// <summary>A translucent pink frame over a button's rectangle that lets every press through.</summary>
    static SceneObject BuildHitbox()
    {
        var rt = UIFactory.CreateRect("Hitbox", null!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = rt.sceneObject.AddComponent<Image>();
        fill.color = new Color(Palette.pink.r, Palette.pink.g, Palette.pink.b, 0.16f);
        fill.raycastTarget = false;
        // The frame is a child with its own image, so the outline can be nearly opaque at 0.9
        // while the fill stays faint at 0.16.
        var frame = UIFactory.CreateRect("Frame", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var outline = ConsoleLook.Rounded(frame, new Color(Palette.pink.r, Palette.pink.g, Palette.pink.b, 0.9f), 4);
        // Draws only the border; a filled centre would cover the button that the hit-box is meant
        // to mark.
        outline.fillCenter = false;
        outline.raycastTarget = false;
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }
}
