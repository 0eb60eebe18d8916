/*
 * Renders real frames through a raylib-backed engine and checks the pixels that come out. The
 * rendering tests create a hidden RaylibBackend, give it to an EngineHost, build a small scene and
 * call Step. The camera tests then read a RenderTexture back into a Texture2D, while the 2D tests
 * go through TwoDFrame, which decodes a screenshot of the window. RenderTexture.active selects
 * what ReadPixels reads, so it is set just before a read and put back to null after it. Pixel rows
 * count from the bottom, and the sampled positions follow from the camera or rectangle sizes.
 */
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
        // Declared before host because using variables are disposed in reverse order: the host
        // goes first, while the backend it runs on still exists.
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
        // Column 21 is left of the middle column 32, where a box at x = -1.2 belongs when +x
        // points right. A mirrored image would put the red near column 42 and leave background
        // here.
        var boxPixel = (Color32)tex.GetPixel(21, 24);
        Assert.True(boxPixel.r > 240 && boxPixel.g < 15 && boxPixel.b < 15, "box pixel " + boxPixel);
        var right = (Color32)tex.GetPixel(48, 24);
        // Compared exactly, unlike the box: hex 8ED6F5 must come back as the bytes 8E, D6 and F5
        // with full alpha.
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), right);
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), (Color32)tex.GetPixel(21, 46)); // above the box

        // The camera's culling mask hides the box's layer.
        cam.cullingMask = ~(1 << 5);
        box.layer = 5;
        // Renders this camera alone, without another host.Step. The mask has only bit 5 cleared
        // and the box is now on layer 5, so the pixel that was red must turn to background.
        cam.Render();
        RenderTexture.active = rt;
        tex.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
        RenderTexture.active = null;
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), (Color32)tex.GetPixel(21, 24));
    }
}

/// <summary>
/// Checks that an orthographic view volume may begin behind the camera, and that moving the near
/// plane forward cuts that part off again.
/// </summary>
public sealed class NegativeNearPlaneWindowTests
{
    [DisplayFact]
    public void An_orthographic_camera_with_a_negative_near_plane_draws_what_stands_behind_it()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var rt = new RenderTexture(64, 48);
        var cam = new SceneObject("Follow Camera").AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.orthographic = true;
        // Half the height of the view: 6 units over 48 rows makes 8 pixels per unit, which fixes
        // the columns sampled below.
        cam.orthographicSize = 3;
        // Depths from -40 to 100 are visible, so the box at depth -12 and the one at depth 5 are
        // both inside the volume.
        cam.nearClipPlane = -40f;
        cam.farClipPlane = 100f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = EColor.Hex("8ED6F5");
        cam.transform.rotation = Mathx.Euler(38, 0, 0);
        var box = new SceneObject("Behind");
        box.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { color = EColor.red };
        // 12 units behind the camera along its view.
        box.transform.position = -cam.transform.forward * 12f;
        var front = new SceneObject("Beside");
        front.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
        front.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { color = EColor.green };
        // Two units to the right is 2 * 8 = 16 pixels, which centres this box on column 32 + 16 =
        // 48, apart from the red one at column 32.
        front.transform.position = cam.transform.right * 2f + cam.transform.forward * 5f;

        // Renders again on each call, so a camera setting changed since the last call, such as the
        // near plane, shows in the returned pixel without another Step.
        Color32 At(int x, int y)
        {
            cam.Render();
            RenderTexture.active = rt;
            var tex = new Texture2D(64, 48);
            tex.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
            RenderTexture.active = null;
            return (Color32)tex.GetPixel(x, y);
        }
        host.Step();
        var behind = At(32, 24);
        Assert.True(behind.r > 240 && behind.g < 15, "the box behind the camera: " + behind);
        Assert.True(At(48, 24).g > 240, "the box in front");

        // With the near plane in front of the camera, what stands behind it is clipped.
        cam.nearClipPlane = 0.3f;
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), At(32, 24));
    }
}

/// <summary>
/// Checks that a mesh too large for 16-bit indices still reaches the screen whole, by sampling the
/// centre of each sphere in a long row.
/// </summary>
public sealed class BigMeshWindowTests
{
    [DisplayFact]
    public void A_mesh_past_65535_vertices_draws_all_of_its_parts()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        // 25 spheres in a row, about 80,000 vertices in one sub-mesh: the GPU copy is split in chunks.
        var sphere = MeshGenerator.Sphere(0.4f, 64, 48);
        // Centres run from x = -12 to 12, one unit apart. With a radius of 0.4 the spheres do not
        // touch, so a neighbour cannot cover for a missing one.
        var parts = Enumerable.Range(0, 25).Select(i => new CombineInstance(sphere, 0, Matrix4x4.CreateTranslation(-12 + i, 0, 0))).ToArray();
        var big = new Mesh();
        big.CombineMeshes(parts);
        // Guards the premise: a mesh that fits 16-bit indices would need no split. At about 3,200
        // vertices per sphere the limit falls within the 21st, so a failure would show towards the
        // right end of the row.
        Assert.True(big.vertexCount > 65535);
        var o = new SceneObject("Row");
        o.AddComponent<MeshFilter>().sharedMesh = big;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Unlit) { color = EColor.red };
        var rt = new RenderTexture(250, 20);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // Size 1 shows 2 units over 20 rows, or 10 pixels per unit. The 250 columns then span x =
        // -12.5 to 12.5, which just holds the row.
        cam.orthographic = true; cam.orthographicSize = 1f; cam.nearClipPlane = -5; cam.farClipPlane = 5;
        cam.targetTexture = rt; cam.clearFlags = CameraClearFlags.SolidColor; cam.backgroundColor = EColor.black;
        host.Step();
        RenderTexture.active = rt;
        var tex = new Texture2D(250, 20);
        tex.ReadPixels(new Rect(0, 0, 250, 20), 0, 0);
        RenderTexture.active = null;
        // Each sphere's centre: 10 pixels per unit, the first at x = 5, the last at x = 245.
        for (int i = 0; i < 25; i++)
        {
            var p = (Color32)tex.GetPixel(5 + i * 10, 10);
            Assert.True(p.r > 240 && p.g < 10, "sphere " + i + " missing: " + p);
        }
        // The pixels do not tell how the mesh was submitted; a draw count of two or more does.
        Assert.True(backend.renderer.drawCalls >= 2, "drawn in more than one chunk");
    }
}

public sealed class WindowPassTests
{
    /// <summary>
    /// Frame <paramref name="frames"/> of a 320 x 240 window: sky-blue camera clear, then the 2D pass
    /// <paramref name="paint"/> fills (bottom-left pixels, row 0 first); <paramref name="inspect"/> sees
    /// the backend after the frame.
    /// </summary>
    internal static Color32[] TwoDFrame(Action<UiDrawList> paint, int frames = 1, Action<RaylibBackend>? inspect = null)
    {
        // Each call gets its own folder, and the finally block deletes it even when an assertion
        // in between fails.
        var dir = Directory.CreateTempSubdirectory("vexa-2d").FullName;
        try
        {
            using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
            using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = EColor.Hex("8ED6F5");
            // Subscribed before Step, so that paint takes part from the first frame on.
            UiDrawList.build += paint;
            backend.screenshotPath = Path.Combine(dir, "frame.png");
            // Must match the number of frames stepped below, so that the capture shows the last
            // one. With frames = 4, the first three only build up state such as kept texts.
            backend.screenshotFrame = frames;
            host.Step(frames);
            Assert.True(backend.screenshotWritten, backend.screenshotError);
            // Called before the method returns, because leaving the scope disposes the backend
            // that inspect looks at.
            inspect?.Invoke(backend);
            var px = Png.Decode(File.ReadAllBytes(backend.screenshotPath), out int w, out int h);
            Assert.Equal((320, 240), (w, h));
            return px;
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void Two_d_pass_uses_bottom_left_pixels_over_the_camera_image()
    {
        var clip = new Rect(0, 0, 40, 30);
        var px = TwoDFrame(l =>
        {
            l.Quad(new Rect(0, 0, 40, 40), EColor.red);                 // bottom-left corner
            // The clip ends at x = 40, so the green quad at x = 200 lies wholly outside it. The
            // blue rectangle comes after PopClip and would vanish too if the clip stayed in force.
            l.PushClip(clip);
            l.Quad(new Rect(200, 0, 40, 40), EColor.green);             // clipped away entirely
            l.PopClip();
            l.RoundedRect(new Rect(260, 180, 50, 50), 10, EColor.blue, 4, EColor.black);
        });
        Color32 At(int x, int y) => px[y * 320 + x];
        // Tells the origin: measured from the top, the red quad would fill rows 200 to 239 and
        // this pixel would be sky.
        Assert.Equal(new Color32(255, 0, 0, 255), At(10, 10));
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), At(10, 60));
        Assert.Equal(new Color32(0x8E, 0xD6, 0xF5, 255), At(210, 10));   // the clip held
        // The rectangle spans 260 to 310 by 180 to 230, so this is its centre, clear of the
        // 4-pixel outline.
        Assert.Equal(new Color32(0, 0, 255, 255), At(285, 205));
        Assert.Equal(new Color32(0, 0, 0, 255), At(285, 181));            // outline
    }
}

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Holds no assertion: the test fails only if the check throws.
    /// </summary>
    [DisplayFact]
    public void A_live_display_passes_the_check() => RaylibBackend.CheckDisplay();
}

public sealed class OutlinedTextWindowTests
{
    /// <summary>Frame <paramref name="frames"/> of a title and a per-frame counter, both outlined.</summary>
    static Color32[] Frame(int frames, out int kept)
    {
        // Locals stand in for the results because a lambda may not capture an out parameter; k is
        // copied to kept once the frame is done.
        int n = 0, k = 0;
        var px = WindowPassTests.TwoDFrame(l =>
        {
            l.Text("Vexa", new Vector2(20, 200), 60, EColor.white, true, 5, EColor.Hex("2B2D42"));
            l.PushClip(new Rect(0, 0, 320, 100));
            // n++ gives each painted frame a different string, so this text never repeats. The
            // clip above confines it to rows below 100, out of the rows compared later.
            l.Text("t " + n++, new Vector2(20, 90), 40, EColor.white, true, 3, EColor.black);
            l.PopClip();
        }, frames, b => k = b.painter.keptTexts);
        kept = k;
        return px;
    }

    [DisplayFact]
    public void Outlined_text_from_its_kept_texture_looks_as_drawn_directly_and_a_changing_text_is_not_kept()
    {
        // In frame 1 no text has been kept yet, so the title is drawn directly; by frame 4 it
        // comes from its texture. The two images must then agree.
        var direct = Frame(1, out int keptFirst);
        var fromTexture = Frame(4, out int keptLater);
        Assert.Equal((0, 1), (keptFirst, keptLater)); // the title, never the counter
        int worst = 0, inked = 0;
        // The title's rows, above the counter's clip.
        for (int y = 110; y < 240; y++)
            for (int x = 0; x < 320; x++)
            {
                Color32 a = direct[y * 320 + x], b = fromTexture[y * 320 + x];
                worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
                // Counts outline pixels: the outline's red is 0x2B = 43, against 0x8E = 142 for
                // the sky and 255 for the white fill. Without this count, two frames with no title
                // would compare as equal.
                if (a.r < 100) inked++;
            }
        Assert.True(inked > 300, "the outline is drawn: " + inked);
        Assert.True(worst <= 3, "largest channel difference " + worst);
    }
}
