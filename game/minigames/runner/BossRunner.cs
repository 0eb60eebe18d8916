using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The runner's robot boss: runs in from behind and chases at a fixed distance, sweeps a laser down
/// an outer lane every 4 s after a warning line, sends rocket pickups down the lanes, loses a heart
/// per missile and, with none left, falls back and explodes, which wins the run.
/// </summary>
public class BossRunner : Behaviour
{
    public enum BOSS_STATE { NOT_ACTIVE = 0, ACTIVE = 1, ATTACKING = 2, IS_HIT = 3, DEAD = 4, IDLE = 5 }

    public const float BOSS_SPAWN_Z = -60f;
    public const float BOSS_CHASE_Z = -5.5f;
    public const float BOSS_Y_POS = 0.25f;
    public const float ROCKET_SPAWN_FREQUENCY = 4f;
    public const float ATTACK_COOLDOWN_TIMER = 4f;
    public const float ATTACK_DURATION = 4f;
    public const float LASER_Z_START = -3f;
    public const float LASER_Z_FINISH = 9f;
    /// <summary>A hit boss falls back to here before it chases again; a beaten one to here before the win.</summary>
    public const float HIT_BACK_Z = -12f, DEAD_BACK_Z = -40f;
    /// <summary>Seconds of the run-in.</summary>
    public const float APPROACH_TIME = 3f;
    public const float SHAKE_INTERVAL = 0.2f;
    /// <summary>The laser kills closer than this to its point.</summary>
    public const float LASER_RADIUS = 0.5f;
    public const float ROCKET_LANE_WIDTH = 1.4f, ROCKET_Y = 0.95f, ROCKET_SPAWN_Z = 20f, ROCKET_END_Z = -25f;
    public const float POINTER_Y = 0.1f;

    public const string WALK_SPEED = "WalkSpeed";
    public const string GET_DAMAGE_TRIGGER = "GetDamage";
    public const string DIE_TRIGGER = "Die";
    public const string POP_IN_TRIGGER = "PopIn";
    public const string POP_OFF_TRIGGER = "PopOff";

    public static BossRunner? instance;

    // Set in the scene.
    public LineRenderer? m_laserLine;
    public SceneObject? m_explosionsParticleCont;
    public Transform? m_rocketPoolCont;
    public Transform? m_hitCont;
    public Animator[] m_dangerLines = Array.Empty<Animator>();
    public ParticleSystem? m_laserPointerParticle;
    public BossHealthUI? m_healthUI;
    public int MAX_HEALTH = 2;

    public float bossCurrentZ;
    public float deltaTimeRun;
    public float shakeCameraDeltaTime;
    public Animator? m_animator;
    public Vector3 targetPosition;
    public List<SceneObject> m_rocketPool = new();
    public List<SceneObject> m_activeRockets = new();
    public int health;
    public float rocketSpawnDeltaTime;
    public float attackDeltaTime;
    public bool laserStart;
    public float laserLineDeltaTime;
    public int currentLane = -1;
    public RunnerPlayerController? player;
    public BOSS_STATE state;

    /// <summary>The sweep's x, taken from the warning line when the laser starts.</summary>
    float laserX;

    /// <summary>Sets the scene's boss up, hidden until the boss segment; answers it.</summary>
    public static BossRunner? Init()
    {
        var boss = FindObjectOfType<BossRunner>();
        instance = boss;
        if (boss == null) return null;
        boss.sceneObject.SetActive(false);
        boss.state = BOSS_STATE.NOT_ACTIVE;
        boss.m_animator = boss.GetComponent<Animator>();
        boss.CreateRocketPool();
        boss.bossCurrentZ = BOSS_SPAWN_Z;
        var runner = RunnerManager.instance;
        boss.MAX_HEALTH = Math.Clamp(boss.MAX_HEALTH + (runner != null ? runner.level : 0), 1, 9);
        boss.health = boss.MAX_HEALTH;
        boss.currentLane = -1;
        boss.SetCurrentLaneActive();
        if (boss.m_laserLine != null) boss.m_laserLine.sceneObject.SetActive(false);
        boss.player = runner != null ? runner.ReturnPlayerController() : null;
        if (boss.m_healthUI != null)
        {
            boss.m_healthUI.SetupHealthBar(boss.health);
            boss.m_healthUI.sceneObject.SetActive(false);
        }
        return boss;
    }

    /// <summary>The rocket pickups under the pool's parent, hidden, in the pool.</summary>
    public void CreateRocketPool()
    {
        m_rocketPool = new List<SceneObject>();
        m_activeRockets = new List<SceneObject>();
        if (m_rocketPoolCont == null) return;
        for (int i = 0; i < m_rocketPoolCont.childCount; i++)
        {
            var rocket = m_rocketPoolCont.GetChild(i).sceneObject;
            rocket.SetActive(false);
            m_rocketPool.Add(rocket);
        }
    }

    /// <summary>The boss segment begins: the boss appears far behind and runs in.</summary>
    public static void SpawnBoss()
    {
        var boss = instance;
        if (boss == null) return;
        if (boss.m_explosionsParticleCont != null) boss.m_explosionsParticleCont.SetActive(false);
        boss.sceneObject.SetActive(true);
        boss.transform.position = new Vector3(0, BOSS_Y_POS, BOSS_SPAWN_Z);
        boss.state = BOSS_STATE.ACTIVE;
        boss.shakeCameraDeltaTime = 0;
        if (boss.m_healthUI != null) boss.m_healthUI.sceneObject.SetActive(true);
        if (boss.player == null && RunnerManager.instance != null) boss.player = RunnerManager.instance.ReturnPlayerController();
    }

    /// <summary>Shows the warning line of <see cref="currentLane"/> (popping in) and hides the others.</summary>
    public void SetCurrentLaneActive()
    {
        for (int i = 0; i < m_dangerLines.Length; i++)
        {
            var line = m_dangerLines[i];
            if (line == null) continue;
            if (i == currentLane)
            {
                line.sceneObject.SetActive(true);
                if (line.isInitialized) line.SetTrigger(POP_IN_TRIGGER);
            }
            else line.sceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var runner = RunnerManager.instance;
        float speed = runner != null ? runner.speed : 0;

        if (state == BOSS_STATE.ACTIVE) ActiveStep(dt);
        if (state == BOSS_STATE.IS_HIT) FallBack(speed, dt, HIT_BACK_Z);
        if (state == BOSS_STATE.ATTACKING) AttackStep(dt);
        if (state == BOSS_STATE.DEAD) FallBack(speed, dt, DEAD_BACK_Z);
        if (laserStart && state != BOSS_STATE.ATTACKING) FinishSweep(dt);

        if (state != BOSS_STATE.DEAD && runner != null && runner.m_runnerState != RunnerManager.RUNNER_STATE.END_SCREEN)
        {
            shakeCameraDeltaTime += dt;
            if (shakeCameraDeltaTime >= SHAKE_INTERVAL)
            {
                shakeCameraDeltaTime = 0;
                if (PlayerCameraController.itself != null) PlayerCameraController.itself.ShakeCamera();
            }
        }

        for (int i = m_activeRockets.Count - 1; i >= 0; i--)
        {
            var rocket = m_activeRockets[i].transform;
            var p = rocket.position;
            rocket.position = new Vector3(p.X, p.Y, p.Z - speed / 3f * dt);
            if (rocket.position.Z < ROCKET_END_Z) AddRocketToPool(m_activeRockets[i]);
        }
    }

    void ActiveStep(float dt)
    {
        attackDeltaTime += dt;
        rocketSpawnDeltaTime += dt;
        if (attackDeltaTime >= ATTACK_COOLDOWN_TIMER)
        {
            attackDeltaTime = 0;
            state = BOSS_STATE.ATTACKING;
            // Every attack sets its laser up afresh.
            laserStart = false;
            laserLineDeltaTime = 0;
            // Only the first two lines: the third lane is never swept.
            currentLane = Rng.Range(0, 2);
            SetCurrentLaneActive();
        }
        if (deltaTimeRun != 1)
        {
            SetWalkSpeed(1.8f - deltaTimeRun);
            if (PlayerCameraController.itself != null) PlayerCameraController.itself.SetShakingStrength(deltaTimeRun);
            deltaTimeRun = Mathx.Clamp01(deltaTimeRun + dt / APPROACH_TIME);
            transform.position = new Vector3(0, BOSS_Y_POS, Mathx.Lerp(bossCurrentZ, BOSS_CHASE_Z, deltaTimeRun));
        }
        if (rocketSpawnDeltaTime >= ROCKET_SPAWN_FREQUENCY)
        {
            if (m_rocketPool.Count > 0)
            {
                var rocket = m_rocketPool[0];
                m_rocketPool.RemoveAt(0);
                rocket.transform.position = new Vector3(Rng.Range(-1, 2) * ROCKET_LANE_WIDTH, ROCKET_Y, ROCKET_SPAWN_Z);
                rocket.SetActive(true);
                m_activeRockets.Add(rocket);
            }
            rocketSpawnDeltaTime = 0;
        }
    }

    /// <summary>A sweep under way when the boss was hit is not stopped by the hit: it runs to its end while the boss falls back.</summary>
    void FinishSweep(float dt)
    {
        if (m_laserLine != null) m_laserLine.SetPosition(0, m_laserLine.transform.position);
        if (SweepStep(dt) >= LASER_Z_FINISH && laserStart) EndSweep();
    }

    /// <summary>Moves back along the boss's own forward axis at the run's speed until <paramref name="z"/>.</summary>
    void FallBack(float speed, float dt, float z)
    {
        transform.position = transform.position - transform.forward * speed * dt;
        if (transform.position.Z > z) return;
        bossCurrentZ = transform.position.Z;
        if (state == BOSS_STATE.IS_HIT)
        {
            state = BOSS_STATE.ACTIVE;
            return;
        }
        state = BOSS_STATE.NOT_ACTIVE;
        if (RunnerManager.instance != null) RunnerManager.instance.SetWinScreen();
        sceneObject.SetActive(false);
        if (m_healthUI != null) m_healthUI.sceneObject.SetActive(false);
    }

    void AttackStep(float dt)
    {
        attackDeltaTime += dt;
        if (attackDeltaTime < ATTACK_DURATION / 3f) return;
        if (m_laserLine != null) m_laserLine.SetPosition(0, m_laserLine.transform.position);
        if (!laserStart)
        {
            StartLaser();
            return;
        }
        float d = SweepStep(dt);
        if (state == BOSS_STATE.ATTACKING && d >= LASER_Z_FINISH && attackDeltaTime >= ATTACK_DURATION * 2f / 3f)
        {
            EndSweep();
            state = BOSS_STATE.ACTIVE;
        }
    }

    /// <summary>The laser appears at the start of the warned lane and the warning pops off.</summary>
    void StartLaser()
    {
        laserStart = true;
        laserLineDeltaTime = 0;
        var warning = currentLane >= 0 && currentLane < m_dangerLines.Length ? m_dangerLines[currentLane] : null;
        laserX = warning != null ? warning.transform.position.X : 0;
        var start = new Vector3(laserX, 0, LASER_Z_START);
        if (m_laserLine != null) m_laserLine.SetPosition(1, start);
        if (m_laserPointerParticle != null)
        {
            m_laserPointerParticle.transform.position = new Vector3(laserX, POINTER_Y, LASER_Z_START);
            m_laserPointerParticle.Play();
        }
        if (warning != null && warning.isInitialized) warning.SetTrigger(POP_OFF_TRIGGER);
        if (m_laserLine != null) m_laserLine.sceneObject.SetActive(true);
    }

    /// <summary>One frame of the sweep down the lane (from −3 to 9 in 1 s); it kills a player it passes on the ground. Answers the laser's z.</summary>
    float SweepStep(float dt)
    {
        laserLineDeltaTime = Mathx.Clamp01(laserLineDeltaTime + dt);
        float d = LASER_Z_START + (LASER_Z_FINISH - LASER_Z_START) * laserLineDeltaTime;
        var point = new Vector3(laserX, 0, d);
        if (player != null && Vector3.Distance(player.transform.position, point) < LASER_RADIUS && RunnerManager.instance != null
            && RunnerManager.instance.m_runnerState != RunnerManager.RUNNER_STATE.END_SCREEN)
        {
            // The death sets the boss idle, which ends the sweep.
            RunnerManager.instance.SetEndScreen(true);
            SetWalkSpeed(0);
            return d;
        }
        if (m_laserPointerParticle != null) m_laserPointerParticle.transform.position = new Vector3(laserX, POINTER_Y, d);
        if (m_laserLine != null) m_laserLine.SetPosition(1, point);
        return d;
    }

    /// <summary>The laser off, the warning lines hidden, the attack's clock back at 0.</summary>
    void EndSweep()
    {
        laserStart = false;
        laserLineDeltaTime = 0;
        if (m_laserLine != null) m_laserLine.sceneObject.SetActive(false);
        currentLane = -1;
        SetCurrentLaneActive();
        if (m_laserPointerParticle != null) m_laserPointerParticle.Stop();
        attackDeltaTime = 0;
    }

    /// <summary>A missile hit: one heart less; with none left the boss dies, else it falls back (also while attacking or idle).</summary>
    public static void GetDamage()
    {
        var boss = instance;
        if (boss == null) return;
        boss.SetWalkSpeed(0);
        boss.deltaTimeRun = 0;
        boss.health = Math.Clamp(boss.health - 1, 0, boss.MAX_HEALTH);
        if (boss.m_healthUI != null) boss.m_healthUI.RefreshHealth(boss.health);
        if (boss.health == 0)
        {
            boss.Die();
            return;
        }
        boss.SetTrigger(GET_DAMAGE_TRIGGER);
        boss.state = BOSS_STATE.IS_HIT;
    }

    public void Die()
    {
        EndSweep();
        SetTrigger(DIE_TRIGGER);
        if (m_explosionsParticleCont != null) m_explosionsParticleCont.SetActive(true);
        state = BOSS_STATE.DEAD;
    }

    /// <summary>
    /// The player died: the boss waits. A sweep under way ends with it, so the next attack sets itself
    /// up afresh instead of running an invisible laser down the old lane.
    /// </summary>
    public void SetIdleState()
    {
        EndSweep();
        state = BOSS_STATE.IDLE;
    }

    /// <summary>After a continue in the boss segment the boss chases and attacks again.</summary>
    public void Resume()
    {
        if (state != BOSS_STATE.IDLE) return;
        state = BOSS_STATE.ACTIVE;
        SetWalkSpeed(1.8f - deltaTimeRun);
    }

    /// <summary>A pickup goes back to the pool, hidden.</summary>
    public static void AddRocketToPool(SceneObject rocket)
    {
        var boss = instance;
        rocket.SetActive(false);
        if (boss == null) return;
        boss.m_activeRockets.Remove(rocket);
        if (!boss.m_rocketPool.Contains(rocket)) boss.m_rocketPool.Add(rocket);
    }

    /// <summary>The point missiles aim at.</summary>
    public static Transform? ReturnHitTransform() => instance != null ? instance.m_hitCont : null;

    void SetWalkSpeed(float value)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetFloat(WALK_SPEED, value);
    }

    void SetTrigger(string name)
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(name);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
