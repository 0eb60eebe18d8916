/*
 * Builds small sets of mesh renderers and checks how MeshCombiner merges them into one object with
 * a sub-mesh per material. Part makes a source object and ThreeParts a mesh with several
 * sub-meshes to feed it. The tests pass an explicit array to CombineMeshFromArray, or a layer to
 * CombineMesh, and inspect the mesh, materials, layer and collider of the result. Combining
 * destroys the sources, but this shows only after the host has stepped, so checks for their
 * removal step first.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Visuals;

public sealed class MeshCombinerTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    /// <summary>
    /// Both materials use the same shader, so parts must be told apart by material and not by
    /// shader.
    /// </summary>
    readonly Material red = new(Shader.Lit) { name = "Red" };
    readonly Material blue = new(Shader.Lit) { name = "Blue" };

    public void Dispose() => host.Dispose();

    static MeshRenderer Part(string name, Mesh? mesh, Material?[] materials, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        // The position is set after parenting and in world space, so a part lands at the given
        // point whatever its parent: a post at (1, 0, 3) under a fence at z 3 gets the local
        // position (1, 0, 0).
        o.transform.position = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>A box split into three sub-meshes of four triangles each.</summary>
    static Mesh ThreeParts()
    {
        var box = MeshGenerator.Box(Vector3.One);
        var tri = box.triangles;
        var mesh = new Mesh("Three") { vertices = box.vertices, normals = box.normals };
        // The box has 36 indices; part 1, for example, takes indices 12 to 23.
        for (int s = 0; s < 3; s++) mesh.SetTriangles(tri[(s * 12)..(s * 12 + 12)], s);
        return mesh;
    }

    /// <summary>
    /// Two boxes sharing red give 36 + 36 = 72 indices. With three sub-meshes but two materials,
    /// the third sub-mesh has no material and is left out, hence 12 and 12. No sources still give
    /// one sub-mesh, with no indices.
    /// </summary>
    public static TheoryData<string, int[], string[]> Cases => new()
    {
        // case, indices of each sub-mesh (a box has 36), materials in order
        { "empty", [0], [] },
        { "two share a material", [72], ["Red"] },
        { "three sub-meshes, two materials", [12, 12], ["Red", "Blue"] },
        { "a filter without a mesh", [36], ["Blue"] },
        { "materials in first-met order", [72, 36], ["Blue", "Red"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Renderers_combine_into_one_sub_mesh_per_material(string name, int[] indices, string[] materials)
    {
        var box = MeshGenerator.Box(Vector3.One);
        // The names must match those in Cases: one that matches no arm falls to the last, which
        // builds the first-met order case.
        MeshRenderer[] sources = name switch
        {
            "empty" => [],
            "two share a material" => [Part("A", box, [red], new(0, 0, 0)), Part("B", box, [red], new(5, 0, 0))],
            "three sub-meshes, two materials" => [Part("A", ThreeParts(), [red, blue], Vector3.Zero)],
            "a filter without a mesh" => [Part("A", null, [red], Vector3.Zero), Part("B", box, [blue], Vector3.Zero)],
            _ => [Part("A", box, [blue], Vector3.Zero), Part("B", box, [red], Vector3.Zero), Part("C", box, [blue], Vector3.Zero)],
        };

        var combined = MeshCombiner.CombineMeshFromArray(sources, "Fence", true, false, 0);
        var mesh = combined.GetComponent<MeshFilter>()!.sharedMesh!;
        var renderer = combined.GetComponent<MeshRenderer>()!;

        Assert.Equal("Fence", combined.name);
        Assert.Equal("Fence", mesh.name);
        Assert.Equal(indices, Enumerable.Range(0, mesh.subMeshCount).Select(i => mesh.GetTriangles(i).Length));
        if (sources.Length == 0) Assert.Equal(0, mesh.vertexCount);
        Assert.Equal(materials, renderer.sharedMaterials.Select(m => m!.name));
        // The sources read until the frame's end, then they are gone.
        Assert.All(sources, s => Assert.True(s != null));
        host.Step();
        Assert.All(sources, s => Assert.True(s == null));
    }

    [Fact]
    public void The_combined_mesh_keeps_the_world_placement_of_its_sources()
    {
        var box = MeshGenerator.Box(Vector3.One);
        var combined = MeshCombiner.CombineMeshFromArray([Part("A", box, [red], new(10, 0, 0)), Part("B", box, [red], new(-10, 2, 0))], "Pair", true, false, 0);
        var b = combined.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // The boxes reach 0.5 from their centres, so x runs from -10 - 0.5 to 10 + 0.5, and y from
        // A's -0.5 to B's 2 + 0.5.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), b.min);
        Assert.Equal(new Vector3(10.5f, 2.5f, 0.5f), b.max);
    }

    [Fact]
    public void Children_of_sources_and_of_a_bare_parent_move_to_the_root_keeping_their_pose()
    {
        var box = MeshGenerator.Box(Vector3.One);
        // The fence root has no renderer, which is what lets its other children be moved out.
        var fence = new SceneObject("FenceRoot").transform;
        fence.position = new Vector3(0, 0, 3);
        var post = Part("Post", box, [red], new(1, 0, 3), fence);
        var lamp = new SceneObject("Lamp").transform;
        lamp.SetParent(post.transform, false);
        lamp.localPosition = new Vector3(0, 2, 0);
        var sign = new SceneObject("Sign").transform;
        sign.SetParent(fence, false);

        var combined = MeshCombiner.CombineMeshFromArray([post], "Fence", false, true, LayerMask.NameToLayer("Walkable"), fence);

        Assert.Null(lamp.parent);
        // The lamp's world position is the post's (1, 0, 3) plus its local (0, 2, 0), and it must
        // stay the same once the parent is gone.
        Assert.Equal(new Vector3(1, 2, 3), lamp.position);
        Assert.Null(sign.parent);
        Assert.Equal(new Vector3(0, 0, 3), sign.position);
        // The result: under the parent without moving, on the layer, no shadows, with a collider of its own mesh.
        Assert.Same(fence, combined.transform.parent);
        // The combined vertices are already world positions, so taking on the fence's offset of z
        // 3 would shift the mesh a second time.
        Assert.Equal(Vector3.Zero, combined.transform.position);
        Assert.Equal(LayerMask.NameToLayer("Walkable"), combined.layer);
        var renderer = combined.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShadowCastingMode.Off, renderer.shadowCastingMode);
        var collider = combined.GetComponent<MeshCollider>()!;
        var shown = combined.GetComponent<MeshFilter>()!.sharedMesh!;
        // The collider holds a separate mesh with equal vertices, so the shown mesh and the
        // collision mesh are distinct objects.
        Assert.NotSame(shown, collider.sharedMesh);
        Assert.Equal(shown.vertices, collider.vertices);
    }

    [Fact]
    public void A_parent_with_a_renderer_of_its_own_keeps_its_children()
    {
        var box = MeshGenerator.Box(Vector3.One);
        // The house has a renderer but is not among the sources; as the parent it must not be
        // emptied the way a bare group is.
        var house = Part("House", box, [blue], Vector3.Zero);
        var chimney = new SceneObject("Chimney").transform;
        chimney.SetParent(house.transform, false);
        var window = Part("Window", box, [red], new(0, 1, 0));

        MeshCombiner.CombineMeshFromArray([window], "Windows", true, false, 0, house.transform);
        Assert.Same(house.transform, chimney.parent);
    }

    [Fact]
    public void The_scene_wide_form_takes_the_renderers_of_its_layer_only()
    {
        var box = MeshGenerator.Box(Vector3.One);
        int walkable = LayerMask.NameToLayer("Walkable");
        var group = new SceneObject("Stones").transform;
        var a = Part("A", box, [red], new(0, 0, 0), group);
        var b = Part("B", box, [blue], new(2, 0, 0));
        var other = Part("Other", box, [red], new(4, 0, 0));
        a.sceneObject.layer = walkable;
        b.sceneObject.layer = walkable;

        MeshCombiner.CombineMesh(walkable, false, true, "Stones");
        host.Step();

        // The old group is also named Stones but has no renderer, so this search can find only the
        // combined object.
        var made = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.sceneObject.name == "Stones").ToArray();
        var result = Assert.Single(made);
        Assert.Equal(walkable, result.sceneObject.layer);
        Assert.Equal(2, result.GetComponent<MeshFilter>()!.sharedMesh!.subMeshCount);
        // The bare group that held A is removed along with the sources.
        Assert.True(a == null && b == null && group.sceneObject == null);
        Assert.True(other != null);
    }
}
