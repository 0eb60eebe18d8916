using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using static Game.CollectionKinds;

namespace Game;

/// <summary>
/// The town's butterflies: twelve, four over each of the meadow, the garden patch and the clearing,
/// fluttering between that area's target points. Each can take any of the fifteen kinds; its wings are
/// a flat two-wing mesh painted with the kind's texture and flapped by the wing shader, swapped for a
/// rounder mesh once caught; a soft shadow follows it on the ground.
/// </summary>
public static class ButterflyContent
{
    public const string TEMPLATE = "MapObjects/Butterfly";
    public const string BODY_NAME = "Butterfly", SHADOW_NAME = "Shadow";
    public const int PER_AREA = 4;
    public const float WING_SPEED = 14f, AMPLITUDE = 0.7f;
    public const float INTERACTION_RADIUS = 1.2f;
    /// <summary>Wing span in units (the unit drawing's −1..1).</summary>
    public const float SPAN = 0.62f;
    public static readonly string[] areas = { MainMapLayout.MEADOW, MainMapLayout.PATCH, MainMapLayout.CLEARING };

    static Mesh? flat, rounded;
    static Material?[]? materials;

    public static void Register()
    {
        flat = rounded = null;
        materials = null;
        ContentRegistry.AddTemplate(TEMPLATE, Butterfly);
        ContentRegistry.ExtendScenePlacements(SceneList.SCENE_INDEX.MAIN_MAP, _ =>
        {
            Place();
            CollectionDemo.AddWhenAsked();
        });
    }

    /// <summary>One wing-flutter material per kind, by the kind's index (made once).</summary>
    public static Material?[] Materials()
    {
        if (materials != null) return materials;
        var all = new Material?[butterflies.Count];
        for (int i = 0; i < all.Length; i++)
        {
            var m = new Material(Shader.WingFlutter) { name = "Butterfly-" + butterflies[i].name, color = Color.white, mainTexture = CollectionArt.WingTexture(i) };
            m.SetFloat(Game.Butterfly.WING_SPEED, WING_SPEED);
            m.SetFloat(Game.Butterfly.AMPLITUDE, AMPLITUDE);
            all[i] = m;
        }
        return materials = all;
    }

    /// <summary>Every kind, as the entries a butterfly may take.</summary>
    static CollectionManager.CollectionObject[] Kinds()
    {
        var kinds = new CollectionManager.CollectionObject[butterflies.Count];
        for (int i = 0; i < kinds.Length; i++) kinds[i] = ButterflyEntry(i);
        return kinds;
    }

    /// <summary>The whole butterfly: its flying body (wings, interaction) and its shadow, both under one root.</summary>
    static SceneObject Butterfly()
    {
        var root = new SceneObject("Butterfly");
        var body = new SceneObject(BODY_NAME) { layer = LayerMask.NameToLayer("InteractableNonColidable") };
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 1.2f, 0);
        body.AddComponent<MeshFilter>().sharedMesh = flat ??= Wings(false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Materials()[0];
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.radius = 0.35f;
        sphere.isTrigger = true;
        // Moved every frame: a kinematic body follows its transform without rebuilding the shape.
        var rigid = body.AddComponent<RigidBody>();
        rigid.isKinematic = true;
        rigid.useGravity = false;
        var butterfly = body.AddComponent<Butterfly>();
        butterfly.m_collectionObject = Kinds();
        butterfly.m_materials = Materials();
        butterfly.m_highQualityMesh = rounded ??= Wings(true);
        var usable = Wiring.Usable(body, INTERACTION_RADIUS);
        usable.Action.AddListener(butterfly.SetAsCatched);

        var shadow = new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.16f, 0.01f, 16), new Color(0.1f, 0.2f, 0.1f, 0.22f), Vector3.Zero, new Vector3(1.3f, 1, 1), variation: 0f, material: Props.ShadowMaterial)
            .Build(SHADOW_NAME, root.transform, new Vector3(0, 0.03f, 0), castShadows: false);
        butterfly.m_shadow = shadow.transform;
        return root;
    }

    /// <summary>
    /// The two pairs of wings as one mesh lying in the xz plane, the head towards −z (a butterfly faces
    /// away from where it flies, see <see cref="Game.Butterfly.SetNewTarget"/>), each point's uv its place
    /// in the painted texture; both sides face out. The rounder one cups its wings and has more segments.
    /// </summary>
    public static Mesh Wings(bool round)
    {
        var b = new MeshBuilder();
        int segments = round ? 28 : 12;
        float half = SPAN / 2;
        foreach (var (centre, radii, tilt) in CollectionArt.wings)
        {
            float a = tilt * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            Vector2 Unit(float t) { var e = new Vector2(radii.X * MathF.Cos(t), radii.Y * MathF.Sin(t)); return centre + new Vector2(c * e.X - s * e.Y, s * e.X + c * e.Y); }
            Vector3 Place(Vector2 u) => new(u.X * half, round ? 0.12f * half * u.X * u.X : 0, -u.Y * half);
            Vector2 Uv(Vector2 u) => new((u.X + 1) / 2, (u.Y + 1) / 2);
            foreach (bool up in new[] { true, false })
            {
                var n = up ? Vector3.UnitY : -Vector3.UnitY;
                int hub = b.Vertex(Place(centre), n, Uv(centre));
                int last = -1;
                for (int k = 0; k <= segments; k++)
                {
                    var u = Unit(2 * MathF.PI * k / segments);
                    int v = b.Vertex(Place(u), n, Uv(u));
                    if (k > 0 && up) b.Triangle(hub, v, last);
                    else if (k > 0) b.Triangle(hub, last, v);
                    last = v;
                }
            }
        }
        // The body down the middle, sampling the texture's dark body.
        var bodyUv = new Vector2(0.5f, 0.45f);
        var capsule = MeshGenerator.Capsule(0.035f * SPAN, 0.55f * SPAN, round ? 10 : 6, round ? 3 : 2);
        var rotation = Mathx.Euler(90, 0, 0);
        var vertices = capsule.vertices;
        var normals = capsule.normals;
        int start = b.vertexCount;
        for (int i = 0; i < vertices.Length; i++)
            b.Vertex(Vector3.Transform(vertices[i], rotation) + new Vector3(0, 0.01f, 0.02f * SPAN), Vector3.Transform(normals[i], rotation), bodyUv);
        var triangles = capsule.triangles;
        for (int i = 0; i < triangles.Length; i += 3) b.Triangle(start + triangles[i], start + triangles[i + 1], start + triangles[i + 2]);
        return b.ToMesh(round ? "ButterflyWingsRound" : "ButterflyWings");
    }

    /// <summary>Four butterflies over each area, each starting at one of that area's targets.</summary>
    static void Place()
    {
        var template = Resources.Load<SceneObject>(TEMPLATE);
        var spots = SceneObject.Find("Spots");
        if (template == null || spots == null) return;
        foreach (var area in areas)
        {
            var targets = new List<Transform?>();
            string prefix = MainMapLayout.BUTTERFLY_TARGETS + area + "/";
            for (int i = 0; i < spots.transform.childCount; i++)
            {
                var child = spots.transform.GetChild(i);
                if (child.name.StartsWith(prefix, StringComparison.Ordinal)) targets.Add(child);
            }
            if (targets.Count == 0) continue;
            for (int i = 0; i < PER_AREA; i++)
            {
                var at = targets[i % targets.Count]!.position;
                var o = EngineObject.Instantiate(template, new Vector3(at.X, 0, at.Z), Quaternion.Identity);
                o.name = "Butterfly " + area + " " + i;
                var body = o.transform.Find(BODY_NAME)!;
                body.position = at;
                body.GetComponent<Butterfly>()!.m_targets = targets.ToArray();
            }
        }
    }
}
