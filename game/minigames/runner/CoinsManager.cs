using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The runner's coins: a pool of 20 that lays out a new row far ahead whenever few are left on the
/// track and, while running forward, an obstacle group behind each row.
/// </summary>
public class CoinsManager : Behaviour
{
    public const int COINS_POOL_SIZE = 20;
    /// <summary>A new row is laid out when fewer coins than this are on the track.</summary>
    public const int MIN_ACTIVE_COINS = 10;
    public const int ROW_MIN_Z = 60, ROW_MAX_Z = 100;
    public const float COIN_SPACING = 2f;
    public const float LANE_WIDTH = 1.4f;
    public const float ANIMATION_SPEED_STEP = 0.035f;

    public static CoinsManager? instance;

    /// <summary>The coin template (set in the scene).</summary>
    public RunnerCoin? m_coinObject;
    /// <summary>The z of the last coin laid out plus the obstacle gap after it (never moved with the track).</summary>
    public float m_lastObjectZSpawned;
    public List<RunnerCoin> m_coinsPool = new();
    public List<RunnerCoin> m_coinsActive = new();

    protected override void Start()
    {
        instance = this;
        m_coinsPool = new List<RunnerCoin>(COINS_POOL_SIZE);
        m_coinsActive = new List<RunnerCoin>(COINS_POOL_SIZE);
        FillPool();
        SpawnCoinRow();
    }

    /// <summary>Makes the pool's copies of the coin, their materials bent with the world, all hidden.</summary>
    public void FillPool()
    {
        if (m_coinObject == null) return;
        var runner = RunnerManager.instance;
        for (int i = 0; i < COINS_POOL_SIZE; i++)
        {
            var coin = Instantiate(m_coinObject, transform);
            if (runner != null)
                foreach (var renderer in coin.sceneObject.GetComponentsInChildren<Renderer>(true))
                    runner.AddMaterialToCurvedList(renderer.sharedMaterials);
            coin.sceneObject.SetActive(false);
            m_coinsPool.Add(coin);
        }
    }

    /// <summary>Lays out a row of 3 to 7 coins on a random lane, 60 to 100 ahead, and the obstacles behind it.</summary>
    public void SpawnCoinRow()
    {
        int b = Math.Clamp((int)MathF.Truncate(m_lastObjectZSpawned) + 6, ROW_MIN_Z, ROW_MAX_Z);
        int lane = Rng.Range(-1, 2);
        float x = lane * LANE_WIDTH;
        int count = Rng.Range(3, 8);
        for (int i = 0; i < count && i < m_coinsPool.Count; i++)
        {
            var coin = m_coinsPool[0];
            m_coinsPool.RemoveAt(0);
            coin.sceneObject.SetActive(true);
            coin.transform.position = new Vector3(x, 0, b + COIN_SPACING * i);
            coin.SetAnimatorSpeed(1 - ANIMATION_SPEED_STEP * i);
            m_coinsActive.Add(coin);
            m_lastObjectZSpawned = coin.transform.position.Z;
        }
        var runner = RunnerManager.instance;
        if (runner == null || runner.m_runnerState != RunnerManager.RUNNER_STATE.RUNNING_FORWARD) return;
        float gap = 0;
        ObstaclesManager.SpawnObstacles(COIN_SPACING * count + b + 4, ref gap);
        m_lastObjectZSpawned += gap;
    }

    /// <summary>One physics step: the coins come closer at the run's speed; passed ones go back to the pool; a short track gets a new row.</summary>
    public void UpdateCoins()
    {
        var runner = RunnerManager.instance;
        float step = (runner != null ? runner.speed : 0) * Time.fixedDeltaTime;
        for (int i = m_coinsActive.Count - 1; i >= 0; i--)
        {
            var coin = m_coinsActive[i];
            var p = coin.transform.position;
            p.Z -= step;
            coin.transform.position = p;
            if (p.Z >= 0) continue;
            coin.SetAnimatorSpeed(1);
            coin.sceneObject.SetActive(false);
            m_coinsActive.RemoveAt(i);
            m_coinsPool.Add(coin);
        }
        if (m_coinsActive.Count < MIN_ACTIVE_COINS) SpawnCoinRow();
    }

    /// <summary>A collected coin goes back to the pool.</summary>
    public void AddToPool(RunnerCoin coin)
    {
        m_coinsActive.Remove(coin);
        if (!m_coinsPool.Contains(coin)) m_coinsPool.Add(coin);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
