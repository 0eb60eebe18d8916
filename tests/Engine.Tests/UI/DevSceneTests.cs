/*
 * Runs the widget demo scene on a host and checks it as a whole: no logged errors, the expected
 * kinds of draw command and widget, and everything within a 1920 by 1080 screen. Register has to
 * come before StartHost, which opens the scene by its build index, and a few frames pass before
 * the draw list is read. At the end the play button is pressed with simulated mouse input.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DevSceneTests : Engine.Tests.Core.EngineTestBase
{
    [Fact]
    public void DevSceneBuildsEveryWidgetAndDrawsWithoutErrors()
    {
        UIDevScene.Register();
        StartHost(UIDevScene.BuildIndex);
        Host.SetScreenSize(1920, 1080);
        Host.Step(3);
        var list = UiDrawList.Build();
        Assert.Empty(errors);
        Assert.True(list.count > 100, list.count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(list.commands, c => c.kind == UiCommandKind.Text && c.text == "VexaWORKS UI widgets");
        Assert.Contains(list.commands, c => c.kind == UiCommandKind.NineSlice);
        Assert.Contains(list.commands, c => c.kind == UiCommandKind.PushClip);
        Assert.Contains(list.commands, c => c.texture is RenderTexture);
        // Types are compared exactly, so a subclass does not stand in for a listed widget.
        foreach (var t in new[] { typeof(Button), typeof(Toggle), typeof(Slider), typeof(ScrollRect), typeof(Dropdown), typeof(InputField), typeof(RawImage), typeof(GridLayoutGroup) })
            Assert.Contains(EngineObject.FindObjectsOfType<Component>(), c => c.GetType() == t);

        // every widget fits on the screen
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            // The scroll view's own graphic carries the ScrollRect itself and is still checked;
            // only graphics below it are skipped.
            if (g.GetComponentInParent<ScrollRect>() != null && g.GetComponent<ScrollRect>() == null) continue; // list rows scroll out of view
            var r = g.rectTransform!.GetScreenRect();
            Assert.True(r.xMin >= -0.5f && r.xMax <= 1920.5f && r.yMin >= -0.5f && r.yMax <= 1080.5f, g.name + " " + r);
        }

        // the play button reports its press in the status line
        var play = SceneObject.Find("Play Button")!;
        var c = play.GetComponent<RectTransform>()!.GetScreenRect().center;
        // Press and release go into separate frames, so the input code sees the button down and
        // then up at the same spot.
        Host.Input.SetMouse(c, true); Host.Step();
        Host.Input.mouseButtons[0] = false; Host.Step();
        Assert.Equal("Play pressed", SceneObject.Find("Status")!.GetComponent<Label>()!.text);
    }
}
