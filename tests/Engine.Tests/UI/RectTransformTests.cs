/*
 * Checks how anchors, pivot, offsets, canvas scale and local scale turn into screen rectangles,
 * with y growing upward from the bottom-left corner. The RectTransform tests build a small
 * hierarchy under the canvas from StartUI, set the layout values and read the result back through
 * GetScreenRect or GetScreenCorners. The last test needs no scene and asks CanvasScaler for its
 * scale directly.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UITestBase
{
    // parent 400 × 200 at the screen's bottom-left; child values; expected screen rectangle (x, y, w, h)
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 30f, 10f, 20f, 50f, 30f)]       // bottom-left anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 50f, 30f, 340f, 150f, 50f, 30f)]  // top-right anchor and pivot
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 50f, 30f, 10f, 150f, 50f, 30f)]    // top-left anchor and pivot
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 20f, 50f, 30f, 340f, 20f, 50f, 30f)]    // bottom-right anchor and pivot
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 50f, 30f, 375f, 185f, 50f, 30f)]  // centred on the top-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 150f, 80f, 100f, 40f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 200f)]     // stretch fills the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 380f, 160f)] // stretch with a 10/20 margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 50f, 0f, 145f, 400f, 50f)]    // top strip
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 100f, 0f, 60f, 60f, 40f, 0f, 60f, 60f)]      // pivot on the right edge
    public void AnchorsPivotsAndStretch(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float apX, float apY, float sdX, float sdY, float x, float y, float w, float h)
    {
        StartUI();
        var parent = Rect("Parent", canvas.transform, 0, 0, 400, 200);
        var o = new SceneObject("Child", typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        // Passing false keeps the local values instead of the world position, so the parent's
        // placement does not leak into the anchored values.
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(aminX, aminY); rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pX, pY);
        rt.anchoredPosition = new Vector2(apX, apY);
        rt.sizeDelta = new Vector2(sdX, sdY);
        // The size is the anchor span times the parent's size, plus sizeDelta; the pivot point
        // then sits at anchoredPosition from the anchors. In the second row, x = 400 - 10 - 50 =
        // 340 and y = 200 - 20 - 30 = 150. In the stretched row with sizeDelta -20, the width is
        // 400 - 20 = 380, centred, so x = 10.
        var r = rt.GetScreenRect();
        Assert.Equal(x, r.x, 3); Assert.Equal(y, r.y, 3); Assert.Equal(w, r.width, 3); Assert.Equal(h, r.height, 3);
    }

    [Fact]
    public void OffsetsAndParentResizeKeepAnchoredValues()
    {
        StartUI();
        var parent = Rect("Parent", canvas.transform, 0, 0, 400, 200);
        var child = Rect("Child", parent, 0, 0, 10, 10);
        child.anchorMin = Vector2.Zero; child.anchorMax = Vector2.One; child.pivot = new Vector2(0.5f, 0.5f);
        // With stretched anchors the offsets are distances from the parent's corners: the width is
        // 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140. After the resize the same
        // margins give 560 and 240.
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 360, 140), child.GetScreenRect());
        parent.sizeDelta = new Vector2(600, 300); // stretched child follows
        Assert.Equal(new Rect(10, 20, 560, 240), child.GetScreenRect());
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
    }

    [Fact]
    public void NestedRectsUnderAScaledCanvasHaveScreenCornersFromTheBottomLeft()
    {
        StartUI(1920, 1080);
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        // The scale is brought up to date here without running a frame; the checks below read it
        // at once. Width and height both give 1.5 (1920/1280 and 1080/720), so the match value has
        // no influence.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1.5f, canvas.scaleFactor, 4);
        var root = (RectTransform)canvas.transform;
        // The root is measured in canvas units, so 1920 × 1080 pixels at scale 1.5 read as 1280 ×
        // 720.
        Assert.Equal(new Vector2(1280, 720), root.rect.size);

        // a panel in the top-right corner, 200 × 100 canvas units, 20 units in from the edges
        var panel = new SceneObject("Panel", typeof(RectTransform));
        var prt = (RectTransform)panel.transform;
        prt.SetParent(root, false);
        prt.anchorMin = prt.anchorMax = prt.pivot = Vector2.One;
        prt.anchoredPosition = new Vector2(-20, -20);
        prt.sizeDelta = new Vector2(200, 100);
        // a child centred in it, half its size, scaled 2 × on x
        var child = new SceneObject("Child", typeof(RectTransform));
        var crt = (RectTransform)child.transform;
        crt.SetParent(prt, false);
        crt.sizeDelta = new Vector2(100, 50);
        crt.localScale = new Vector3(2, 1, 1);

        // Canvas units are multiplied by 1.5: the margin of 20 becomes 30 pixels and the panel 300
        // × 150.
        var c = prt.GetScreenCorners();
        Assert.Equal(new Vector2(1920 - 30 - 300, 1080 - 30 - 150), c[0]); // bottom-left
        Assert.Equal(new Vector2(1920 - 30, 1080 - 30), c[2]);               // top-right
        // The child sets no anchors or pivot and lands in the middle of the panel, at x 1740. Its
        // width is 100 × 2 × 1.5 = 300, so it starts at 1590.
        var inner = crt.GetScreenRect();
        Assert.Equal(1920 - 30 - 150 - 150, inner.x, 3); // centre at panel centre, 200 × 75 screen pixels... scaled
        Assert.Equal(300, inner.width, 3);
        Assert.Equal(75, inner.height, 3);

        // moving the transform directly moves the anchored position with it
        prt.position += new Vector3(-15, 0, 0);
        // The position is in screen pixels: 15 pixels to the left are 10 canvas units, which takes
        // x from -20 to -30.
        Assert.Equal(new Vector2(-30, -20), prt.anchoredPosition);
    }

    [Fact]
    public void ConstantPixelSizeAndLogBlendOfTheScaler()
    {
        // The width ratio is 1600/800 = 2 and the height ratio 600/600 = 1. A match of 0 takes the
        // first and 1 the second.
        var s = new CanvasScaler { uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize, referenceResolution = new Vector2(800, 600) };
        s.matchWidthOrHeight = 0; Assert.Equal(2f, s.ComputeScale(1600, 600), 4);
        s.matchWidthOrHeight = 1; Assert.Equal(1f, s.ComputeScale(1600, 600), 4);
        // The blend is made on logarithms, so halfway between 2 and 1 is 2^0.5, about 1.414, and
        // not the average 1.5.
        s.matchWidthOrHeight = 0.5f; Assert.Equal(MathF.Sqrt(2), s.ComputeScale(1600, 600), 4);
        // In this mode the fixed factor is returned, whatever the screen size and reference
        // resolution.
        s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize; s.scaleFactor = 1.25f;
        Assert.Equal(1.25f, s.ComputeScale(1600, 600), 4);
    }
}
