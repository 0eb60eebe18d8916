using System.Numerics;
using Engine;
using Engine.Rendering;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>Real window in this process (a hidden raylib window on the X display).</summary>
public sealed class WindowTests
{
    [DisplayFact]
    public void Camera_into_a_render_texture_reads_back_red_where_the_box_is()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var rt = new RenderTexture(64, 48);
        var camObj = new SceneObject("Photo Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = EColor.Hex("8ED6F5");
        camObj.transform.position = new Vector3(0, 0, -5);
        var box = new SceneObject("Red Box");
        box.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { color = EColor.red };
        box.transform.position = new Vector3(-1.2f, 0, 0);   // left of centre: orientation matters

        host.Step();

        RenderTexture.active = rt;
        var tex = new Texture2D(64, 48);
        tex.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
        RenderTexture.active = null;
        var boxPixel = (Color32)tex.GetPixel(21, 24);
        Assert.True(boxPixel.r > 240 && boxPixel.g < 15 && boxPixel.b < 15, "box pixel " + boxPixel);
        var right = (Color32)tex.GetPixel(48, 24);
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), right);
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), (Color32)tex.GetPixel(21, 46)); // above the box

        // The camera's culling mask hides the box's layer.
        cam.cullingMask = ~(1 << 5);
        box.layer = 5;
        cam.Render();
        RenderTexture.active = rt;
        tex.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
        RenderTexture.active = null;
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), (Color32)tex.GetPixel(21, 24));
    }
}

public sealed class DisplayCheckTests
{
    [DisplayFact]
    public void A_live_display_passes_the_check() => RaylibBackend.CheckDisplay();
}
