using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A developer scene for the runner's boss (<c>--scene 921</c>): the runner scene, where the
/// obstacles let the player through and the boss is due at once. It plays itself: the robot runs in,
/// warns and sweeps the outer lanes while the player keeps to the middle one, every rocket it sends
/// comes down the middle lane into the player's hands, and after the third hit the robot falls back
/// and explodes, the player spins under the confetti and the podium follows.
/// </summary>
public static class RunnerBossDevScene
{
    public const int BuildIndex = 921;
    public const string SceneName = "RunnerBossDevScene";

    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var spec = ContentRegistry.Spec((int)SceneList.SCENE_INDEX.RUNNER_MINIGAME)!;
        var kit = GameplaySceneKit.Build(spec);
        RunnerContent.Build(kit);
        new SceneObject("Demo").AddComponent<RunnerBossDemo>();
    }
}

/// <summary>The boss scene's director: the boss due at once, the player in the middle lane, the rockets sent to it.</summary>
public class RunnerBossDemo : Behaviour
{
    static int Player => LayerMask.NameToLayer("Player");
    static int Obstacles => LayerMask.NameToLayer(RunnerPlayerController.SIDE_CHECK_LAYER);

    protected override void Start() => Physics.IgnoreLayerCollision(Player, Obstacles, true);

    protected override void Update()
    {
        var runner = RunnerManager.instance;
        var boss = BossRunner.instance;
        if (runner == null) return;
        if (runner.m_runnerState == RunnerManager.RUNNER_STATE.RUNNING_FORWARD) runner.bossTimerDelta = runner.bossSegmentTimer;
        var player = runner.m_runnerController;
        if (player != null) player.currentLane = 0;
        if (boss == null) return;
        foreach (var rocket in boss.m_activeRockets)
        {
            var p = rocket.transform.position;
            rocket.transform.position = new System.Numerics.Vector3(0, p.Y, p.Z);
        }
    }

    protected override void OnDestroy() => Physics.IgnoreLayerCollision(Player, Obstacles, false);
}
