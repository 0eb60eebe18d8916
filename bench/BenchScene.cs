/*
 * Fills a scene with a camera, a light, a ground slab and rows of trees and houses for render
 * measurements. Build creates a handful of meshes and one material, then walks grid cells and
 * hands each part to Add, which makes the object and records its renderer in a static list. That
 * list both ends the loop and is what Renderers returns, so Build has to run first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>The demo's kind of scenery (trees and houses of primitives) in a grid until there are 2,000 mesh renderers.</summary>
internal static class BenchScene
{
    static readonly List<MeshRenderer> s_renderers = [];

    /// <summary>
    /// Hands out the live list, not a copy: another Build empties and refills it under anyone still
    /// holding it.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Renderers() => s_renderers;

    public static void Build(Scene scene)
    {
        s_renderers.Clear();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true; c.orthographicSize = 22f; c.nearClipPlane = -40f; c.farClipPlane = 200f;
        c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.Hex("8ED6F5");
        cam.transform.rotation = Mathx.Euler(38f, 45f, 0f);
        // Backs off 30 units along the view direction so the camera looks at the origin; the
        // rotation must be set first because forward depends on it.
        cam.transform.position = -cam.transform.forward * 30f;
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.5f;
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);

        // These meshes are shared by all objects of their kind, so the renderer count grows
        // without new geometry.
        var trunk = MeshGenerator.Tint(MeshGenerator.Cylinder(0.22f, 1.4f, 10), Color.Hex("9A6A42"), 0.04f);
        var leaves = MeshGenerator.Tint(MeshGenerator.Sphere(0.9f, 14, 10), Color.Hex("3FA34D"), 0.05f);
        var walls = MeshGenerator.Tint(MeshGenerator.RoundedBox(new Vector3(2.6f, 2f, 2.2f), 0.18f, 3), Color.Hex("FFF4E0"), 0.03f);
        var roof = MeshGenerator.Tint(MeshGenerator.Cone(2.3f, 1.5f, 4), Color.Hex("E8574F"), 0.04f);
        var ground = MeshGenerator.Tint(MeshGenerator.RoundedBox(new Vector3(60, 1, 60), 0.45f, 3), Color.Hex("7BC96F"), 0.035f);
        var mat = new Material(Engine.Rendering.Shader.Lit);
        Add("Ground", ground, mat, new Vector3(0, -0.5f, 0), Quaternion.Identity);
        int i = 0;
        // The ground counts as one and each cell adds two, so at 2,000 the last cell (i = 999)
        // gets a trunk but no leaves.
        while (s_renderers.Count < RenderBench.Renderers)
        {
            // Rows of 28 cells, 2 units apart: i = 30 gives gx 2, gz 1, which is x = -23, z = -25.
            int gx = i % 28, gz = i / 28;
            var at = new Vector3(-27 + gx * 2f, 0, -27 + gz * 2f);
            // Houses fall on every fifth diagonal; the other cells get trees.
            if ((gx + gz) % 5 == 0)
            {
                Add("Walls", walls, mat, at + new Vector3(0, 1, 0), Quaternion.Identity, 0.5f);
                Add("Roof", roof, mat, at + new Vector3(0, 2.4f, 0), Mathx.Euler(0, 45, 0), 0.5f);
            }
            else
            {
                Add("Trunk", trunk, mat, at + new Vector3(0, 0.5f, 0), Quaternion.Identity, 0.7f);
                Add("Leaves", leaves, mat, at + new Vector3(0, 1.4f, 0), Quaternion.Identity, 0.7f);
            }
            i++;
        }
    }

    static void Add(string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, float scale = 1f)
    {
        // Checked here as well as in the loop, since a cell adds two parts and could otherwise
        // overshoot the count by one.
        if (s_renderers.Count >= RenderBench.Renderers) return;
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        o.transform.SetPositionAndRotation(pos, rot);
        o.transform.localScale = new Vector3(scale);
        s_renderers.Add(r);
    }
}
