/*
 * Checks where canvases of each render mode end up and whether taps reach them: overlays measured
 * in pixels, canvases held in front of a camera, and canvases standing in the world. Each test
 * calls StartUI first, then builds elements with the inherited helpers and compares world
 * positions with screen pixels or sends a tap through them. Host.Step runs a frame where the
 * result depends on one. The last test covers a view that films a 3D object into a texture.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasModeTests : UITestBase
{
    [Fact]
    public void OverlayPositionsArePixels()
    {
        StartUI();
        var rt = Rect("Target", canvas.transform, 100, 50, 120, 40);
        // With the pivot at the centre, position names the middle of the rectangle: 120 by 40
        // around (100, 50) spans x 40 to 160 and y 30 to 70.
        rt.pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector3(100, 50, 0), rt.position); // the pivot moved, the anchored position stayed
        rt.anchoredPosition = new Vector2(160, 70);
        Assert.Equal(new Vector3(160, 70, 0), rt.position);
    }

    [Fact]
    public void CameraCanvasFillsTheViewAtItsPlaneDistanceAndMapsBackToPixels()
    {
        StartUI();
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>()!;
        camObj.transform.position = new Vector3(0, 10, -20);
        cam.fieldOfView = 60;
        var hud = MakeCanvas("Hud", 0, RenderMode.ScreenSpaceCamera);
        hud.worldCamera = cam;
        hud.planeDistance = 5;
        // Places the canvas for its new camera and distance at once, without waiting for a frame.
        hud.UpdateRoot();

        var root = (RectTransform)hud.transform;
        Assert.Equal(new Vector3(0, 10, -15), root.position); // 5 in front of the camera
        var corner = Rect("Corner", hud.transform, 0, 0, 100, 100);
        // Corner 0 is the lower left and corner 2 the upper right. They pass through the camera's
        // projection, so they are compared to one decimal instead of exactly.
        var c = corner.GetScreenCorners();
        Assert.Equal(0, c[0].X, 1); Assert.Equal(0, c[0].Y, 1);
        Assert.Equal(100, c[2].X, 1); Assert.Equal(100, c[2].Y, 1);
        // its world position is in front of the camera, so 3D objects can sit among HUD elements
        Assert.Equal(-15, corner.position.Z, 3);

        var log = new List<string>();
        MakeButton("B", hud.transform, 200, 200, 100, 100, log);
        Tap(250, 250);
        Assert.Equal(new[] { "B.click" }, log);
    }

    [Fact]
    public void WorldCanvasIsHitThroughTheMainCamera()
    {
        StartUI();
        // The world canvas below is given no camera of its own, so the tag is what lets the tap
        // find this one.
        var camObj = new SceneObject("Main") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0, 0, -10);
        var world = MakeCanvas("World", 0, RenderMode.WorldSpace);
        var rt = (RectTransform)world.transform;
        rt.sizeDelta = new Vector2(400, 400);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f); // 4 × 4 world units at the origin
        var log = new List<string>();
        var b = MakeButton("Sign", world.transform, 0, 0, 400, 400, log);
        var brt = (RectTransform)b.transform;
        // Anchors from zero to one with no extra size stretch the button over the whole canvas,
        // whatever size it was made with.
        brt.anchorMin = Vector2.Zero; brt.anchorMax = Vector2.One; brt.sizeDelta = Vector2.Zero; brt.anchoredPosition = Vector2.Zero;
        Tap(640, 360); // the screen centre looks at the origin
        Assert.Equal(new[] { "Sign.click" }, log);
        // The ray through this corner pixel passes beside the sign, so the log keeps its single
        // click.
        Tap(10, 10);
        Assert.Single(log);
    }

    [Fact]
    public void AWorldCanvasMovedByCodeStaysWhereItWasPutFrameAfterFrame()
    {
        StartUI();
        var world = MakeCanvas("Card", 0, RenderMode.WorldSpace);
        ((RectTransform)world.transform).sizeDelta = new Vector2(260, 110);
        Host.Step();
        // Copied after a frame has run, so the loop tests both a fresh canvas and a clone of one
        // that has already been updated.
        var copy = EngineObject.Instantiate(world.sceneObject);
        foreach (var o in new[] { world.sceneObject, copy })
        {
            o.transform.position = new Vector3(-11.5f, 2, -7.5f);
            Host.Step();
            // The second step catches a position that is only overwritten on a later frame; the
            // comparison is exact, so slow drift fails as well.
            Host.Step();
            Assert.Equal(new Vector3(-11.5f, 2, -7.5f), o.transform.position);
        }
    }

    [Fact]
    public void ModelViewFilmsTheObjectIntoARenderTextureOnARawImage()
    {
        StartUI();
        var raw = With<RawImage>(Rect("Portrait", canvas.transform, 0, 0, 200, 200));
        var model = new SceneObject("Head");
        model.AddComponent<MeshFilter>()!.sharedMesh = MeshGenerator.Sphere(1f);
        model.AddComponent<MeshRenderer>();
        model.transform.position = new Vector3(50, 0, 0);

        var view = UIModelView.Show(raw, model, 128, 128, layer: 5);
        Assert.Same(view.texture, raw.texture);
        Assert.True(view.texture!.IsCreated());
        // The mask has only the bit of layer 5 set, and the model is moved to that layer, so the
        // camera films nothing from other layers.
        Assert.Equal(1 << 5, view.viewCamera!.cullingMask);
        Assert.Equal(5, model.layer);
        var toModel = Vector3.Normalize(model.transform.position - view.viewCamera.transform.position);
        // The dot product of two unit vectors is the cosine of their angle; above 0.999 the camera
        // points within about 2.6 degrees of the model.
        Assert.True(Vector3.Dot(toModel, view.viewCamera.transform.forward) > 0.999f);
        var screen = view.viewCamera.WorldToScreenPoint(model.transform.position);
        // The texture is 128 pixels on each side, so its middle is at 64.
        Assert.Equal(64, screen.X, 1); Assert.Equal(64, screen.Y, 1);

        var cam = view.viewCamera;
        EngineObject.Destroy(view);
        Host.Step();
        // The variable still holds a reference, so Assert.Null would fail; the engine's own
        // equality operator reports a destroyed object as null.
        Assert.True(cam == null);
        Assert.Null(raw.texture);
    }
}
