using System.Numerics;
using Engine;
using Game.Tests.Buildings;

namespace Game.Tests.Town;

/// <summary>
/// The town map on plain ground (grid, registry, dialog box, arrow and HUD) with the game's own
/// character templates spawned where a test wants them; frames run at the fixed step, so one frame is
/// one physics step. The player stands at the origin.
/// </summary>
public sealed class PeopleRun : IDisposable
{
    public const float STEP = 0.02f;
    public readonly BuildingRun run = new();
    public EngineHost host => run.host;
    public GameRun game => run.game;

    public PeopleRun Start(Action<GameplaySceneKit>? place = null, Action? saved = null, int seed = 7)
    {
        run.Start(place: place, saved: () =>
        {
            Rng.InitState(seed);
            if (saved != null) saved();
        });
        Rng.InitState(seed);
        return this;
    }

    public void Run(float seconds) => host.StepSeconds(seconds, STEP);

    public void Frames(int n) => host.Step(n, STEP);

    /// <summary>A copy of the character template <paramref name="template"/> standing at <paramref name="at"/>, started.</summary>
    public Character Spawn(string template, Vector3 at, float yaw = 0, bool start = true)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(CharacterTemplates.FOLDER + template)!, at, Mathx.Euler(0, yaw, 0));
        if (start) Frames(1);
        return o.GetComponent<Character>()!;
    }

    /// <summary>Finished buildings of the building list, their character spots where a wanderer walks to.</summary>
    public static Building[] Houses(params (int x, int z)[] at)
    {
        var list = new List<Building>();
        foreach (var (x, z) in at)
        {
            var b = BuildingRun.PrePlaced("CottageSmall", x, z);
            BuildingData.itself!.m_allBuildingsOnMap.Add(b);
            list.Add(b);
        }
        return list.ToArray();
    }

    public static void PlayerAt(Vector3 at)
    {
        var body = GameRun.Player.GetComponent<Engine.Physics.RigidBody>()!;
        body.position = at;
        GameRun.Player.transform.position = at;
    }

    public void Dispose() => run.Dispose();
}
