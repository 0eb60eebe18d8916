/*
 * Draws a painted truck through the real rendering backend in a hidden window and checks the
 * colour that comes out. The test sets up the host and the car content, renders the hood into a
 * small texture, reads it back and compares the middle pixel with the palette entry. Lighting
 * changes the brightness, so the order of the colour channels is compared and not their values.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>A car's body drawn in a real window takes its colour from the palette texture at its point.</summary>
public sealed class CarPaintWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vexa-car-window").FullName;

    /// <summary>
    /// The window and host are locals of the test and are already disposed when this runs. A folder
    /// that cannot be deleted because of an IOException is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [DisplayTheory]
    [InlineData(CustomizationItem.COLOR.VIOLET)]
    [InlineData(CustomizationItem.COLOR.GREEN_BRIGHT)]
    public void A_painted_body_draws_in_its_palette_colour(CustomizationItem.COLOR colour)
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        // Declared after the backend it uses, so the host is disposed first and the window after
        // it.
        using var host = new EngineHost(new EngineHostOptions { DataPath = folder, ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        VexaWORKS.SavedData.Init();
        CarContent.Register();
        GameplaySceneKit.BuildSun();
        var car = EngineObject.Instantiate(Resources.Load<CarModel>(CarContent.TemplatePath(CarModel.CAR_MODEL.TRUCK))!);
        car.SetColor(colour);

        // Straight down onto the truck's hood, which fills the view.
        var rt = new RenderTexture(32, 32);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 0.12f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = EColor.black;
        cam.transform.position = new Vector3(0, 5, 0.64f);
        cam.transform.rotation = Mathx.Euler(90, 0, 0);
        host.Step(2);

        // ReadPixels copies from the active render texture, so it is set after the frames are
        // drawn and cleared once they are read.
        RenderTexture.active = rt;
        var tex = new Texture2D(rt.width, rt.height);
        tex.ReadPixels(new Engine.Rect(0, 0, rt.width, rt.height), 0, 0);
        RenderTexture.active = null;
        var p = tex.GetPixel(16, 16);
        var want = CarContent.palette.Single(c => c.colour == colour).rgb;
        // Lit, so darker or lighter than the paint, but the same hue: the channels keep their order.
        var order = new[] { want.r, want.g, want.b }.Select((v, i) => (v, i)).OrderBy(x => x.v).Select(x => x.i).ToArray();
        // The result is the channel indexes from darkest to brightest: (0.2, 0.7, 0.4) becomes 0,
        // 2, 1. Equal channels keep their r, g, b order because OrderBy is stable.
        var got = new[] { p.r, p.g, p.b }.Select((v, i) => (v, i)).OrderBy(x => x.v).Select(x => x.i).ToArray();
        Assert.Equal(order, got);
        // A black background pixel would give the order 0, 1, 2, which some paints share, so the
        // sum makes sure that a lit surface was hit.
        Assert.True(p.r + p.g + p.b > 0.6f, "the body is lit: " + p);
    }
}
