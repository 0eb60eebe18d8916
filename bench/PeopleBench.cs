/*
 * Measures what wandering residents add to a town map frame by running one headless host through
 * alternating blocks of frames. Each round times the residents at work, then with their objects
 * inactive, then with only their NPCBehaviour disabled, so slow drift in machine speed touches the
 * three series alike. In the first block, frames are sorted by what happened in them, and bytes
 * are summed only over those with neither a path search nor a request pass.
 */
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
        StepProbe.Prepare();
        var folder = StepProbe.Folder("people");
        var options = MainMapBench.Options(folder, (int)SceneList.SCENE_INDEX.MAIN_MAP);
        options.Startup.Add(("Two houses", () =>
            SavedData.SetJSON(BuildingData.SAVE_KEY, Json.ToJson(new BuildingData { m_allBuildings = { House(-12, -10, 1), House(0, -14, 2) } }))));
        var host = new EngineHost(options);
        host.Step(5);
        string[] kinds = { "Mia", "Leo", "Tess" };
        var residents = new List<NPCBehaviour>();
        for (int i = 0; i < RESIDENTS; i++)
        {
            // Six to a row, 3 units apart: resident 0 starts at (-14, 0, -22) and resident 29 at
            // (1, 0, -10).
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
                // Read before the step, because a drop in this timer across the step is what marks
                // a request pass.
                float pass = NPCManager.itself!.currentInteractionDeltaTime;
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                host.Step(1, 0.02f);
                clock.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool searched = false;
                // Compared by reference, so a new array holding the same points still counts as a
                // search. This runs after the byte count is taken and stays out of it.
                for (int i = 0; i < residents.Count; i++) searched |= !ReferenceEquals(residents[i].walk_path, walksBefore[i]);
                bool passed = NPCManager.itself.currentInteractionDeltaTime < pass;
                foreach (var n in residents) if (n.state == NPCBehaviour.NPC_STATE.WALKING) walking++;
                // A frame with both a search and a pass counts as a search frame only, so the
                // three counts add up to rounds * frames, 2,750.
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
            off.Add(StepProbe.Frames(host, frames, warmup: 5, dt: 0.02f).us);
            foreach (var n in residents) n.sceneObject.SetActive(true);
            // The objects stay active, so this block still pays for their other components, unlike
            // the block before it.
            foreach (var n in residents) n.enabled = false;
            // Times are collected for a median, but stillBytes is overwritten each round, so the
            // printed figure is the last round's.
            double stillUs;
            (stillBytes, stillUs) = StepProbe.Frames(host, frames, warmup: 5, dt: 0.02f);
            still.Add(stillUs);
            foreach (var n in residents) n.enabled = true;
        }
        double mOn = StepProbe.Median(on), mOff = StepProbe.Median(off), mStill = StepProbe.Median(still);
        Console.WriteLine(FormattableString.Invariant(
            $"town map frame, {RESIDENTS} residents, requests and arrow: {mOn:F1} us; standing still: {mStill:F1} us; residents off: {mOff:F1} us; ratio {mOn / mOff:F2} (medians of {rounds} alternating blocks of {frames})"));
        // Math.Max keeps the division defined when no frame was quiet: it then prints 0.00 B.
        Console.WriteLine(FormattableString.Invariant(
            $"frames with a path search {searchFrames}, with a request pass {passFrames}, others {quietFrames}: {quietBytes / (double)Math.Max(1, quietFrames):F2} B each; {walking / (double)(rounds * frames):F1} residents walking a frame on average; standing still {stillBytes:F0} B a frame"));

        StepProbe.Stop(host, folder);
    }

    /// <summary>
    /// Adding 40 turns world cells into grid indices that start at 0. House(-12, -10, 1) occupies
    /// (27, 29), (28, 29), (27, 30) and (28, 30), and its position (-12.5, 0, -10.5) is the middle
    /// of those four cells.
    /// </summary>
    static BuildingData.SingleBuilding House(int x, int z, int id) => new()
    {
        sceneIndex = (int)SceneList.SCENE_INDEX.MAIN_MAP,
        nodesOccupied = new[] { new Vector2Int(x - 1 + 40, z - 1 + 40), new Vector2Int(x + 40, z - 1 + 40), new Vector2Int(x - 1 + 40, z + 40), new Vector2Int(x + 40, z + 40) },
        buildingPrefabName = "CottageSmall",
        buildingPosition = new Vector3(x - 0.5f, 0, z - 0.5f),
        buildingId = id,
    };
}
