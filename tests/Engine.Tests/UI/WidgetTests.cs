/*
 * Runs the widgets end to end: each test builds a small canvas tree, sets properties or scripts
 * the pointer, and checks the resulting values, tints, events or rectangles. Screen y runs upward
 * from the bottom left, so a row's y is the parent's height less the padding, the rows above it
 * and its own height. The layout tests force an update before they read positions, while the
 * pointer tests rely on the frames their helpers step. Listeners append to lists, so comparing a
 * whole list also proves that no extra event came.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : UITestBase
{
    [Fact]
    public void ButtonRespectsInteractableAndTintsItsGraphic()
    {
        StartUI();
        var log = new List<string>();
        var b = MakeButton("B", canvas.transform, 0, 0, 100, 100, log);
        var img = b.sceneObject.GetComponent<Image>()!;
        MoveTo(50, 50);
        // Leaves the tint 0.2 s to settle before the exact comparison.
        Host.StepSeconds(0.2f);
        Assert.Equal(b.colors.highlightedColor, img.tint);
        // The button stays held here, unlike in a tap, so the tint can settle at the pressed
        // colour before Up completes the click.
        Host.Input.SetMouse(new Vector2(50, 50), true);
        Host.StepSeconds(0.2f);
        Assert.Equal(b.colors.pressedColor, img.tint);
        Up();
        Assert.Equal(new[] { "B.click" }, log);

        b.interactable = false;
        Tap(50, 50);
        Assert.Single(log);
        Assert.Equal(b.colors.disabledColor, img.tint);

        // listeners replaced by code: only the new one runs
        b.interactable = true;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => log.Add("new"));
        Tap(50, 50);
        Assert.Equal(new[] { "B.click", "new" }, log);
    }

    [Fact]
    public void SpriteSwapShowsThePressedSprite()
    {
        StartUI();
        var b = MakeButton("B", canvas.transform, 0, 0, 100, 100, new List<string>());
        b.transition = Selectable.Transition.SpriteSwap;
        b.spriteState = new SpriteState { pressedSprite = UISprites.Get(UIIcon.Star) };
        Down(50, 50);
        Assert.Same(UISprites.Get(UIIcon.Star), b.image!.activeSprite);
        Up();
        // The pointer leaves as well, so the button ends in its normal state, where no override
        // sprite may remain.
        MoveTo(500, 500);
        Assert.Null(b.image!.overrideSprite);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        StartUI();
        var group = With<ToggleGroup>(Rect("Group", canvas.transform, 0, 0, 10, 10));
        var changes = new List<string>();
        Toggle Make(string n, float x)
        {
            var rt = Rect(n, canvas.transform, x, 0, 50, 50);
            With<Image>(rt);
            var t = With<Toggle>(rt);
            t.group = group;
            // Added after the group is set, so the list records only later changes, in the order
            // they fire.
            t.onValueChanged.AddListener(v => changes.Add(n + "=" + v));
            return t;
        }
        var a = Make("A", 0); var b = Make("B", 100);
        Tap(25, 25);
        Assert.True(a.isOn);
        // Turning B on makes the group switch A off, and A=False is reported before B=True.
        Tap(125, 25);
        Assert.False(a.isOn); Assert.True(b.isOn);
        Tap(125, 25); // the only one on cannot be switched off
        Assert.True(b.isOn);
        Assert.Equal(new[] { "A=True", "A=False", "B=True" }, changes);
        group.allowSwitchOff = true;
        Tap(125, 25);
        Assert.False(group.AnyTogglesOn());
        a.SetIsOnWithoutNotify(true);
        // The fourth entry is B=False from the tap above; setting A silently adds none.
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void SliderFollowsThePointerAndClampsItsValue()
    {
        StartUI();
        var rt = Rect("Slider", canvas.transform, 100, 100, 200, 20);
        With<Image>(rt);
        var fillArea = Rect("Fill Area", rt, 0, 0, 200, 20);
        // The fill starts with no size of its own; the slider shows its value through the fill's
        // anchors, so anchorMax.X is 1 at the maximum.
        var fill = Rect("Fill", fillArea, 0, 0, 0, 0);
        var s = With<Slider>(rt);
        s.fillRect = fill;
        s.minValue = 15; s.maxValue = 60;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        // Adds no entry to values: the list checked at the end starts with 37.5.
        s.value = 15;
        // The slider spans x 100 to 300, so 200 is halfway: 15 + 0.5 × 45 = 37.5.
        Down(200, 110); // the middle
        Assert.Equal(37.5f, s.value, 3);
        // The button is still held, so this is a drag; 400 lies beyond the right end at 300 and
        // the value stops at the maximum.
        Host.Input.mousePosition = new Vector2(400, 110); Host.Step(); // past the end
        Assert.Equal(60, s.value);
        Up();
        Assert.Equal(1, fill.anchorMax.X);
        s.value = 100; Assert.Equal(60, s.value);
        s.wholeNumbers = true; s.value = 20.5f; Assert.Equal(20, s.value); // halves to even
        s.SetValueWithoutNotify(30);
        // The 100 was clamped to the 60 already held and the 30 was set silently, so neither
        // appears.
        Assert.Equal(new[] { 37.5f, 60f, 20f }, values);
    }

    [Fact]
    public void DropdownOpensChoosesAndClosesOnAPressOutside()
    {
        StartUI();
        var rt = Rect("Dropdown", canvas.transform, 100, 500, 200, 40);
        With<Image>(rt);
        var caption = Rect("Label", rt, 0, 0, 200, 40);
        var d = With<Dropdown>(rt);
        d.captionText = With<Label>(caption);
        d.AddOptions(new List<string> { "Name", "Date" });
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        // Sets the starting choice without an event, yet the caption must follow it.
        d.SetValueWithoutNotify(1);
        Assert.Equal("Date", d.captionText!.text);

        Tap(150, 520);
        Assert.True(d.isExpanded);
        // the list hangs under the dropdown: first row 4 px of padding below its bottom edge
        Tap(150, 500 - 4 - 4 - 20);
        Assert.False(d.isExpanded);
        Assert.Equal(new[] { 0 }, picked);
        Assert.Equal("Name", d.captionText.text);

        Tap(150, 520);
        Assert.True(d.isExpanded);
        // Far from both the dropdown and its list, so the press closes the list and picks nothing.
        Tap(1000, 100);
        Assert.False(d.isExpanded);
        Assert.Equal(new[] { 0 }, picked);
    }

    [Fact]
    public void ScrollViewNormalisedPositionsAtTheEndsAndWithSmallContent()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 0, 0, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        var content = Rect("Content", viewRt, 0, 0, 300, 600);
        // Anchored and pivoted at the view's top left: Y = 0 shows the content's top, and a
        // positive Y moves the content up to reveal what lies below.
        content.anchorMin = content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        Assert.Equal(1, scroll.verticalNormalizedPosition, 4);
        // Content of 600 in a view of 200 leaves 400 to scroll. Position 0, the bottom, needs Y =
        // 400, and 0.25 needs 0.75 × 400 = 300.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(400, content.anchoredPosition.Y, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 4);
        scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(300, content.anchoredPosition.Y, 3);

        // Now shorter than the view, so there is no range to scroll: the position reads 0, and
        // setting it to 1 moves nothing.
        content.sizeDelta = new Vector2(300, 120);
        content.anchoredPosition = Vector2.Zero;
        Assert.Equal(0, scroll.verticalNormalizedPosition);
        scroll.verticalNormalizedPosition = 1;
        Assert.Equal(0, content.anchoredPosition.Y, 3);

        // dragged past the end, elastic content springs back
        content.anchoredPosition = new Vector2(0, 80);
        // A second of frames gives the content time to return from 80 to 0, checked to one decimal
        // only.
        Host.StepSeconds(1);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void HorizontalScrollRunsFromLeftToRight()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 0, 0, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        scroll.vertical = false;
        // Without inertia the content stops where the drag leaves it, so the final X can be
        // checked.
        scroll.inertia = false;
        var content = Rect("Content", viewRt, 0, 0, 900, 200);
        scroll.content = content;
        Assert.Equal(0, scroll.horizontalNormalizedPosition, 4);
        // Content of 900 in a view of 300 leaves 600 to scroll, so the right end is at X = -600.
        scroll.horizontalNormalizedPosition = 1;
        Assert.Equal(-600, content.anchoredPosition.X, 3);
        DragBy(200, 100, 50, 30, 2); // only the horizontal part of a drag moves it
        Assert.Equal(-550, content.anchoredPosition.X, 1);
        Assert.Equal(0, content.anchoredPosition.Y);
    }

    [Fact]
    public void AViewScaledToNothingNeitherMovesItsContentNorTakesTaps()
    {
        StartUI();
        var panel = Rect("Panel", canvas.transform, 0, 0, 300, 200);
        var viewRt = Rect("View", panel, 0, 0, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        scroll.horizontal = false;
        scroll.inertia = false;
        var content = Rect("Content", viewRt, 0, 0, 300, 900);
        scroll.content = content;
        var rest = content.anchoredPosition;
        // A view with zero scale has no size on screen, so a screen distance cannot be converted
        // back into a local one by division. The setter must then leave the content where it is.
        panel.localScale = Vector3.Zero;
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(rest, content.anchoredPosition);
        Assert.Empty(EventSystem.RaycastAll(new Vector2(150, 100)));

        // At half scale the view covers 150 × 100 on screen, which puts its middle at (75, 50).
        panel.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(EventSystem.RaycastAll(new Vector2(75, 50)));
    }

    [Fact]
    public void FlingKeepsMovingAndSlowsDown()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 0, 0, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        scroll.horizontal = false;
        // Content of 3000 that starts 1400 below a view of 200 also reaches 1400 above it, so the
        // fling has room both ways.
        var content = Rect("Content", viewRt, 0, -1400, 300, 3000); // mid-way
        scroll.content = content;
        // Moves 20 down in each of three frames and releases while still moving, which leaves a
        // downward velocity.
        DragBy(150, 100, 0, -60, 3);
        float after = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y < 0);
        Host.Step();
        Assert.True(content.anchoredPosition.Y < after);
        // Six seconds must be enough for the velocity to become exactly 0, not merely small.
        Host.StepSeconds(6);
        Assert.Equal(0, scroll.velocity.Y);
    }

    [Fact]
    public void GridGroupPlacesSevenChildrenInThreeColumns()
    {
        StartUI();
        var rt = Rect("Grid", canvas.transform, 0, 0, 400, 400);
        var grid = With<GridLayoutGroup>(rt);
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(8, 6);
        grid.padding = new RectOffset(10, 20, 5, 15);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        var fitter = With<ContentSizeFitter>(rt);
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Seven items in three columns need three rows. Their own 10 × 10 size is replaced by the
        // cell size.
        var items = Enumerable.Range(0, 7).Select(i => Rect("Item" + i, rt, 0, 0, 10, 10)).ToList();
        Canvas.ForceUpdateCanvases();
        // the fitter made the grid 5 + 3×80 + 2×6 + 15 = 272 high; it grew upward from its bottom pivot
        Assert.Equal(272, rt.rect.height, 3);
        // Item 6 is alone in the third row, whose top lies 5 + 2 × (80 + 6) = 177 below the grid's
        // top.
        var r6 = items[6].GetScreenRect();
        Assert.Equal(new Rect(10, 272 - 177 - 80, 100, 80), r6);
        // Item 2 stands in the third column: 10 + 2 × (100 + 8) = 226.
        Assert.Equal(new Rect(226, 272 - 5 - 80, 100, 80), items[2].GetScreenRect());
        items[1].sceneObject.SetActive(false); // hidden items leave no gap
        Canvas.ForceUpdateCanvases();
        // The height is now 5 + 2 × 80 + 6 + 15 = 186, and item 2 moves to the second column at 10
        // + 108 = 118.
        Assert.Equal(186, rt.rect.height, 3); // six items: two rows
        Assert.Equal(new Rect(118, 186 - 5 - 80, 100, 80), items[2].GetScreenRect());
    }

    [Fact]
    public void VerticalGroupStacksRowsSizedByLayoutElementsAndLabels()
    {
        StartUI();
        var rt = Rect("List", canvas.transform, 0, 0, 200, 500);
        var v = With<VerticalLayoutGroup>(rt);
        v.spacing = 10; v.padding = new RectOffset(5, 5, 5, 5);
        // Rows keep their preferred heights; forced expansion would share out the spare height of
        // the 500 high list.
        v.childForceExpandHeight = false;
        var a = Rect("A", rt, 0, 0, 1, 1);
        var le = With<LayoutElement>(a); le.preferredHeight = 40;
        var b = Rect("B", rt, 0, 0, 1, 1);
        var label = With<Label>(b); label.fontSize = 10; label.text = "one two three four"; // 3 lines at 190 wide? no: 1 line
        Canvas.ForceUpdateCanvases();
        // Rows take the full inner width, 200 - 5 - 5 = 190.
        Assert.Equal(new Rect(5, 500 - 5 - 40, 190, 40), a.GetScreenRect());
        // B has no layout element: its label's 18 characters need 90 of the 190, so one line of 12
        // sets the row's height.
        Assert.Equal(new Rect(5, 500 - 5 - 40 - 10 - 12, 190, 12), b.GetScreenRect());
        Assert.Equal(5 + 40 + 10 + 12 + 5, v.preferredHeight, 3);
    }

    [Fact]
    public void HorizontalGroupLaysOutFromTheLeftAndSharesSpareWidthByFlexibility()
    {
        StartUI();
        var rt = Rect("Row", canvas.transform, 0, 0, 300, 50);
        var h = With<HorizontalLayoutGroup>(rt);
        h.spacing = 10; h.padding = new RectOffset(5, 5, 5, 5);
        h.childForceExpandWidth = false;
        var a = Rect("A", rt, 0, 0, 1, 1);
        With<LayoutElement>(a).preferredWidth = 40;
        var b = Rect("B", rt, 0, 0, 1, 1);
        var le = With<LayoutElement>(b); le.preferredWidth = 60;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(5, 5, 40, 40), a.GetScreenRect());
        // B starts after the padding, A and the spacing: 5 + 40 + 10 = 55.
        Assert.Equal(new Rect(55, 5, 60, 40), b.GetScreenRect());

        le.flexibleWidth = 1; // B takes the 175 left over
        Canvas.ForceUpdateCanvases();
        // Of the 300, padding takes 10, A 40 and the spacing 10, so B ends up 240 wide with its
        // preferred 60 included.
        Assert.Equal(new Rect(55, 5, 240, 40), b.GetScreenRect());
    }

    [Fact]
    public void ALogViewRebuiltAtOnceStaysAtTheBottomAsRowsArrive()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 0, 0, 300, 200);
        With<Image>(viewRt);
        With<RectMask>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        scroll.horizontal = false;
        scroll.inertia = false;
        var content = Rect("Content", viewRt, 0, 0, 300, 0);
        // Stretched to the view's width and hung from its top edge. The fitter sets the height, so
        // the content grows downward as rows arrive.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0, 1);
        content.sizeDelta = Vector2.Zero; content.anchoredPosition = Vector2.Zero;
        var list = With<VerticalLayoutGroup>(content);
        list.childForceExpandHeight = false;
        With<ContentSizeFitter>(content).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        Host.Step();

        for (int i = 0; i < 12; i++)
        {
            var row = Rect("Row" + i, content, 0, 0, 1, 1);
            With<LayoutElement>(row).preferredHeight = 40;
            // The rebuild must come before the scroll position is set: position 0 depends on the
            // content's height, which has to include the new row. Up to five rows of 40 fit in the
            // view of 200; from the sixth on, the content must move up.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            scroll.verticalNormalizedPosition = 0;
            Host.Step();
        }
        Assert.Equal(480, content.rect.height, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0, content.GetScreenRect().y, 3); // the last row sits at the view's bottom
        var last = (RectTransform)content.GetChild(11);
        Assert.Equal(new Rect(0, 0, 300, 40), last.GetScreenRect());
    }
}
