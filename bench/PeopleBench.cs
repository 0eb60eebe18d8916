using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The town map with two houses, 30 wandering residents, their food requests and the quest arrow:
/// the headless frame's time, and the bytes allocated in frames without a path search or a request
/// pass (a resident searches a path after each rest; the registry's pass runs every 5 s), next to a
/// frame of the same map with the residents switched off, in the same run.
/// Run: dotnet run -c Release --project bench -- people
/// </summary>
public static class PeopleBench
{
    public const int RESIDENTS = 30;

    public static void Probe()
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        Settings.Set("sdk.config_url_1", "http://127.0.0.1:9/config1/");
        Settings.Set("sdk.config_url_2", "http://127.0.0.1:9/config2/");
        var folder = Path.Combine(Path.GetTempPath(), "vexa-bench-people-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var options = new EngineHostOptions { DataPath = folder, StartScene = (int)SceneList.SCENE_INDEX.MAIN_MAP };
        options.Startup.Add(("Game content", () =>
        {
            EngineHost.RegisterStaticReset(GameStatics.Reset);
            ContentRegistry.Register();
            SavedData.Init();
            SavedData.SetJSON(BuildingData.SAVE_KEY, Json.ToJson(new BuildingData { m_allBuildings = { House(-12, -10, 1), House(0, -14, 2) } }));
            GameManager.SkipNextSceneJump();
        }));
        var host = new EngineHost(options);
        host.Step(5);
        string[] kinds = { "Mia", "Leo", "Tess" };
        var residents = new List<NPCBehaviour>();
        for (int i = 0; i < RESIDENTS; i++)
        {
            var at = new Vector3(-14 + (i % 6) * 3, 0, -22 + (i / 6) * 3);
            var o = EngineObject.Instantiate(Resources.Load<SceneObject>(CharacterTemplates.FOLDER + kinds[i % 3])!, at, Quaternion.Identity);
            host.Step(2);
            residents.Add(o.GetComponent<NPCBehaviour>()!);
        }
        host.StepSeconds(10f, 0.02f);

        const int frames = 250, rounds = 11;
        var walksBefore = new Vector3[]?[RESIDENTS];
        var on = new List<double>();
        var off = new List<double>();
        var still = new List<double>();
        double stillBytes = 0;
        long quietBytes = 0;
        int quietFrames = 0, searchFrames = 0, passFrames = 0, walking = 0;
        for (int r = 0; r < rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < residents.Count; i++) walksBefore[i] = residents[i].walk_path;
                float pass = NPCManager.itself!.currentInteractionDeltaTime;
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                host.Step(1, 0.02f);
                clock.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool searched = false;
                for (int i = 0; i < residents.Count; i++) searched |= !ReferenceEquals(residents[i].walk_path, walksBefore[i]);
                bool passed = NPCManager.itself.currentInteractionDeltaTime < pass;
                foreach (var n in residents) if (n.state == NPCBehaviour.NPC_STATE.WALKING) walking++;
                if (searched) searchFrames++;
                else if (passed) passFrames++;
                else
                {
                    quietFrames++;
                    quietBytes += bytes;
                }
            }
            on.Add(clock.Elapsed.TotalMilliseconds * 1000 / frames);
            foreach (var n in residents) n.sceneObject.SetActive(false);
            off.Add(Block(host, frames));
            foreach (var n in residents) n.sceneObject.SetActive(true);
            foreach (var n in residents) n.enabled = false;
            still.Add(Block(host, frames));
            stillBytes = lastBlockBytes;
            foreach (var n in residents) n.enabled = true;
        }
        on.Sort();
        off.Sort();
        still.Sort();
        double mOn = on[rounds / 2], mOff = off[rounds / 2], mStill = still[rounds / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"town map frame, {RESIDENTS} residents, requests and arrow: {mOn:F1} us; standing still: {mStill:F1} us; residents off: {mOff:F1} us; ratio {mOn / mOff:F2} (medians of {rounds} alternating blocks of {frames})"));
        Console.WriteLine(FormattableString.Invariant(
            $"frames with a path search {searchFrames}, with a request pass {passFrames}, others {quietFrames}: {quietBytes / (double)Math.Max(1, quietFrames):F2} B each; {walking / (double)(rounds * frames):F1} residents walking a frame on average; standing still {stillBytes:F0} B a frame"));

        host.Quit();
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        Settings.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static BuildingData.SingleBuilding House(int x, int z, int id) => new()
    {
        sceneIndex = (int)SceneList.SCENE_INDEX.MAIN_MAP,
        nodesOccupied = new[] { new Vector2Int(x - 1 + 40, z - 1 + 40), new Vector2Int(x + 40, z - 1 + 40), new Vector2Int(x - 1 + 40, z + 40), new Vector2Int(x + 40, z + 40) },
        buildingPrefabName = "CottageSmall",
        buildingPosition = new Vector3(x - 0.5f, 0, z - 0.5f),
        buildingId = id,
    };

    static double Block(EngineHost host, int frames)
    {
        host.Step(5, 0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(frames, 0.02f);
        lastBlockBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return clock.Elapsed.TotalMilliseconds * 1000 / frames;
    }

    static double lastBlockBytes;
}
