/*
 * Builds a numbered piece of the runner's road with its verges, houses and cheering townsfolk.
 * Piece makes two branches under one root: the "Scenery" child, which holds everything that stands
 * still, and the fans, which hang directly on the piece because they are animated. Colours, sizes
 * and places come from remainders of the piece's number, so neighbouring pieces differ without
 * random choices here. Local z starts at 0 and runs forward to PIECE_LENGTH, and x = 0 is the
 * middle of the road. The fans share one animator controller, made when the first of them is
 * built.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// One looping piece of the runner's road: a sand road with dashed lines between its three lanes and
/// kerbs at its edges, grass verges behind white fences, trees, little houses facing the road, bushes,
/// flowers and townsfolk cheering at the fence. The piece's "Scenery" is merged when the run starts;
/// the townsfolk stay apart, animated.
/// </summary>
public static class RunnerScenery
{
    public const string CHEER_STATE = "Cheer";
    /// <summary>
    /// Distance of the fans from the middle of the road, used with either sign. It has to stay
    /// beyond RunnerContent.FENCE_X for them to stand behind the fence.
    /// </summary>
    public const float FAN_X = 3.45f;

    static readonly Color[] fanColours = { Palette.roofRed, Palette.roofBlue, Palette.lilac, Palette.pink, Palette.coin, Palette.leavesLight, Palette.roofOrange };
    /// <summary>
    /// Picked by the piece's number, plus one for the right-hand side, so the two houses of one
    /// piece never share a roof colour.
    /// </summary>
    static readonly Color[] roofs = { Palette.roofRed, Palette.roofOrange, Palette.roofBlue };
    static readonly Color skin = Color.Hex("FFE1B3");
    /// <summary>
    /// Null until the first Fan fills it, then reused by the later ones. A change to it therefore
    /// shows on every fan; what is particular to one fan belongs on its Animator.
    /// </summary>
    static AnimatorController? cheer;

    static int IgnoreRaycast => LayerMask.NameToLayer(Obstacle.SCENERY_LAYER);

    /// <summary>
    /// The index must be zero or more: its remainders serve as array positions, and in C# the
    /// remainder of a negative number is zero or negative. The piece extends from the given point
    /// towards +Z.
    /// </summary>
    public static Transform Piece(int index, Vector3 at)
    {
        var piece = new SceneObject("Piece " + index) { layer = IgnoreRaycast };
        piece.transform.position = at;
        var scenery = new SceneObject(RunnerBackgroundLoop.SCENERY) { layer = IgnoreRaycast };
        scenery.transform.SetParent(piece.transform, false);
        var s = scenery.transform;
        float length = RunnerContent.PIECE_LENGTH, mid = length / 2;
        float half = RunnerContent.ROAD_HALF_WIDTH;

        // The layers differ slightly in height so that no two surfaces coincide and flicker: the
        // grass ends at 0, the sand at 0.02, the dashes at 0.04 and the kerbs at 0.07.
        Part("Road", MeshGenerator.Box(new Vector3(2 * half, 0.1f, length)), Palette.sand, new Vector3(0, -0.03f, mid), s, 0.03f);
        // Five dashes 3 apart, starting at 1.5, fill 15 units and continue evenly into the next
        // piece. The count is fixed, so another PIECE_LENGTH needs another count.
        for (int k = 0; k < 5; k++)
            foreach (float x in new[] { -0.625f, 0.625f })
                Part("Dash", MeshGenerator.RoundedBox(new Vector3(0.11f, 0.03f, 1.4f), 0.015f, 1), Palette.white, new Vector3(x, 0.025f, 1.5f + 3 * k), s, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Kerb", MeshGenerator.Box(new Vector3(0.2f, 0.1f, length)), Palette.wood, new Vector3(side * half, 0.02f, mid), s, 0.02f);
            var grass = index % 2 == 0 ? Palette.grass : Palette.Lighter(Palette.grass, 0.07f);
            // The strip is 28 wide and centred 14 beyond the road's edge, so it begins exactly at
            // that edge.
            Part("Grass", MeshGenerator.Box(new Vector3(28, 0.1f, length)), grass, new Vector3(side * (half + 14), -0.05f, mid), s, 0.04f);
            Fence(s, side * RunnerContent.FENCE_X, length);
            Greenery(s, index, side);
            var house = Props.House("House", Vector3.Zero, index % 2 == 0 ? Palette.wall : Palette.wallWarm, roofs[(index + (side > 0 ? 1 : 0)) % roofs.Length], side < 0 ? -90 : 90);
            house.transform.SetParent(s, false);
            // The house stands 10.5 to 12.5 out and 4 to 12 along the piece. For index 1 both are
            // 11.5 out, the left one at z = 9 and the right one at 4 + 11 % 9 = 6, so they do not
            // face each other squarely.
            house.transform.localPosition = new Vector3(side * (10.5f + index % 3), 0, 4 + (index * 5 + (side > 0 ? 6 : 0)) % 9);
        }
        // Covers only the scenery branch; each fan is passed to Bend on its own, in Fan.
        RunnerContent.Bend(scenery, bake: false);

        // Townsfolk behind the fence, cheering the runner on (not on every piece, so they come and go).
        if (index % 3 != 2)
        {
            // Pieces 0 and 4 have their fans on the left, 1 and 3 on the right, and 2 and 5 have
            // none. Piece 0 gets one more on the opposite side.
            float side = index % 2 == 0 ? -1 : 1;
            Fan(piece.transform, new Vector3(side * FAN_X, 0, 4.5f), side, index * 2);
            Fan(piece.transform, new Vector3(side * FAN_X, 0, 9.5f), side, index * 2 + 1);
            if (index == 0) Fan(piece.transform, new Vector3(-side * FAN_X, 0, 11f), -side, 5);
        }
        return piece.transform;
    }

    /// <summary>
    /// Like Props.Part, but the part takes over its parent's layer, so scenery parts need no layer
    /// of their own.
    /// </summary>
    static SceneObject Part(string name, Mesh mesh, Color colour, Vector3 at, Transform parent, float variation, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = Props.Part(name, mesh, colour, at, parent, scale, rotation, variation);
        o.layer = parent.sceneObject.layer;
        return o;
    }

    /// <summary>A white picket fence along the verge: a post every 1.5 and two rails.</summary>
    static void Fence(Transform s, float x, float length)
    {
        // The first post stands half a spacing in, at 0.75, and the last at 14.25, so the 1.5
        // rhythm carries on across the joint of two 15-unit pieces. This count is fixed too.
        for (int k = 0; k < 10; k++)
            Part("Post", MeshGenerator.RoundedBox(new Vector3(0.14f, 0.66f, 0.14f), 0.05f, 1), Palette.wall, new Vector3(x, 0.33f, 0.75f + 1.5f * k), s, 0.02f);
        foreach (float y in new[] { 0.22f, 0.48f })
            Part("Rail", MeshGenerator.Box(new Vector3(0.07f, 0.09f, length)), Palette.wall, new Vector3(x, y, length / 2), s, 0.02f);
    }

    /// <summary>Trees, round bushes and flowers on one verge, placed by the piece's number so the pieces differ.</summary>
    static void Greenery(Transform s, int index, float side)
    {
        for (int k = 0; k < 2; k++)
        {
            // Trees stand at z = 3.5 and 11 on even pieces and at 5 and 12.5 on odd ones.
            float z = 3.5f + 7.5f * k + (index % 2) * 1.5f;
            var tree = Props.Tree(Vector3.Zero, 0.9f + 0.15f * ((index + k) % 3));
            tree.transform.SetParent(s, false);
            // Size and distance use the same remainder, so bigger trees stand further back: 0.9 at
            // 5.6, 1.05 at 6.9 and 1.2 at 8.2.
            tree.transform.localPosition = new Vector3(side * (5.6f + 1.3f * ((index + k) % 3)), 0, z);
        }
        for (int k = 0; k < 3; k++)
        {
            float z = 1.5f + 5 * k + index % 3;
            // Flattened to 0.36 above and below its centre at 0.2, the bush is partly sunk in the
            // grass and shows 0.56 of its height.
            Part("Bush", MeshGenerator.Sphere(0.45f, 12, 8), Palette.leavesLight, new Vector3(side * (3.6f + 0.6f * ((index + k) % 2)), 0.2f, z), s, 0.05f, new Vector3(1.2f, 0.8f, 1f));
            var flower = k % 2 == 0 ? Palette.pink : Palette.coin;
            Part("Flower", MeshGenerator.Sphere(0.12f, 8, 6), flower, new Vector3(side * (4.4f + 0.5f * k), 0.1f, z + 2.2f), s, 0f);
            Part("Flower", MeshGenerator.Sphere(0.1f, 8, 6), Palette.wall, new Vector3(side * (4.7f + 0.4f * k), 0.09f, z + 2.6f), s, 0f);
        }
    }

    /// <summary>A small round townsperson facing the road with both arms up, bobbing.</summary>
    static void Fan(Transform piece, Vector3 at, float side, int n)
    {
        var root = new SceneObject("Fan") { layer = IgnoreRaycast };
        root.transform.SetParent(piece, false);
        root.transform.localPosition = at;
        // A fan on the left is turned to look along +X and one on the right along -X, both towards
        // the road.
        root.transform.localRotation = Mathx.Euler(0, side < 0 ? 90 : -90, 0);
        var t = root.transform;
        // The rig must be built first, as the bones are then looked up by name. A bone that is not
        // found would fail with a null reference at its first use.
        HumanoidRig.Build(t, 1f);
        var colour = fanColours[n % fanColours.Length];
        var spine = t.Find(HumanoidRig.Spine)!;
        var head = t.Find(HumanoidRig.Head)!;
        spine.Find("Head")!.localPosition = new Vector3(0, 0.2f, 0);
        Props.Part("Body", MeshGenerator.Sphere(0.26f, 14, 10), colour, new Vector3(0, -0.15f, 0), spine, new Vector3(1f, 1.05f, 0.9f), variation: 0.02f);
        // Every third number gets a head in the body's colour, like a hood; the others show skin.
        Props.Part("Head", MeshGenerator.Sphere(0.28f, 16, 12), n % 3 == 0 ? colour : skin, new Vector3(0, 0.14f, 0), head, variation: 0.015f);
        // Runs once for the left side and once for the right; x is the sign that mirrors the eye,
        // arm and leg.
        foreach (float x in new[] { -1f, 1f })
        {
            var eye = Props.Part("Eye", MeshGenerator.Sphere(0.055f, 10, 8), Palette.text, new Vector3(0.1f * x, 0.16f, 0.25f), head, new Vector3(0.85f, 1.2f, 0.5f), variation: 0f);
            eye.layer = IgnoreRaycast;
            var arm = spine.Find(x < 0 ? "ArmL" : "ArmR")!;
            arm.localPosition = new Vector3(0.24f * x, -0.02f, 0);
            Props.Part("Arm", MeshGenerator.Capsule(0.07f, 0.26f, 10, 3), colour, new Vector3(0, -0.09f, 0), arm, variation: 0.02f);
            Props.Part("Hand", MeshGenerator.Sphere(0.075f, 10, 8), skin, new Vector3(0, -0.21f, 0), arm, variation: 0.02f);
            var leg = t.Find(HumanoidRig.Hips + (x < 0 ? "/LegL" : "/LegR"))!;
            leg.localPosition = new Vector3(0.1f * x, -0.05f, 0);
            Props.Part("Leg", MeshGenerator.Capsule(0.08f, 0.3f, 10, 3), Palette.Darker(colour, 0.2f), new Vector3(0, -0.14f, 0), leg, variation: 0.02f);
        }
        // These parts come straight from Props.Part, which is not given a layer, so one sweep sets
        // it on all the meshes, including inactive ones.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.sceneObject.layer = IgnoreRaycast;
        RunnerContent.Bend(root);
        root.AddComponent<Character>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = cheer ??= CheerController();
        // Five speeds from 0.85 to 1.13 keep neighbours out of step: the 0.9-second clip then
        // takes between about 1.06 and 0.8 seconds.
        animator.speed = 0.85f + 0.07f * (n % 5);
    }

    /// <summary>Both arms up, waving from side to side, with a little hop.</summary>
    static AnimatorController CheerController() => UIAnimations.Playing("RunnerFan", new ClipBuilder(CHEER_STATE, 0.9f, true)
        .Swing(HumanoidRig.ArmL, 'z', 18f, offset: -150f)
        .Swing(HumanoidRig.ArmR, 'z', 18f, offset: 150f, phase: 0.5f)
        .Swing(HumanoidRig.Head, 'z', 6f)
        .Bob(HumanoidRig.Hips, 'y', 0.06f, offset: 0.5f, cycles: 2));
}
