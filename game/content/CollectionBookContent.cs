using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using static Game.CollectionKinds;

namespace Game;

/// <summary>
/// The collection book in every scene with a HUD: its toggle in the left column's book slot, and a
/// big rounded card "My Collection" over a dimmed screen with two round tabs and a close button, each
/// page a scrolling grid of three columns whose cells show a soft silhouette until the kind is caught.
/// The book pops in and out on "Enabled"; a cell bounces with sparkles on "Unlock". It sits in the HUD
/// under the pause menu and the scene-change cover.
/// </summary>
public static class CollectionBookContent
{
    public const string BOOK_NAME = "CollectionBook";
    public const string CARD_NAME = "BookCard", DIM_NAME = "BookDim";
    public const string TITLE = "My Collection";
    public const int COLUMNS = 3;
    public static readonly Vector2 cardSize = new(1320, 900);
    public static readonly Vector2 pageSize = new(1220, 640);
    public static readonly Vector2 cellSize = new(340, 250);
    public static readonly Vector2 cellSpacing = new(40, 36);
    const int Padding = 30;
    const float PAGE_BOTTOM = 44;
    public const float TAB_SIZE = 150, CLOSE_SIZE = 130;
    /// <summary>The card's height on the screen when open, and far below it when closed.</summary>
    public const float CARD_Y = -20, CLOSED_Y = -4000;

    public static void Register()
    {
        foreach (var spec in ContentRegistry.scenes)
            if (spec.hasHud) ContentRegistry.ExtendScene(spec.index, Build);
    }

    static void Build(GameplaySceneKit kit)
    {
        var hud = kit.hud!;
        var root = hud.transform;
        var book = UIFactory.Fill(UIFactory.CreateRect(BOOK_NAME, root));
        // Under the pause menu and the cover, which come last in the HUD.
        var pause = root.Find("PauseScreen");
        book.SetSiblingIndex(pause != null ? pause.GetSiblingIndex() : root.childCount - 1);

        var dim = UIFactory.Fill(UIFactory.CreateRect(DIM_NAME, book));
        dim.sceneObject.AddComponent<Image>().color = new Color(0.17f, 0.18f, 0.26f, 0.45f);
        var card = UIFactory.CreatePanel(CARD_NAME, book, Palette.wall, cardSize);
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, CARD_Y), cardSize);
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>" + TITLE + "</b>", 72, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 110));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(800, 110));

        var ui = book.sceneObject.AddComponent<CollectionUI>();
        ui.m_collectionButton = BookToggle(hud);
        ui.m_closeButton = UIFactory.CreateIconButton("BookCloseButton", card.transform, UIIcon.Close, Palette.roofRed, CLOSE_SIZE);
        UIFactory.Place((RectTransform)ui.m_closeButton.transform, new Vector2(1, 1), new Vector2(CLOSE_SIZE * 0.3f, CLOSE_SIZE * 0.3f), new Vector2(CLOSE_SIZE, CLOSE_SIZE));
        ui.m_butterflyToggle = CollectionArt.Tab(false, true);
        ui.m_butterflyToggleDisabled = CollectionArt.Tab(false, false);
        ui.m_fishToggle = CollectionArt.Tab(true, true);
        ui.m_fishToggleDisabled = CollectionArt.Tab(true, false);
        ui.m_butterflyButton = TabButton("ButterflyTab", card.transform, ui.m_butterflyToggle, 40);
        ui.m_fishButton = TabButton("FishTab", card.transform, ui.m_fishToggleDisabled, 40 + TAB_SIZE + 24);

        ui.m_butterflyIcons = Icons(butterflies.Count, CollectionArt.ButterflyIcon);
        ui.m_fishesIcons = Icons(fishes.Count, CollectionArt.FishIcon);
        // One backing for both pages: a page not on show keeps its view object, which must not cover the other.
        var back = UIFactory.CreatePanel("PageBack", card.transform, Palette.Lighter(Palette.sky, 0.6f), pageSize);
        UIFactory.Place(back.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, PAGE_BOTTOM), pageSize);
        back.raycastTarget = false;
        (ui.m_butterflyRect, ui.m_butterflyGrid) = Page("ButterflyPage", card.transform, butterflies.Count, CollectionArt.ButterflySilhouette);
        (ui.m_fishRect, ui.m_fishGrid) = Page("FishPage", card.transform, fishes.Count, CollectionArt.FishSilhouette);

        book.sceneObject.AddComponent<Animator>().runtimeAnimatorController = BookController();
        // Closed until the first open; nothing of it takes a tap meanwhile.
        card.rectTransform!.anchoredPosition = new Vector2(0, CLOSED_Y);
        dim.localScale = Vector3.Zero;
    }

    /// <summary>The left column's book slot, shown; the card behind the photo and book slots follows.</summary>
    static Button? BookToggle(UISystem hud)
    {
        var group = hud.m_leftSideButtonGroup;
        var slot = group != null ? group.transform.Find(HudContent.BOOK_TOGGLE_NAME) : null;
        if (slot == null) return null;
        slot.sceneObject.SetActive(true);
        hud.RefreshMiniPanel();
        return slot.GetComponent<Button>();
    }

    static Button TabButton(string name, Transform card, Sprite sprite, float left)
    {
        var rt = UIFactory.CreateRect(name, card, new Vector2(TAB_SIZE, TAB_SIZE));
        UIFactory.Place(rt, new Vector2(0, 1), new Vector2(left, -30), new Vector2(TAB_SIZE, TAB_SIZE));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedScale = 0.94f;
        return button;
    }

    static Sprite?[] Icons(int count, Func<int, Sprite> paint)
    {
        var icons = new Sprite?[count];
        for (int i = 0; i < count; i++) icons[i] = paint(i);
        return icons;
    }

    /// <summary>A page: a scroll view whose content is the grid of <paramref name="count"/> cells, tall enough for all its rows.</summary>
    static (ScrollRect view, RectTransform grid) Page(string name, Transform card, int count, Func<int, Sprite> silhouette)
    {
        var view = UIFactory.CreateScrollView(name, card, pageSize);
        UIFactory.Place((RectTransform)view.transform, new Vector2(0.5f, 0), new Vector2(0, PAGE_BOTTOM), pageSize);
        // Clear, yet still what a drag on the page's gaps grabs.
        var face = view.GetComponent<Image>();
        if (face != null) face.color = Color.clear;
        view.horizontal = false;
        view.movementType = ScrollRect.MovementType.Elastic;
        var content = view.content!;
        // The content's height is fixed, so the page scrolls the same before and after the layout is gone.
        var fitter = content.GetComponent<ContentSizeFitter>();
        if (fitter != null) fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        int rows = (count + COLUMNS - 1) / COLUMNS;
        content.sizeDelta = new Vector2(0, rows * cellSize.Y + (rows - 1) * cellSpacing.Y + 2 * Padding);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cellSize;
        grid.spacing = cellSpacing;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = COLUMNS;
        grid.padding = new RectOffset(Padding, Padding, Padding, Padding);
        grid.childAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < count; i++) Cell(content, i, silhouette(i));
        var scrolling = view.sceneObject.AddComponent<ScrollingContent>();
        scrolling.m_scrollRect = view;
        scrolling.m_content = content;
        // The book places its pages itself: each starts at its top, not with the list's reveal from the bottom.
        scrolling.isScrollingEnabled = false;
        return (view, content);
    }

    static void Cell(RectTransform grid, int index, Sprite silhouette)
    {
        var frame = UIFactory.CreatePanel("Cell " + index, grid, Palette.Lighter(Palette.sky, 0.7f), cellSize);
        frame.raycastTarget = false;
        var rt = frame.rectTransform!;
        var icon = UIFactory.CreateRect(CollectionUI.ICON_NAME, rt, new Vector2(200, 200));
        UIFactory.Place(icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 210));
        var image = icon.sceneObject.AddComponent<Image>();
        image.sprite = silhouette;
        image.preserveAspect = true;
        image.raycastTarget = false;
        var number = UIFactory.CreateLabel("Number", rt, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34,
            TextAnchor.MiddleCenter, Palette.Lighter(Palette.text, 0.45f), new Vector2(60, 50));
        UIFactory.Place(number.rectTransform!, new Vector2(0, 1), new Vector2(12, -8), new Vector2(60, 50));
        var sparkles = UIFactory.CreateRect("Sparkles", rt, cellSize);
        UIFactory.Place(sparkles, new Vector2(0.5f, 0.5f), Vector2.Zero, cellSize);
        foreach (var at in new[] { new Vector2(-130, 80), new Vector2(135, 70), new Vector2(-120, -85), new Vector2(125, -80) })
        {
            var star = UIFactory.CreateImage("Star", sparkles, UIIcon.Star, new Vector2(64, 64));
            star.rectTransform!.anchoredPosition = at;
            star.raycastTarget = false;
        }
        sparkles.localScale = Vector3.Zero;
        rt.sceneObject.AddComponent<Animator>().runtimeAnimatorController = CellController;
    }

    // ---- animations ----

    static AnimatorController? cellController;

    /// <summary>A cell at rest (nothing animated), and "Unlock": a bounce with sparkles bursting out and fading back.</summary>
    static AnimatorController CellController => cellController ??= BuildCellController();

    static AnimatorController BuildCellController()
    {
        var c = new AnimatorController("CollectionCell");
        c.AddParameter(CollectionUI.UNLOCK_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Rest", new AnimationClip("Rest") { length = 0.1f });
        var unlock = new AnimationClip(CollectionUI.UNLOCK_TRIGGER) { length = 0.8f };
        Scale(unlock, "", 0.8f, (0, 1), (0.2f, 1.25f), (0.4f, 0.92f), (0.6f, 1.06f), (1, 1));
        Scale(unlock, "Sparkles", 0.8f, (0, 0), (0.25f, 1.3f), (0.7f, 1f), (1, 0));
        unlock.SetCurve("Sparkles", typeof(Transform), "localEulerAngles.z", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.8f, 40)));
        var bounce = sm.AddState(CollectionUI.UNLOCK_TRIGGER, unlock);
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, bounce, CollectionUI.UNLOCK_TRIGGER);
        UIAnimations.After(bounce, rest);
        return c;
    }

    static void Scale(AnimationClip clip, string path, float length, params (float at, float scale)[] keys)
    {
        var frames = keys.Select(k => new Keyframe(k.at * length, k.scale, 0, 0)).ToArray();
        foreach (var axis in "xyz") clip.SetCurve(path, typeof(Transform), "localScale." + axis, new AnimationCurve(frames));
    }

    /// <summary>
    /// The book: closed (card and dim at 0), opening (the card pops in over the dim, then the opening's
    /// event bounces the new cell), open, closing (the card pops out, the dim goes last).
    /// </summary>
    static AnimatorController BookController()
    {
        var c = new AnimatorController("CollectionBook");
        c.AddParameter(CollectionUI.ENABLED_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        float inTime = UIAnimations.POP_IN_TIME, outTime = UIAnimations.POP_OUT_TIME;

        // Closed, the card keeps its size below the screen: its pages still measure, so a catch scrolls
        // them to the new cell before the book opens.
        var closedClip = UIAnimations.ScaleClip("Closed", CARD_NAME, 0.1f, (0, 1), (1, 1));
        Height(closedClip, CLOSED_Y);
        Scale(closedClip, DIM_NAME, 0.1f, (0, 0), (1, 0));
        var openClip = UIAnimations.PopIn("Open", CARD_NAME);
        Height(openClip, CARD_Y);
        Scale(openClip, DIM_NAME, inTime, (0, 1), (1, 1));
        openClip.AddEvent(inTime, nameof(CollectionUI.ObjectEnabled));
        var shownClip = UIAnimations.ScaleClip("Shown", CARD_NAME, 0.1f, (0, 1), (1, 1));
        Height(shownClip, CARD_Y);
        Scale(shownClip, DIM_NAME, 0.1f, (0, 1), (1, 1));
        var closeClip = UIAnimations.PopOut("Close", CARD_NAME);
        Height(closeClip, CARD_Y);
        Scale(closeClip, DIM_NAME, outTime, (0, 1), (0.95f, 1), (1, 0));

        var closed = sm.AddState("Closed", closedClip);
        var open = sm.AddState("Open", openClip);
        var shown = sm.AddState("Shown", shownClip);
        var close = sm.AddState("Close", closeClip);
        sm.defaultState = closed;
        UIAnimations.WhileBool(CollectionUI.ENABLED_BOOL, true, open, closed, close);
        UIAnimations.After(open, shown);
        UIAnimations.WhileBool(CollectionUI.ENABLED_BOOL, false, close, open, shown);
        UIAnimations.After(close, closed);
        return c;
    }

    static void Height(AnimationClip clip, float y) =>
        clip.SetCurve(CARD_NAME, typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, clip.length, y));
}
