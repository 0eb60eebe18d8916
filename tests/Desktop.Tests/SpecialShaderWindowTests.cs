/*
 * Renders one box at a time in a hidden window, through a camera that draws into a 64 x 48 render
 * texture, and judges the shader by single pixels read back from it. Material values and fog
 * settings are set before the host step that should show them, and Read is called after it. The
 * box lies on the camera's axis, so the centre pixel (32, 24) shows it unless the shader moves it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>The named shaders read their material values.</summary>
public sealed class SpecialShaderWindowTests
{
    /// <summary>
    /// The same colour as the camera's background, so a pixel equal to it means that no box was
    /// drawn there.
    /// </summary>
    static readonly Color32 Sky = new(0x8E, 0xD6, 0xF5, 255);

    /// <summary>
    /// Ten world units fill the 48 rows, so a unit is 4.8 pixels and a unit box covers about five
    /// rows.
    /// </summary>
    static (RenderTexture rt, Camera cam) OrthoCamera()
    {
        var rt = new RenderTexture(64, 48);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.orthographic = true; cam.orthographicSize = 5f; cam.nearClipPlane = -1f; cam.farClipPlane = 50f;
        cam.targetTexture = rt; cam.clearFlags = CameraClearFlags.SolidColor; cam.backgroundColor = EColor.Hex("8ED6F5");
        return (rt, cam);
    }

    /// <summary>
    /// ReadPixels reads the active render texture, so rt is made active for the copy and the window
    /// is restored afterwards.
    /// </summary>
    static Texture2D Read(RenderTexture rt)
    {
        RenderTexture.active = rt;
        var tex = new Texture2D(rt.width, rt.height);
        tex.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        RenderTexture.active = null;
        return tex;
    }

    static SceneObject Box(Vector3 at, Material m)
    {
        var box = new SceneObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
        box.AddComponent<MeshRenderer>().sharedMaterial = m;
        box.transform.position = at;
        return box;
    }

    [DisplayFact]
    public void See_through_mask_takes_its_opacity_from_Alpha()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var (rt, cam) = OrthoCamera();
        // Black adds nothing to the blend: white at 0.5 gives about 128, whereas over the sky
        // colour red would be near 198 and out of range.
        cam.backgroundColor = EColor.black;
        var m = new Material(Engine.Rendering.Shader.SeeThroughMask) { color = EColor.white };
        m.SetFloat("_Alpha", 0.5f);
        Box(new Vector3(0, 0, 5), m);
        host.Step();
        var p = (Color32)Read(rt).GetPixel(32, 24);
        Assert.InRange(p.r, 110, 145);
        Assert.InRange(p.g, 110, 145);
    }

    [DisplayFact]
    public void Curved_world_bends_far_vertices_by_Curvature()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var (rt, _) = OrthoCamera();
        var m = new Material(Engine.Rendering.Shader.CurvedWorld) { color = EColor.red };
        Box(new Vector3(0, 0, 20), m);
        host.Step();
        Assert.NotEqual(Sky, (Color32)Read(rt).GetPixel(32, 24)); // flat: the box is in the middle

        // Twenty units away, -0.01 per unit squared drops it four units: near the bottom edge.
        m.SetFloat("_Curvature", -0.01f);
        // The same scene is drawn again into the same texture, with only the curvature changed.
        host.Step();
        var tex = Read(rt);
        Assert.Equal(Sky, (Color32)tex.GetPixel(32, 24));
        // Four units down is 19 rows below the centre, about row 5, since rows count from the
        // bottom.
        Assert.NotEqual(Sky, (Color32)tex.GetPixel(32, 5));
    }

    [Theory]
    [InlineData(60f, 50f, false)]   // far out in the world, near the eye: clear
    [InlineData(0f, -100f, true)]   // at the world's middle, 100 units from the eye: three quarters fog
    public void Fog_grows_with_the_distance_from_the_eye_not_with_world_position(float boxZ, float eyeZ, bool fogged)
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        RenderSettings.fog = true; RenderSettings.fogMode = FogMode.Linear;
        // Linear fog runs from none at 40 to full at 120, so 100 units give (100 - 40) / 80 =
        // 0.75: blue about 191 and red about 64.
        RenderSettings.fogStartDistance = 40f; RenderSettings.fogEndDistance = 120f;
        RenderSettings.fogColor = EColor.blue;
        var rt = new RenderTexture(64, 48);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.targetTexture = rt; cam.clearFlags = CameraClearFlags.SolidColor; cam.backgroundColor = EColor.black;
        // The narrow angle keeps the box over the centre pixel at 100 units, where it is still
        // nearly three pixels high.
        cam.fieldOfView = 10f;
        cam.transform.position = new Vector3(0, 0, eyeZ);
        Box(new Vector3(0, 0, boxZ), new Material(Engine.Rendering.Shader.Unlit) { color = EColor.red });
        host.Step();
        var p = (Color32)Read(rt).GetPixel(32, 24);
        if (fogged) Assert.True(p.b > 150 && p.r < 100, "fogged box " + p);
        else Assert.True(p.r > 240 && p.b < 15, "clear box " + p);
    }
}
