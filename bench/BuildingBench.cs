using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Building on the town map, headless: a frame in building mode with the pointer held and the preview
/// moving every frame (bytes per frame, and its time against a plain map frame in the same run), and
/// joining 20 buildings by paths (the time of one full refresh and the tiles it lays).
/// Run: dotnet run -c Release --project bench -- building
/// </summary>
public static class BuildingBench
{
    const int MAP = (int)SceneList.SCENE_INDEX.MAIN_MAP, BUILDINGS = 20;

    public static void Probe(int frames)
    {
        StepProbe.Prepare();
        var folder = MainMapBench.Folder();
        var host = new EngineHost(MainMapBench.Options(folder, MAP));
        host.StepSeconds(5f);
        foreach (var type in new[] { ResourceSystem.RESOURCE_TYPE.WOOD, ResourceSystem.RESOURCE_TYPE.STONE, ResourceSystem.RESOURCE_TYPE.COIN })
            Inventory.AddItem(type, 10_000);

        var (plainBytes, plain) = StepProbe.Frames(host, frames);
        var screen = BuildingUI.itself;
        if (screen == null) throw new InvalidOperationException("no build screen on the map");
        screen.OpenTable();
        host.StepSeconds(1f);
        var entry = EngineObject.FindObjectsOfType<BuildButton>(true).Single(b => b.sceneObject.name == BuildingContent.EntryName("GuestHouse"));
        entry.BuildingMode();
        host.StepSeconds(2f);
        var preview = screen.m_currentBuildable;
        if (preview == null) throw new InvalidOperationException("building mode did not start");
        int frame = 0, moves = 0;
        var last = preview.transform.position;
        void Drag()
        {
            // Two points 120 px apart: several units on the zoomed-out map, so every frame moves the preview.
            host.Input.SetMouse(new Vector2(frame++ % 2 == 0 ? 580 : 700, 330), true);
            host.Step();
            if (preview.transform.position != last) moves++;
            last = preview.transform.position;
        }
        for (int i = 0; i < 120; i++) Drag();
        moves = 0;
        var (bytes, building) = StepProbe.Measure(Drag, frames, warmup: 0, top: 8);
        host.Input.SetMouse(new Vector2(640, 330), false);
        Console.WriteLine(FormattableString.Invariant($"building-mode frame, preview moving: {bytes:F1} B/frame over {frames} frames, preview moved on {moves} of {frames} (plain map frame {plainBytes:F1} B); time {building / plain:F2}x a plain map frame ({plain:F0} us)"));
        screen.Decline();
        host.StepSeconds(1f);

        // Up to 20 buildings: the map's five and constructions on free ground round the town.
        int placed = 0;
        for (int x = -36; x <= 36 && EngineObject.FindObjectsOfType<Building>().Length < BUILDINGS; x += 8)
            for (int z = -26; z <= 18 && EngineObject.FindObjectsOfType<Building>().Length < BUILDINGS; z += 8)
            {
                var b = EngineObject.Instantiate(Resources.Load<SceneObject>(BuildingTemplates.FOLDER + "Cottage")!).GetComponent<Building>()!;
                b.m_itselfBuildable = Resources.Load<SceneObject>(BuildingTemplates.FOLDER + "Cottage");
                if (b.CheckIfAvailable(new Vector3(x, 0, z))) { b.ConstructAnimation(); placed++; }
                else EngineObject.DestroyImmediate(b.sceneObject);
            }
        host.StepSeconds(3f);
        var all = EngineObject.FindObjectsOfType<Building>();
        const int runs = 200;
        var times = new List<double>();
        int tiles = 0;
        for (int r = 0; r < runs; r++)
        {
            foreach (var b in all) b.m_connectedWith = null;
            var sw = Stopwatch.StartNew();
            PathTileManager.RefreshPath();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (r == 0) tiles = TilesLaid();
        }
        double median = StepProbe.Median(times);
        Console.WriteLine(FormattableString.Invariant($"RefreshPath over {all.Length} buildings ({placed} constructed): median {median:F3} ms, best {times[0]:F3} ms over {runs}; {tiles} tiles laid"));
        MainMapBench.Close(host, folder);
    }

    static int TilesLaid()
    {
        int n = 0;
        var grid = PathTileManager.itself != null ? PathTileManager.itself.m_pathGrid : null;
        if (grid != null)
            foreach (var tile in grid)
                if (tile != null) n++;
        return n;
    }
}
