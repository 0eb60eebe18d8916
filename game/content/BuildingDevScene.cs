using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A developer scene for building (<c>--scene 916</c>): the whole town map, playing itself. It gives
/// the player wood, stone and coins, opens the build menu, chooses the guest house, sweeps the tinted
/// preview over the ground beside the start, confirms it and zooms out over the countdown. Screenshots at
/// different frames show each step.
/// </summary>
public static class BuildingDevScene
{
    public const int BuildIndex = 916;
    public const string SceneName = "BuildingDevScene";
    public static void Register() => SceneTable.Register(BuildIndex, SceneName, scene =>
    {
        ContentRegistry.BuildAs(SceneList.SCENE_INDEX.MAIN_MAP, scene);
        new SceneObject("Demo").AddComponent<BuildingDemo>();
    });
}

/// <summary>Plays the developer scene by frames: open the menu, choose, sweep the preview, confirm, zoom out.</summary>
public class BuildingDemo : Behaviour
{
    public const int OPEN_FRAME = 10, CHOOSE_FRAME = 60, SWEEP_FRAMES = 90, CONFIRM_FRAME = 240, ZOOM_OUT_FRAME = 300;

    protected override void Start() => StartCoroutine(Play());

    static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerator Play()
    {
        yield return Frames(OPEN_FRAME);
        foreach (var type in new[] { ResourceSystem.RESOURCE_TYPE.WOOD, ResourceSystem.RESOURCE_TYPE.STONE, ResourceSystem.RESOURCE_TYPE.COIN })
            Inventory.AddItem(type, 50);
        var screen = BuildingUI.itself;
        if (screen == null) yield break;
        screen.OpenTable();
        yield return Frames(CHOOSE_FRAME - OPEN_FRAME);
        var entry = FindObjectsOfType<BuildButton>(true).FirstOrDefault(b => b.sceneObject.name == BuildingContent.EntryName("GuestHouse"));
        if (entry == null) yield break;
        entry.BuildingMode();
        var preview = screen.m_currentBuildable;
        if (preview == null) yield break;
        // From the player toward the river (red where the bank refuses it), then to free grass west of it (green).
        var from = screen.lastHitPosition;
        var site = FreeSpot(preview, from + new Vector3(-8, 0, -2));
        var bank = new Vector3(-1, 0, from.Z);
        for (int i = 0; i <= SWEEP_FRAMES; i++)
        {
            float t = i / (float)SWEEP_FRAMES;
            screen.lastHitPosition = t < 0.5f ? Vector3.Lerp(from, bank, t * 2) : Vector3.Lerp(bank, site, t * 2 - 1);
            screen.SetBuildingAvailabilityColor();
            yield return null;
        }
        yield return Frames(CONFIRM_FRAME - CHOOSE_FRAME - SWEEP_FRAMES);
        screen.Build();
        // Back out to the wide view to watch the pieces land and the countdown run over the site.
        yield return Frames(ZOOM_OUT_FRAME - CONFIRM_FRAME);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_OUT);
    }

    /// <summary>The free footprint nearest <paramref name="around"/>, searched in two-unit rings.</summary>
    static Vector3 FreeSpot(Building preview, Vector3 around)
    {
        for (int r = 0; r < 12; r++)
            for (int dx = -r; dx <= r; dx++)
                for (int dz = -r; dz <= r; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                    var p = around + new Vector3(dx * 2, 0, dz * 2);
                    if (preview.CheckIfAvailable(p)) return p;
                }
        return around;
    }
}
