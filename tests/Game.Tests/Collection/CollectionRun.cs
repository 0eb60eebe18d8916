using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using static Game.PlayerController;

namespace Game.Tests.Collection;

/// <summary>
/// The town map's kit on bare ground (its book, fishing activity, dialog box and mission manager), with
/// a pond on "FishingWater" in front of the player, the fishing rod in hand's reach, and river fish and
/// butterflies placed by the tests. Seeded; frames of 0.02 s.
/// </summary>
public sealed class CollectionRun : IDisposable
{
    public const float Frame = 0.02f;
    public static readonly Vector3 pondCentre = new(0, 0, 5);
    public static readonly Vector2 pondSize = new(6, 4);
    /// <summary>Where the tests cast: the middle of the pond.</summary>
    public static readonly Vector3 castPoint = new(0, 0, 5);

    public readonly GameRun game = new();
    public EngineHost host => game.host;

    public CollectionRun Start(bool rod = true, bool controller = false, Action? saved = null, int seed = 7)
    {
        Rng.InitState(seed);
        if (controller) Application.isHandheld = false;
        game.Start((int)SceneList.SCENE_INDEX.MAIN_MAP, saved, bare: true, input: controller ? i => i.controllerConnected = true : null);
        var player = Player;
        player.ChangeState(PLAYER_STATE.IDLE, false);
        player.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        Pond();
        if (rod) Tools.AddNewTool(PlayerToolManager.PLAYER_TOOLS.FISHING_ROD, false);
        // No mission unless a test sets one: the chain's first mission would be current.
        if (MissionManager.itself != null) MissionManager.itself.m_currentMission = null;
        // The rig eases onto the player; taps aim at where things stand on a still screen.
        host.StepSeconds(2f, Frame);
        return this;
    }

    static void Pond()
    {
        var pond = new SceneObject("Pond") { layer = LayerMask.NameToLayer(FishingActivity.WATER_LAYER) };
        pond.transform.position = pondCentre;
        var box = pond.AddComponent<BoxCollider>();
        box.size = new Vector3(pondSize.X, 0.2f, pondSize.Y);
    }

    public static PlayerController Player => GameRun.Player;
    public static PlayerToolManager Tools => PlayerToolManager.itself!;
    public static FishingActivity Activity => EngineObject.FindObjectOfType<FishingActivity>()!;
    public static CollectionUI Book => CollectionUI.itself!;
    public static List<CollectionManager.CollectionObject> Entries => CollectionManager.itself!.m_collectionObjects;

    /// <summary>A river fish of the game's template at <paramref name="at"/>, facing <paramref name="yaw"/>, swimming in <paramref name="zone"/>.</summary>
    public static RiverFish Fish(Vector3 at, float yaw = 0, RectTransform? zone = null)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(MiscTemplates.RIVER_FISH)!, at, Mathx.Euler(0, yaw, 0));
        var fish = o.GetComponent<RiverFish>()!;
        fish.fishing_activity = Activity;
        fish.fishing_zone = zone;
        return fish;
    }

    /// <summary>A swim zone centred at <paramref name="centre"/> of <paramref name="size"/> (x, z).</summary>
    public static RectTransform Zone(Vector3 centre, Vector2 size)
    {
        // Under a plain object, as the map's spots are.
        var o = new SceneObject("Zone", typeof(RectTransform));
        o.transform.SetParent(new SceneObject("Zones").transform, false);
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition3D = centre;
        return rt;
    }

    /// <summary>The game's butterfly at <paramref name="at"/>, of kind <paramref name="kind"/> only, hovering between two points there.</summary>
    public Butterfly Butterfly(Vector3 at, int kind)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(ButterflyContent.TEMPLATE)!, new Vector3(at.X, 0, at.Z), Quaternion.Identity);
        var body = o.transform.Find(ButterflyContent.BODY_NAME)!;
        body.position = at;
        var butterfly = body.GetComponent<Butterfly>()!;
        butterfly.m_collectionObject = new[] { CollectionKinds.ButterflyEntry(kind) };
        butterfly.m_targets = new Transform?[] { SceneParts.Marker("Target", o.transform, new Vector3(0, at.Y, 0)) };
        host.Step(1, Frame);
        return butterfly;
    }

    /// <summary>Where a world point is on the screen now.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var p = PlayerCameraController.itself!.m_camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press at <paramref name="world"/>, hold for <paramref name="hold"/> s, release <paramref name="slide"/> units further along x.</summary>
    public void Tap(Vector3 world, float hold = 0, float slide = 0)
    {
        var at = Screen(world);
        host.Input.SetMouse(at, true);
        host.Step(1, Frame);
        if (hold > 0) host.StepSeconds(hold, Frame);
        var to = Screen(world + new Vector3(slide, 0, 0));
        host.Input.SetMouse(to, true);
        host.Step(1, Frame);
        host.Input.SetMouse(to, false);
        host.Step(1, Frame);
    }

    /// <summary>Casts at the pond's middle and waits for the floater to land.</summary>
    public void Cast()
    {
        Tap(castPoint);
        Assert.True(host.RunUntil(() => Activity.state == FishingActivity.FISHING_STATE.IDLE_FISHING, 3f, Frame), "the cast did not land: " + Activity.state);
    }

    public void Seconds(float s) => host.StepSeconds(s, Frame);

    public void Dispose() => game.Dispose();
}
