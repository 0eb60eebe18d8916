/*
 * Feeds simulated mouse, wheel and second-finger input through the test host and checks which
 * events reach UI objects, in what order, and how far scroll views move. Tests that check order
 * place recorders with Recorder, which all write "name.event" entries into the shared log, so one
 * list shows the order across objects. Tests about clicks use MakeButton with a separate clicks
 * list. StartUI comes first in each test, because the canvas it prepares is the parent of
 * everything placed afterwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventOrderTests : UITestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the log starts empty without any
    /// clean-up.
    /// </summary>
    List<string> log = new();

    /// <summary>
    /// The Image gives the rectangle something for the pointer to hit. Handing over the shared
    /// list, not a new one, is what keeps events of several recorders in sequence.
    /// </summary>
    EventRecorder Recorder(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = Rect(name, parent, x, y, w, h);
        With<Image>(rt);
        var r = With<EventRecorder>(rt);
        r.log = log;
        return r;
    }

    [Fact]
    public void TapGivesEnterDownUpClick()
    {
        StartUI();
        Recorder("B", canvas.transform, 100, 100, 100, 100);
        MoveTo(150, 150);
        Down(150, 150);
        Up();
        MoveTo(500, 500);
        Assert.Equal(new[] { "B.enter", "B.down", "B.up", "B.click", "B.exit" }, log);
    }

    /// <summary>
    /// Two seconds pass between press and release, yet the click still comes: holding does not
    /// cancel it, and without movement no drag begins. No exit is logged because the pointer stays
    /// over B.
    /// </summary>
    [Fact]
    public void LongPressStillClicksWithoutDragEvents()
    {
        StartUI();
        Recorder("B", canvas.transform, 100, 100, 100, 100);
        Down(150, 150);
        Host.StepSeconds(2);
        Up();
        Assert.Equal(new[] { "B.enter", "B.down", "B.up", "B.click" }, log);
    }

    [Fact]
    public void DragThatStartsOnAButtonDoesNotClickIt()
    {
        StartUI();
        var clicks = new List<string>();
        var button = MakeButton("Button", canvas.transform, 100, 100, 300, 100, clicks);
        var onButton = button.sceneObject.AddComponent<EventRecorder>()!;
        onButton.log = log;
        Recorder("R", canvas.transform, 500, 100, 100, 100);
        // The pointer goes from x 150 to 190 in four steps of 10, inside the button's 100..400.
        // One step is already enough to begin the drag, so beginDrag and the first drag both come
        // from it, giving four drag entries.
        DragBy(150, 150, 40, 0, 4); // ends still over the button
        Assert.Empty(clicks);
        Assert.Equal("Button.enter Button.down Button.beginDrag Button.drag Button.drag Button.drag Button.drag Button.up Button.endDrag", string.Join(" ", log));
        // Only the recorder goes; the button stays for the last check. The pointer is then moved
        // off both objects before the log is cleared, so the next drag starts with a fresh
        // R.enter.
        EngineObject.DestroyImmediate(onButton);
        MoveTo(900, 600);
        log.Clear();

        DragBy(520, 120, 30, 0, 3);
        Assert.Equal(new[] { "R.enter", "R.down", "R.beginDrag", "R.drag", "R.drag", "R.drag", "R.up", "R.endDrag" }, log.ToArray()[0..]);
        // a small wobble under the threshold is still a tap
        DragBy(150, 150, 5, 3, 2);
        Assert.Equal(new[] { "Button.click" }, clicks);
    }

    [Fact]
    public void TenPixelDragInAScrollViewScrollsAndDoesNotClickTheItem()
    {
        StartUI();
        var clicks = new List<string>();
        var viewRt = Rect("View", canvas.transform, 100, 100, 300, 200);
        With<Image>(viewRt);
        With<RectMask>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        var content = Rect("Content", viewRt, 0, 0, 300, 600);
        // The content hangs from the view's top-left corner, so an anchored Y of 0 shows its top
        // and a growing Y scrolls down. The item then covers screen y 200..300, where both the
        // drag and the tap land.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        MakeButton("Item", content, 0, 500, 300, 100, clicks);
        Host.Step();
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);

        DragBy(200, 250, 0, 10, 2);
        Assert.Empty(clicks);
        Assert.Equal(10, content.anchoredPosition.Y, 3);
        // Content of 600 in a view of 200 leaves 400 to scroll, so 10 pixels bring the position
        // from 1 to 0.975. The whole drag counts, including the part before the threshold was
        // passed.
        Assert.Equal(1 - 10f / 400, scroll.verticalNormalizedPosition, 3);

        Tap(200, 250);
        Assert.Equal(new[] { "Item.click" }, clicks);
    }

    [Fact]
    public void SecondFingerIsItsOwnPointer()
    {
        StartUI();
        Recorder("A", canvas.transform, 0, 0, 100, 100);
        Recorder("B", canvas.transform, 300, 0, 100, 100);
        Host.Input.SetMouse(new Vector2(50, 50), true);
        Host.Input.secondFinger = new Vector2(350, 50);
        Host.Step();
        Assert.True(events.IsPointerOverUI(1));
        // Lifting the finger ends pointer 1, so B gets an exit right after its click, while the
        // mouse is still held on A. A gets no exit, as the mouse stays over it after release.
        Host.Input.secondFinger = null;
        Host.Step();
        Host.Input.mouseButtons[0] = false;
        Host.Step();
        Assert.Equal(new[] { "A.enter", "A.down", "B.enter", "B.down", "B.up", "B.click", "B.exit", "A.up", "A.click" }, log);
        Assert.False(events.IsPointerOverUI(1));
    }

    [Fact]
    public void ATouchDragScrollsLikeTheMouse()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 100, 100, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        scroll.horizontal = false;
        scroll.inertia = false;
        var content = Rect("Content", viewRt, 0, -400, 300, 600); // showing the top
        scroll.content = content;
        Host.Step();
        // The first position is the press; the next two move the finger by 30 each, which gives
        // the 60 checked below.
        foreach (var y in new[] { 200f, 230f, 260f })
        {
            Host.Input.secondFinger = new Vector2(200, y);
            Host.Step();
        }
        Host.Input.secondFinger = null;
        Host.Step();
        Assert.Equal(-400 + 60, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void WheelScrollsTheViewUnderThePointer()
    {
        StartUI();
        var viewRt = Rect("View", canvas.transform, 100, 100, 300, 200);
        With<Image>(viewRt);
        var scroll = With<ScrollRect>(viewRt);
        With<EventRecorder>(viewRt).log = log;
        var content = Rect("Content", viewRt, 0, -400, 300, 600); // showing the top
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        Host.Input.mousePosition = new Vector2(200, 200);
        // Two units of wheel move the content by 60, or 30 per unit. The later delta of 50 would
        // move it 1500 the other way, so only the clamp can stop it at -400.
        Host.Input.mouseScrollDelta = new Vector2(0, -2); // wheel towards the user: further down the list
        Host.Step();
        Assert.Equal(-400 + 60, content.anchoredPosition.Y, 3);
        Assert.Equal(new[] { "View.enter", "View.scroll" }, log);
        Host.Input.mouseScrollDelta = new Vector2(0, 50);
        Host.Step();
        Assert.Equal(-400, content.anchoredPosition.Y, 3); // clamped at the top
    }
}
