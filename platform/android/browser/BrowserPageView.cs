using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform.Android.Browser;

/// <summary>
/// The browser's page inside the game window: a card over the game with the page title, a close
/// button, and the page's text and links in a scrolling list. Links are buttons that the bridge
/// follows only while navigation is allowed. Main thread only.
/// </summary>
public sealed class BrowserPageView : Behaviour, IBrowserView
{
    public const string OBJECT_NAME = "InAppBrowserView";
    public const int SORTING_ORDER = 30000;
    /// <summary>A page shows at most this many blocks; a longer one ends with a note saying so.</summary>
    public const int MAX_BLOCKS = 2000;
    /// <summary>Blocks built in one frame, so that a long page never holds a frame up.</summary>
    public const int BLOCKS_PER_FRAME = 40;
    /// <summary>The note that ends a page cut at <see cref="MAX_BLOCKS"/>.</summary>
    public const string CUT_NOTE = "This page is too long to show here in full.";
    /// <summary>Time a frame may spend building blocks before it leaves the rest to the next frame.</summary>
    static readonly TimeSpan frameBudget = TimeSpan.FromMilliseconds(8);

    InAppBrowserBridge? bridge;
    Label title = null!;
    Label status = null!;
    RectTransform content = null!;
    ScrollRect scroll = null!;
    readonly List<Button> linkButtons = new();
    readonly List<PageBlock> pending = new();
    int built;
    int builtInFrame = -1;
    bool navigation;

    public string titleText => title.text;
    public string statusText => status.text;
    public IReadOnlyList<Button> links => linkButtons;
    public ScrollRect scrollRect => scroll;
    /// <summary>True while blocks of the shown page are still waiting to be built.</summary>
    public bool building => built < pending.Count;

    /// <summary>The texts of the page's blocks as shown, in order.</summary>
    public IEnumerable<string> shownTexts => content.sceneObject.GetComponentsInChildren<Label>().Select(l => l.text);

    public static BrowserPageView Create(InAppBrowserBridge bridge)
    {
        var root = new SceneObject(OBJECT_NAME, typeof(RectTransform));
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var view = root.AddComponent<BrowserPageView>();
        view.bridge = bridge;
        view.Build((RectTransform)root.transform);
        KeepAcrossLoads(root);
        if (EventSystem.current == null)
        {
            var events = new SceneObject("EventSystem");
            events.AddComponent<EventSystem>();
            KeepAcrossLoads(events);
        }
        return view;
    }

    void Build(RectTransform root)
    {
        // The dimmer takes every tap that misses the card, so the game below stays untouched.
        var dim = UIFactory.CreateRect("Dim", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.55f);

        var card = UIFactory.CreateRect("Card", root, Vector2.Zero, Vector2.One, new Vector2(80, 60), new Vector2(-80, -60));
        var cardImage = card.sceneObject.AddComponent<Image>();
        cardImage.sprite = UISprites.panel;
        cardImage.type = Image.Type.Sliced;
        cardImage.color = Palette.wall;

        title = UIFactory.CreateRect("Title", card, new Vector2(0, 1), Vector2.One, new Vector2(40, -110), new Vector2(-160, -24)).sceneObject.AddComponent<Label>();
        title.fontSize = 46;
        title.fontStyle = FontStyle.Bold;
        title.color = Palette.text;
        title.alignment = TextAnchor.MiddleLeft;
        title.supportRichText = false;

        var close = UIFactory.CreateRect("CloseButton", card, Vector2.One, Vector2.One, new Vector2(-128, -120), new Vector2(-24, -16));
        var closeFace = UIFactory.AddButtonFace(close, UISprites.circle, Palette.roofRed, shadowDrop: 6);
        var closeButton = close.sceneObject.AddComponent<Button>();
        closeButton.targetGraphic = closeFace;
        closeButton.pressedScale = 0.94f;
        closeButton.onClick.AddListener(OnCloseClicked);
        var icon = UIFactory.CreateRect("Icon", closeFace.transform, Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24)).sceneObject.AddComponent<Image>();
        icon.sprite = UISprites.Get(UIIcon.Close);
        icon.raycastTarget = false;

        var viewport = UIFactory.CreateRect("Viewport", card, Vector2.Zero, Vector2.One, new Vector2(40, 50), new Vector2(-40, -130));
        viewport.sceneObject.AddComponent<RectMask>();
        var viewportImage = viewport.sceneObject.AddComponent<Image>();
        viewportImage.color = Palette.white;

        content = UIFactory.CreateRect("Content", viewport, new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1);
        var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset { left = 32, right = 32, top = 24, bottom = 32 };
        layout.spacing = 18;
        layout.childForceExpandHeight = false;
        var fitter = content.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        status = UIFactory.CreateRect("Status", card, Vector2.Zero, new Vector2(1, 0), new Vector2(40, 6), new Vector2(-40, 46)).sceneObject.AddComponent<Label>();
        status.fontSize = 26;
        status.color = Palette.text;
        status.alignment = TextAnchor.MiddleLeft;
        status.supportRichText = false;
    }

    void OnCloseClicked()
    {
        if (bridge != null) bridge.CloseFromView();
        else Close();
    }

    public void ShowLoading(string url)
    {
        sceneObject.SetActive(true);
        title.text = "Loading…";
        status.text = url;
        Clear();
    }

    public void ShowPage(BrowserPage page, bool navigation_enabled)
    {
        sceneObject.SetActive(true);
        title.text = page.title.Length > 0 ? page.title : page.url;
        status.text = page.error ?? "";
        Clear();
        navigation = navigation_enabled;
        int count = Math.Min(page.blocks.Count, MAX_BLOCKS);
        for (int i = 0; i < count; i++) pending.Add(page.blocks[i]);
        if (page.blocks.Count > MAX_BLOCKS) pending.Add(new PageBlock(PageBlockKind.Paragraph, CUT_NOTE));
        BuildSome();
        scroll.verticalNormalizedPosition = 1;
    }

    // A long page is built a few blocks a frame from the top, so the view answers from the first frame.
    protected override void Update()
    {
        if (building) BuildSome();
    }

    void BuildSome()
    {
        // Once a frame: a page shown at the frame's start is not built on in its Update too.
        if (builtInFrame == Time.frameCount) return;
        builtInFrame = Time.frameCount;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int n = 0; n < BLOCKS_PER_FRAME && built < pending.Count; n++)
        {
            var block = pending[built++];
            if (block.kind == PageBlockKind.Link && block.href != null) AddLink(block.text, block.href);
            else AddText(block);
            if (clock.Elapsed > frameBudget) break;
        }
    }

    public void SetNavigationEnabled(bool navigation_enabled)
    {
        navigation = navigation_enabled;
        foreach (var b in linkButtons) b.interactable = navigation_enabled;
    }

    public void Close()
    {
        Clear();
        sceneObject.SetActive(false);
    }

    void Clear()
    {
        pending.Clear();
        built = 0;
        builtInFrame = -1;
        linkButtons.Clear();
        for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).sceneObject);
    }

    void AddText(PageBlock block)
    {
        var label = UIFactory.CreateRect("Text", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Label>();
        label.text = block.text;
        label.supportRichText = false;
        label.fontSize = block.kind == PageBlockKind.Heading ? 42 : 32;
        label.color = Palette.text;
        label.fontStyle = block.kind == PageBlockKind.Heading ? FontStyle.Bold : FontStyle.Normal;
        label.lineSpacing = 1.15f;
        label.verticalOverflow = VerticalWrapMode.Overflow;
    }

    void AddLink(string text, string href)
    {
        var rt = UIFactory.CreateRect("Link", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var element = rt.sceneObject.AddComponent<LayoutElement>();
        element.preferredHeight = 96;
        var face = UIFactory.AddButtonFace(rt, UISprites.roundedRect, Palette.waterRim, shadowDrop: 6);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.97f;
        // Links that may not be followed stay readable: only a little dimmer, never see-through.
        var colours = button.colors;
        colours.disabledColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        button.colors = colours;
        button.onClick.AddListener(() =>
        {
            if (bridge != null) bridge.FollowLink(href);
        });
        button.interactable = navigation;
        var label = UIFactory.CreateRect("Label", face.transform, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0)).sceneObject.AddComponent<Label>();
        label.text = text;
        label.supportRichText = false;
        label.fontSize = 32;
        label.fontStyle = FontStyle.Bold;
        label.color = Palette.text;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        linkButtons.Add(button);
    }
}
