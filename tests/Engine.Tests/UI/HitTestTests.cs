using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests : UITestBase
{
    [Fact]
    public void TopMostTargetWinsBySiblingOrderThenCanvasSorting()
    {
        StartUI();
        var log = new List<string>();
        var under = MakeButton("Under", canvas.transform, 100, 100, 200, 200, log);
        var over = MakeButton("Over", canvas.transform, 150, 150, 200, 200, log);
        var hits = EventSystem.RaycastAll(new Vector2(200, 200));
        Assert.Equal(new[] { "Over", "Under" }, hits.Select(h => h.sceneObject!.name));

        // a canvas sorted above wins even over a later sibling of a lower canvas
        var top = MakeCanvas("Top", 5);
        MakeButton("OnTop", top.transform, 180, 180, 50, 50, log);
        Assert.Equal("OnTop", EventSystem.RaycastAll(new Vector2(200, 200))[0].sceneObject!.name);

        // changing sibling order changes the winner
        top.sceneObject.SetActive(false);
        under.transform.SetAsLastSibling();
        Assert.Equal("Under", EventSystem.RaycastAll(new Vector2(200, 200))[0].sceneObject!.name);

        Tap(200, 200);
        Assert.Equal(new[] { "Under.click" }, log);
        Assert.True(events.IsPointerOverUI(-1));
        MoveTo(1000, 600);
        Assert.False(events.IsPointerOverUI(-1));
    }

    [Fact]
    public void AGraphicDestroyedAfterTheHitReadsAsGone()
    {
        StartUI();
        var button = MakeButton("Gone", canvas.transform, 100, 100, 200, 200, new List<string>());
        var image = button.sceneObject.GetComponent<Image>()!;
        var hit = EventSystem.RaycastAll(new Vector2(200, 200))[0];
        Assert.True(hit.isValid);
        Assert.Equal("Gone", hit.ToString());

        EngineObject.DestroyImmediate(button.sceneObject);
        Assert.False(hit.isValid);
        Assert.Equal("(none)", hit.ToString());
        // its rectangle reads as null too: no canvas, no hit
        Assert.True(image.canvas == null);
        Assert.False(image.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void RaycastTargetOffAndNonBlockingGroupsLetThePointerThrough()
    {
        StartUI();
        var log = new List<string>();
        MakeButton("Back", canvas.transform, 0, 0, 400, 400, log);
        var decor = Rect("Decor", canvas.transform, 0, 0, 400, 400);
        With<Image>(decor).raycastTarget = false;
        Assert.Equal("Back", EventSystem.RaycastAll(new Vector2(50, 50))[0].sceneObject!.name);

        var group = Rect("Group", canvas.transform, 0, 0, 400, 400);
        var g = With<CanvasGroup>(group);
        MakeButton("Front", group, 0, 0, 400, 400, log);
        Assert.Equal("Front", EventSystem.RaycastAll(new Vector2(50, 50))[0].sceneObject!.name);
        g.blocksRaycasts = false;
        Assert.Equal(new[] { "Back" }, EventSystem.RaycastAll(new Vector2(50, 50)).Select(h => h.sceneObject!.name));
        Tap(50, 50);
        Assert.Equal(new[] { "Back.click" }, log);

        // a group that forbids interaction still catches the pointer but its button does not click
        g.blocksRaycasts = true;
        g.interactable = false;
        Tap(50, 50);
        Assert.Equal(new[] { "Back.click" }, log);
    }

    [Fact]
    public void TheClippedOutPartOfAScrolledItemIsNotHit()
    {
        StartUI();
        var log = new List<string>();
        var view = Rect("View", canvas.transform, 100, 100, 300, 200);
        With<Image>(view);
        With<RectMask>(view);
        var scroll = With<ScrollRect>(view);
        scroll.horizontal = false;
        scroll.inertia = false;
        // content hangs from the view's top: screen y -300..300 while showing its top
        var content = Rect("Content", view, 0, 0, 300, 600);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var item = MakeButton("Item", content, 0, 450, 300, 100, log); // screen y 150..250
        Assert.Equal("Item", EventSystem.RaycastAll(new Vector2(200, 240))[0].sceneObject!.name);

        // scrolled by 100 the item sits across the view's top edge: screen y 250..350, view is 100..300
        scroll.verticalNormalizedPosition = 0.75f;
        Assert.Equal(new Rect(100, 250, 300, 100), item.GetComponent<RectTransform>()!.GetScreenRect());
        Assert.Equal("Item", EventSystem.RaycastAll(new Vector2(200, 275))[0].sceneObject!.name);
        Assert.DoesNotContain(EventSystem.RaycastAll(new Vector2(200, 325)), h => h.sceneObject!.name == "Item");
        Tap(200, 325);
        Assert.Empty(log);
        Tap(200, 275);
        Assert.Equal(new[] { "Item.click" }, log);

        // nothing outside the mask is drawn either: the draw list clips the content
        var list = Engine.Rendering.UiDrawList.Build();
        Assert.Contains(list.commands, c => c.kind == Engine.Rendering.UiCommandKind.PushClip && c.rect == new Rect(100, 100, 300, 200));
    }

    [Fact]
    public void ARotatedGraphicIsHitInsideItsTurnedRectangleOnly()
    {
        StartUI();
        var rt = Rect("Turned", canvas.transform, 200, 200, 200, 40);
        rt.pivot = new Vector2(0.5f, 0.5f); // turns about (200, 200)
        rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        With<Image>(rt);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float d = 100 / MathF.Sqrt(2), e = 20 / MathF.Sqrt(2);
        Assert.Equal(200 - d + e, corners[0].X, 3); // bottom-left corner turned up to the left
        Assert.Equal(200 - d - e, corners[0].Y, 3);
        Assert.NotEmpty(EventSystem.RaycastAll(new Vector2(250, 250)));   // on the diagonal
        Assert.Empty(EventSystem.RaycastAll(new Vector2(250, 150)));      // inside the bounding box, off the rectangle
    }

    [Fact]
    public void A_pointer_held_over_the_world_costs_the_event_system_nothing_a_frame()
    {
        StartUI();
        var log = new List<string>();
        MakeButton("B", canvas.transform, 0, 0, 100, 100, log);
        Host.Step();
        // Held off the button (as a finger held on the ground steers a ride): one touch every frame.
        Host.Input.SetMouse(new Vector2(700, 400), true);
        Host.Step(5);
        Assert.Equal(1, Engine.Input.touchCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Host.Input.mousePosition = new Vector2(700 + i, 400);
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(events.IsPointerOverUI());
    }
}
