/*
 * Checks how renderers, cameras and lights enter and leave the engine's static lists, when a
 * material is shared or copied, and how world bounds are worked out. Each test gets its own
 * EngineHost, made with the test object and disposed after it, because the registries and render
 * settings are static and would carry over from one test to the next. Cube builds the box renderer
 * that most of the tests start from.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    static MeshRenderer Cube(string name, Material? mat = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Box();
        var r = o.AddComponent<MeshRenderer>();
        if (mat != null) r.sharedMaterial = mat;
        return r;
    }

    [Fact]
    public void Material_gives_a_private_copy_and_shared_material_does_not()
    {
        var shared = new Material(Shader.Lit) { name = "Wall" };
        var a = Cube("A", shared);
        var b = Cube("B", shared);
        a.material!.color = Color.red;                 // a's own copy
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Reading a.material also put the copy into a's sharedMaterial slot, which is why that
        // slot no longer holds Wall.
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);           // made once
        b.sharedMaterial!.color = Color.blue;          // the shared one changes for everyone still using it
        Assert.Equal(Color.blue, shared.color);
        var clone = EngineObject.Instantiate(a.sceneObject).GetComponent<MeshRenderer>()!;
        clone.material!.color = Color.green;           // the clone instances again rather than sharing a's copy
        Assert.Equal(Color.red, a.material!.color);
    }

    [Fact]
    public void Only_live_renderers_cameras_and_lights_are_drawn()
    {
        var r = Cube("Cube");
        Assert.Contains(r, RenderRegistry.renderers);
        r.sceneObject.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.renderers);
        // The object is made active again first, so that the isVisible check below depends on
        // enabled alone.
        r.sceneObject.SetActive(true);
        r.enabled = false;
        Assert.False(r.isVisible);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        Assert.Same(sun, Light.main);
        sun.enabled = false;
        Assert.Null(Light.main);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        Assert.Equal([cam], Camera.allCameras);
        EngineObject.DestroyImmediate(cam.sceneObject);
        Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var r = Cube("Cube");
        r.transform.position = new Vector3(10, 0, 0);
        r.transform.localScale = new Vector3(2, 4, 2);
        // Scale applies before rotation: the box is 2 by 4 in X and Y, and the quarter turn about
        // Z swaps those. Rotating first would leave 2 along X.
        r.transform.rotation = Mathx.Euler(0, 0, 90);
        var b = r.bounds;
        Assert.Equal(10f, b.center.X, 4);
        Assert.Equal(4f, b.size.X, 3);   // the 4-high box now lies along X
        Assert.Equal(2f, b.size.Y, 3);
    }

    [Fact]
    public void Host_reset_forgets_render_state()
    {
        Cube("Cube");
        RenderSettings.fog = false;
        UiDrawList.build += _ => { };
        // Disposed early here and again by Dispose after the test, so the host has to accept a
        // second call.
        _host.Dispose();
        Assert.Empty(RenderRegistry.renderers);
        Assert.True(RenderSettings.fog);
        Assert.Equal(0, UiDrawList.Build().count);
    }
}
