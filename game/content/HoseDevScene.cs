using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// A developer scene for the garden hose and the see-through of buildings (<c>--scene 912</c>): a
/// lawn with the hose hanging from a tap on a post to a nozzle on the grass, its jet arcing onto the
/// lawn, the player standing behind a cottage that shows see-through, and a fence of 40 posts combined
/// into one object. It runs as the town map (the player's mask is on there).
/// </summary>
public static class HoseDevScene
{
    public const int BuildIndex = 912;
    public const string SceneName = "HoseDevScene";
    public const int FENCE_POSTS = 40;
    public static readonly Vector3 playerStart = new(0, 0, 0.6f);
    public static readonly Vector3 cottageAt = new(0, 0, -1.7f);

    static readonly ContentRegistry.SceneSpec spec = new(SceneList.SCENE_INDEX.MAIN_MAP, SceneName, ContentRegistry.SceneKind.Map, "Garden");

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var kit = GameplaySceneKit.BuildStandalone(spec);

        Props.Ground("Lawn", new Vector2(22, 16), Palette.grass, Palette.grassDark);
        kit.StartPlayerAt(playerStart);

        SeeThroughCottage("Cottage", cottageAt, Palette.wallWarm, Palette.roofRed);
        GardenHoseContent.Build(new Vector3(-4.2f, 0, 2.2f), new Vector3(3.4f, 0, 0.1f));
        Props.Tree(new Vector3(-4.6f, 0, -2.2f), 0.9f);
        Props.Tree(new Vector3(4.8f, 0, -1.4f), 1f);
        Fence(new Vector3(0, 0, 3.8f));
    }

    /// <summary>
    /// A cottage laid out as the town's buildings are: its model holds the parts and, one level down,
    /// the blocking collider, so the player's line of sight finds the model as the collider's parent.
    /// </summary>
    public static Building SeeThroughCottage(string name, Vector3 at, Color wall, Color roof)
    {
        var root = new SceneObject(name);
        root.transform.position = at;
        var model = Props.House("Model", at, wall, roof, 0);
        model.transform.SetParent(root.transform, true);
        var blocker = new SceneObject("Collider");
        blocker.transform.SetParent(model.transform, false);
        var box = blocker.AddComponent<BoxCollider>();
        box.size = new Vector3(2.6f, 2.6f, 2.2f);
        box.center = new Vector3(0, 1.3f, 0);
        var building = root.AddComponent<Building>();
        building.m_buildingPlaceholder = model;
        return building;
    }

    /// <summary>40 posts with caps, two materials, combined into one object; the draw calls saved go to the log.</summary>
    static void Fence(Vector3 centre)
    {
        var root = new SceneObject("Fence").transform;
        root.position = centre;
        var wood = new Material(Engine.Rendering.Shader.Lit) { name = "FenceWood" };
        var cap = new Material(Engine.Rendering.Shader.Lit) { name = "FenceCap" };
        var postMesh = MeshGenerator.Tint(MeshGenerator.RoundedBox(new Vector3(0.16f, 0.8f, 0.16f), 0.05f, 2), Palette.wood, 0.04f);
        var capMesh = MeshGenerator.Tint(MeshGenerator.Sphere(0.11f, 10, 6), Palette.wall, 0.02f);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < FENCE_POSTS; i++)
        {
            float x = (i - (FENCE_POSTS - 1) / 2f) * 0.3f;
            renderers.Add(Piece("Post", postMesh, wood, new Vector3(x, 0.4f, 0), root));
            renderers.Add(Piece("Cap", capMesh, cap, new Vector3(x, 0.84f, 0), root));
        }
        var fence = MeshCombiner.CombineMeshFromArray([.. renderers], "FenceCombined", true, false, LayerMask.NameToLayer("Default"), root);
        int draws = fence.GetComponent<MeshFilter>()!.sharedMesh!.subMeshCount;
        Log.Info(SceneName + ": the fence's " + FENCE_POSTS + " posts combined, " + renderers.Count + " draw calls to " + draws);
    }

    static MeshRenderer Piece(string name, Mesh mesh, Material material, Vector3 at, Transform parent)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
