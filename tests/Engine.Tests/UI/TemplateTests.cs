/*
 * Clones live widgets with EngineObject.Instantiate and checks what a copy carries over: its
 * layout values, click listeners and toggle group, while later state changes stay separate.
 * Expected rectangles are in screen pixels, measured from the bottom left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TemplateTests : UITestBase
{
    [Fact]
    public void ClonedWidgetsKeepTheirRectanglesAndWorkUnderANewParent()
    {
        StartUI();
        var log = new List<string>();
        var panelA = Rect("A", canvas.transform, 0, 0, 400, 400);
        var panelB = Rect("B", canvas.transform, 600, 100, 400, 400);
        var template = MakeButton("Item", panelA, 0, 0, 10, 10, log);
        var trt = (RectTransform)template.transform;
        // With anchors and pivot at the top right, the offset counts from the parent's top-right
        // corner, so the same (-10, -20) puts the right edge at 390 in panel A and at 990 in panel
        // B.
        trt.anchorMin = trt.anchorMax = trt.pivot = Vector2.One;
        trt.anchoredPosition = new Vector2(-10, -20);
        trt.sizeDelta = new Vector2(120, 60);

        var copy = EngineObject.Instantiate(template, panelB);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(-10, -20), crt.anchoredPosition);
        Assert.Equal(new Rect(600 + 400 - 10 - 120, 100 + 400 - 20 - 60, 120, 60), crt.GetScreenRect());
        Assert.Equal(new Rect(400 - 10 - 120, 400 - 20 - 60, 120, 60), trt.GetScreenRect());

        var c = crt.GetScreenRect().center;
        Tap(c.X, c.Y);
        Assert.Equal(new[] { "Item.click" }, log); // the copied click list
        copy.interactable = false;
        Assert.True(template.interactable);
        // The copy is now disabled, so this tap must leave the log at one entry.
        Tap(c.X, c.Y);
        Assert.Single(log);
    }

    [Fact]
    public void ClonedTogglesJoinTheGroupOfTheTemplate()
    {
        StartUI();
        var groupRt = Rect("Group", canvas.transform, 0, 0, 500, 100);
        var group = With<ToggleGroup>(groupRt);
        var rt = Rect("T0", groupRt, 0, 0, 50, 50);
        With<Image>(rt);
        var t0 = With<Toggle>(rt);
        t0.group = group;
        var t1 = EngineObject.Instantiate(t0, groupRt);
        ((RectTransform)t1.transform).anchoredPosition = new Vector2(100, 0);
        Assert.Same(group, t1.group);
        t0.isOn = true;
        t1.isOn = true;
        // Turning t1 on can switch t0 off only through the group they share.
        Assert.False(t0.isOn);
    }
}
