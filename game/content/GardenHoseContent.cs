using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The garden hose prop: a tap on a wooden post, an orange hose hanging from its spout down to a
/// nozzle lying on the grass, and the jet of water from the nozzle with its splash. The town map's
/// garden patch gets one.
/// </summary>
public static class GardenHoseContent
{
    /// <summary>Where the town map's garden tap stands: the garden patch's jet, watering the rows.</summary>
    public static Vector3 PATCH => MainMapLayout.Create().Spot(MainMapLayout.JET).position;

    public static readonly Color hoseColour = Palette.roofOrange;
    public static readonly Color jetColour = Palette.water;
    public static readonly Color splashColour = Palette.waterRim;

    public const float HOSE_THICKNESS = 0.08f;
    public const float JET_THICKNESS = 0.09f;
    /// <summary>The nozzle points up this much, so the jet arcs.</summary>
    public const float NOZZLE_PITCH = 40f;
    public const float POST_HEIGHT = 1.2f;

    public static void Register() =>
        ContentRegistry.ExtendScene(SceneList.SCENE_INDEX.MAIN_MAP, _ => Build(PATCH, new Vector3(3f, 0, 0.8f), MainMapLayout.Create().Spot(MainMapLayout.JET).yaw));

    /// <summary>
    /// A tap on a post at <paramref name="tap"/> and the nozzle <paramref name="nozzleOffset"/> from it on the
    /// grass, aimed along +x turned by <paramref name="yaw"/>; the jet lands on "Walkable" ground.
    /// </summary>
    public static SceneObject Build(Vector3 tap, Vector3 nozzleOffset, float yaw = 0)
    {
        var root = new SceneObject("GardenHose");
        root.transform.position = tap;
        root.transform.rotation = Mathx.Euler(0, yaw, 0);

        var post = Props.Part("Post", MeshGenerator.RoundedBox(new Vector3(0.26f, POST_HEIGHT, 0.26f), 0.06f, 2), Palette.wood, new Vector3(0, POST_HEIGHT / 2, 0), root.transform, variation: 0.03f);
        var block = post.AddComponent<BoxCollider>();
        block.size = new Vector3(0.26f, POST_HEIGHT, 0.26f);
        var spoutAt = new Vector3(0.26f, POST_HEIGHT - 0.2f, 0);
        Props.Part("Tap", MeshGenerator.Cylinder(0.06f, 0.3f, 10), Palette.rock, new Vector3(0.14f, POST_HEIGHT - 0.2f, 0), root.transform,
            rotation: Mathx.Euler(0, 0, 90), variation: 0.02f);
        Props.Part("Handle", MeshGenerator.Cylinder(0.11f, 0.05f, 12), Palette.roofRed, new Vector3(0.16f, POST_HEIGHT - 0.05f, 0), root.transform, variation: 0.02f);
        Props.Part("Spout", MeshGenerator.Sphere(0.07f, 10, 8), Palette.rock, spoutAt, root.transform, variation: 0.02f);

        var nozzle = new SceneObject("Nozzle").transform;
        nozzle.SetParent(root.transform, false);
        nozzle.localPosition = nozzleOffset + new Vector3(0, HOSE_THICKNESS * 1.5f, 0);
        // Its right is where the water goes: along +x, pitched up.
        nozzle.localRotation = Mathx.Euler(0, 0, NOZZLE_PITCH);
        Props.Part("NozzleBody", MeshGenerator.Cylinder(0.09f, 0.34f, 10), Palette.coin, new Vector3(-0.12f, 0, 0), nozzle, rotation: Mathx.Euler(0, 0, 90), variation: 0.02f);

        var start = new SceneObject("HoseStart").transform;
        start.SetParent(root.transform, false);
        start.localPosition = spoutAt;
        var end = new SceneObject("HoseEnd").transform;
        end.SetParent(nozzle, false);
        end.localPosition = new Vector3(-0.3f, 0, 0);

        // Laid out from the spout down to the grass and along to the nozzle; the rope finds its hang.
        var path = new SceneObject("HosePath").AddComponent<PathCreator>();
        path.transform.SetParent(root.transform, false);
        var a = spoutAt;
        var b = nozzle.localPosition + new Vector3(-0.3f, 0, 0);
        path.bezierPath = new BezierPath([a, new Vector3(a.X + 0.2f, HOSE_THICKNESS, a.Z + 0.4f), Vector3.Lerp(a, b, 0.55f) with { Y = HOSE_THICKNESS, Z = b.Z + 0.6f }, b]);
        var ends = path.sceneObject.AddComponent<PathAutoEndPoints>();
        ends.pathCreator = path;
        ends.origin = start;
        ends.target = end;

        var hose = root.AddComponent<Hose>();
        hose.pathInfo = ends;
        hose.meshThickness = HOSE_THICKNESS;
        hose.meshFilter = TubeObject("HoseMesh", root.transform, hoseColour);

        var splash = Splash(root.transform);
        var jet = root.AddComponent<WaterStream>();
        jet.origin = nozzle;
        jet.collision_layer = LayerMask.GetMask("Walkable");
        jet.water_hit_effect = splash;
        jet.meshThickness = JET_THICKNESS;
        jet.meshFilter = TubeObject("JetMesh", root.transform, jetColour);
        return root;
    }

    // The tube is placed at the world origin each frame: its points are world positions.
    static MeshFilter TubeObject(string name, Transform parent, Color colour)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Engine.Rendering.Shader.Lit) { name = name, color = colour };
        return o.AddComponent<MeshFilter>();
    }

    /// <summary>Drops thrown up where the jet lands, and a soft ring on the grass.</summary>
    static Transform Splash(Transform parent)
    {
        var o = new SceneObject("Splash");
        o.transform.SetParent(parent, false);
        Props.Part("Ring", MeshGenerator.Cylinder(0.32f, 0.02f, 20), splashColour, new Vector3(0, 0.012f, 0), o.transform, variation: 0.02f)
            .GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var drops = new SceneObject("Drops");
        drops.transform.SetParent(o.transform, false);
        var ps = drops.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.45f;
        ps.main.startSpeed = 1.6f;
        ps.main.startSize = 0.11f;
        ps.main.gravityModifier = 0.8f;
        ps.main.startColor = splashColour;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 35f;
        ps.shape.radius = 0.08f;
        // The cone opens along the object's +z: turn it to open upwards.
        drops.transform.localRotation = Mathx.Euler(-90, 0, 0);
        ps.emission.rateOverTime = 36f;
        return o.transform;
    }
}
