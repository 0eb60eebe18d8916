using System.Numerics;
using Engine;
using Engine.Rendering;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// The shadow map in a real window: a 2-unit box over a ground plate, the sun slanting down toward +z,
/// seen from straight above by the main camera and by a camera into a render texture (64 px over 10
/// units). The box's shadow falls on the ground at z 1..2.7 beside it.
/// </summary>
public sealed class ShadowMapWindowTests
{
    sealed class Stage : IDisposable
    {
        public readonly RaylibBackend backend = new(320, 240, "test", audio: false, hidden: true);
        public readonly EngineHost host;
        public readonly RenderTexture rt = new(64, 64);
        public readonly Camera main, photo;
        public readonly SceneObject box;

        public Stage()
        {
            host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
            RenderSettings.fog = false;
            RenderSettings.ambientLight = new EColor(0.2f, 0.2f, 0.2f);
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.color = EColor.white; sun.intensity = 1f; sun.shadowStrength = 1f;
            sun.transform.rotation = Mathx.Euler(60f, 0f, 0f);
            main = TopCamera("Main Camera", null);
            main.sceneObject.tag = "MainCamera";
            photo = TopCamera("Photo Camera", rt);
            var lit = new Material(Engine.Rendering.Shader.Lit) { color = EColor.white };
            var ground = new SceneObject("Ground");
            ground.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
            ground.AddComponent<MeshRenderer>().sharedMaterial = lit;
            ground.transform.localScale = new Vector3(20, 1, 20);
            ground.transform.position = new Vector3(0, -0.5f, 0);
            box = new SceneObject("Box");
            box.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
            box.AddComponent<MeshRenderer>().sharedMaterial = lit;
            box.transform.localScale = new Vector3(2, 2, 2);
            box.transform.position = new Vector3(-2, 2, 0);
        }

        static Camera TopCamera(string name, RenderTexture? target)
        {
            var cam = new SceneObject(name).AddComponent<Camera>();
            cam.orthographic = true; cam.orthographicSize = 5f; cam.nearClipPlane = 0.1f; cam.farClipPlane = 30f;
            cam.clearFlags = CameraClearFlags.SolidColor; cam.backgroundColor = EColor.black;
            cam.targetTexture = target;
            cam.transform.rotation = Mathx.Euler(90f, 0f, 0f);
            cam.transform.position = new Vector3(0, 10, 0);
            return cam;
        }

        /// <summary>Red of the photo camera's pixel over world point (x, 0, z).</summary>
        public int RedAt(float x, float z)
        {
            RenderTexture.active = rt;
            var tex = new Texture2D(64, 64);
            tex.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.active = null;
            return ((Color32)tex.GetPixel(32 + (int)MathF.Round(x * 6.4f), 32 + (int)MathF.Round(z * 6.4f))).r;
        }

        public void Dispose()
        {
            host.Dispose();
            backend.Dispose();
        }
    }

    [DisplayFact]
    public void A_still_scene_draws_its_shadow_map_once_and_a_moved_caster_redraws_only_its_texels()
    {
        using var s = new Stage();
        var renderer = s.backend.renderer;
        s.host.Step();
        Assert.True(renderer.shadowRedrawn);
        Assert.True(s.RedAt(-2, 2) < 90 && s.RedAt(2, 2) > 200, $"shadow beside the box: {s.RedAt(-2, 2)}, lit ground: {s.RedAt(2, 2)}");

        s.host.Step(3);
        Assert.False(renderer.shadowRedrawn);
        Assert.Equal(0, renderer.shadowTexelsDrawn);

        // A step of the camera inside the box's room to spare keeps the map as it is.
        s.main.transform.position += new Vector3(0.3f, 0, 0.2f);
        s.host.Step();
        Assert.False(renderer.shadowRedrawn);

        s.box.transform.position = new Vector3(2, 2, 0);
        s.host.Step();
        Assert.True(renderer.shadowRedrawn);
        var region = renderer.cascades[0];
        Assert.InRange(renderer.shadowTexelsDrawn, 1, region.width * region.height / 4);
        Assert.True(s.RedAt(2, 2) < 90 && s.RedAt(-2, 2) > 200, $"the shadow moved with the box: {s.RedAt(2, 2)}, where it was: {s.RedAt(-2, 2)}");
    }

    /// <summary>Moves every vertex of a mesh along x, as a hose or a jet rebuilds its mesh in place.</summary>
    static void Shift(Mesh mesh, float dx)
    {
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].X += dx;
        mesh.vertices = v;
    }

    [DisplayFact]
    public void Casters_far_apart_that_move_or_rebuild_their_mesh_redraw_only_their_own_texels()
    {
        using var s = new Stage();
        var renderer = s.backend.renderer;
        var small = new SceneObject("Small");
        var mesh = MeshGenerator.Box();
        small.AddComponent<MeshFilter>().sharedMesh = mesh;
        small.AddComponent<MeshRenderer>().sharedMaterial = s.box.GetComponent<MeshRenderer>()!.sharedMaterial;
        small.transform.position = new Vector3(3, 0.5f, -3);
        s.host.Step(3);
        Assert.False(renderer.shadowRedrawn);
        Assert.True(s.RedAt(3, -2.2f) < 90, "the small box's shadow: " + s.RedAt(3, -2.2f));

        s.box.transform.position = new Vector3(-2, 2, 0.5f);
        s.host.Step();
        int moved = renderer.shadowTexelsDrawn;

        // A mesh rebuilt in place is a caster that changed: its shadow follows, not the whole map.
        Shift(mesh, 1f);
        s.host.Step();
        Assert.True(renderer.shadowRedrawn);
        int rebuilt = renderer.shadowTexelsDrawn;
        var region = renderer.cascades[0];
        Assert.InRange(rebuilt, 1, region.width * region.height / 8);
        Assert.True(s.RedAt(4, -2.2f) < 90 && s.RedAt(3, -2.2f) > 200, $"the rebuilt box's shadow: {s.RedAt(4, -2.2f)}, where it was: {s.RedAt(3, -2.2f)}");

        // Both at once, back where they were: two boxes of texels, not the box round both.
        s.box.transform.position = new Vector3(-2, 2, 0);
        Shift(mesh, -1f);
        s.host.Step();
        Assert.Equal(moved + rebuilt, renderer.shadowTexelsDrawn);
        Assert.True(s.RedAt(-2, 2) < 90 && s.RedAt(3, -2.2f) < 90 && s.RedAt(4, -2.2f) > 200, $"both shadows back: {s.RedAt(-2, 2)}, {s.RedAt(3, -2.2f)}, {s.RedAt(4, -2.2f)}");
    }

    [DisplayFact]
    public void A_camera_drawing_on_demand_into_a_render_texture_reuses_the_main_map()
    {
        using var s = new Stage();
        s.photo.enabled = false;
        s.host.Step(2);
        var renderer = s.backend.renderer;
        Assert.False(renderer.shadowRedrawn);
        s.photo.Render();
        Assert.False(renderer.shadowRedrawn);
        Assert.True(s.RedAt(-2, 2) < 90 && s.RedAt(2, 2) > 200, $"shadow in the photo: {s.RedAt(-2, 2)}, lit ground: {s.RedAt(2, 2)}");
    }

    [DisplayFact]
    public void Light_moving_or_shadows_switched_off_change_the_picture()
    {
        using var s = new Stage();
        s.host.Step();
        var sun = Light.main!;
        sun.shadows = LightShadows.None;
        s.host.Step();
        Assert.True(s.RedAt(-2, 2) > 200, "no shadow without shadows: " + s.RedAt(-2, 2));
        sun.shadows = LightShadows.Soft;
        // The sun turned to slant toward -z: the shadow falls on the other side.
        sun.transform.rotation = Mathx.Euler(60f, 180f, 0f);
        s.host.Step();
        Assert.True(s.backend.renderer.shadowRedrawn);
        Assert.True(s.RedAt(-2, -2) < 90 && s.RedAt(-2, 2) > 200, $"shadow on the far side: {s.RedAt(-2, -2)}, near side: {s.RedAt(-2, 2)}");
    }
}
