/*
 * Pins the order in which active canvases are painted: camera canvases first, then overlays, each
 * group by rising sorting order.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawOrderTests : UITestBase
{
    [Fact]
    public void Camera_canvases_come_before_overlays_by_sorting_order_and_equal_keys_keep_creation_order()
    {
        StartUI(); // "Canvas": overlay, order 0
        MakeCanvas("OverlayHigh", 5);
        MakeCanvas("OverlayLow", -3);
        MakeCanvas("OverlayTie", 0);
        // The higher order is created first, so creation order alone would give the wrong answer;
        // CamTie then shares its key.
        MakeCanvas("CamLate", 2, RenderMode.ScreenSpaceCamera);
        MakeCanvas("CamEarly", 1, RenderMode.ScreenSpaceCamera);
        MakeCanvas("CamTie", 2, RenderMode.ScreenSpaceCamera);
        // At -10 it would lead the overlays if inactive canvases were not left out.
        var hidden = MakeCanvas("Hidden", -10);
        hidden.sceneObject.SetActive(false);

        var expected = new[] { "CamEarly", "CamLate", "CamTie", "OverlayLow", "Canvas", "OverlayTie", "OverlayHigh" };
        Assert.Equal(expected, UIPass.DrawOrder().Select(c => c.sceneObject.name));

        // Asked again (the reused buffers), the answer is the same.
        Assert.Equal(expected, UIPass.DrawOrder().Select(c => c.sceneObject.name));
    }
}
