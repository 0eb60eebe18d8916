using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The runner's obstacles: the children of this object, kept in a pool and placed in groups of up to
/// three behind each coin row; a wide piece fills the track alone.
/// </summary>
public class ObstaclesManager : Behaviour
{
    public const float LANE_WIDTH = 1.5f;
    public const float HEIGHT = 0.02f;
    /// <summary>The gap after a completed group.</summary>
    public const float GROUP_GAP = 4f;

    public static ObstaclesManager? instance;

    public List<Obstacle> m_obstaclesPool = new();
    public List<Obstacle> m_activeObstacles = new();

    /// <summary>Finds the scene's manager and pools every obstacle under it, hidden.</summary>
    public static void Init()
    {
        var manager = FindObjectOfType<ObstaclesManager>();
        instance = manager;
        if (manager == null) return;
        manager.m_obstaclesPool = new List<Obstacle>();
        manager.m_activeObstacles = new List<Obstacle>();
        foreach (var obstacle in manager.GetComponentsInChildren<Obstacle>(true))
        {
            obstacle.sceneObject.SetActive(false);
            manager.m_obstaclesPool.Add(obstacle);
        }
    }

    /// <summary>Places a group at <paramref name="z"/>; <paramref name="gap"/> becomes the room it takes (nothing placed: unchanged).</summary>
    public static void SpawnObstacles(float z, ref float gap)
    {
        var manager = instance;
        if (manager == null) return;
        var pool = manager.m_obstaclesPool;
        if (pool.Count == 0) return;
        int size = Rng.Range(1, 4);
        int startLane = Rng.Range(-1, 2);
        var first = pool[Rng.Range(0, pool.Count)];
        if (first.ReturnIfBigChunk())
        {
            manager.Show(first, new Vector3(0, HEIGHT, z));
            gap = MathF.Abs(first.ReturnZPositionToDisable());
            return;
        }
        for (int i = 0; i < size; i++)
        {
            if (i >= pool.Count) continue;
            int lane = startLane + i;
            if (lane > 1) break;
            var obstacle = pool[Rng.Range(0, pool.Count)];
            if (obstacle.ReturnIfBigChunk()) return;
            manager.Show(obstacle, new Vector3(lane * LANE_WIDTH, HEIGHT, z));
        }
        gap = GROUP_GAP;
    }

    void Show(Obstacle obstacle, Vector3 at)
    {
        m_obstaclesPool.Remove(obstacle);
        obstacle.isStopped = false;
        obstacle.transform.position = at;
        obstacle.sceneObject.SetActive(true);
        m_activeObstacles.Add(obstacle);
    }

    /// <summary>Every active obstacle comes closer; those past their line go back to the pool. Runs in every runner state.</summary>
    protected override void FixedUpdate()
    {
        var runner = RunnerManager.instance;
        float speed = runner != null ? runner.speed : 0;
        float dt = Time.fixedDeltaTime;
        for (int i = m_activeObstacles.Count - 1; i >= 0; i--)
        {
            var obstacle = m_activeObstacles[i];
            obstacle.UpdatePosition(speed, dt);
            if (obstacle.transform.position.Z < obstacle.ReturnZPositionToDisable()) AddObstacleToPool(obstacle);
        }
    }

    /// <summary>Hides the obstacle and puts it back into the pool.</summary>
    public void AddObstacleToPool(Obstacle obstacle)
    {
        obstacle.sceneObject.SetActive(false);
        m_activeObstacles.Remove(obstacle);
        if (!m_obstaclesPool.Contains(obstacle)) m_obstaclesPool.Add(obstacle);
    }

    /// <summary>Returns every active obstacle to the pool (entering the boss segment, a continue).</summary>
    public static void ClearAllObstacles()
    {
        var manager = instance;
        if (manager == null) return;
        while (manager.m_activeObstacles.Count > 0) manager.AddObstacleToPool(manager.m_activeObstacles[0]);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
