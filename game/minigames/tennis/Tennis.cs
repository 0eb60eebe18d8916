using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using VexaWORKS;

namespace Game;

/// <summary>
/// The tennis match (scene 11): the player against the ladder opponent of the saved tennis place,
/// three hearts a side. A side that does not reach the ball loses a heart; the opponent's last heart
/// slows the game down and wins the match, the player's last heart offers one more for a rewarded ad,
/// else the match is lost. The result goes to the podium.
/// </summary>
public class Tennis : Behaviour
{
    public enum GAME_STATE { STARTING = 0, GAMEPLAY = 1, FINISH = 2, PAUSED = 3, LOST = 4 }

    public delegate void OnSceneLeave();

    public const float LEAVE_SCENE_DELAY = 2.5f;
    public const float FIELD_BOUNDS_X = 2.7f, PLAYER_Z = 5.8f, OPPONENT_Z = 14.6f;

    public static Tennis? itself;

    // Set in the scene.
    public SceneObject[] m_allOpponents = Array.Empty<SceneObject>();
    public SceneObject? m_konfetiParticle;
    public SceneObject? m_countdownCanvas;

    public GAME_STATE gameState;
    public TennisPlayer? m_tennisPlayer;
    public Opponent? m_opponent;
    public BallBehavior? m_ball;

    protected override void Awake()
    {
        itself = this;
        if (m_allOpponents.Length > 0)
        {
            // A place past the list (only from the top step) plays the last opponent.
            int place = PodiumScene.ReadPlace(PodiumScene.TENNIS_KEY, m_allOpponents.Length);
            var template = m_allOpponents[place];
            m_opponent = Instantiate(template, template.transform.position, template.transform.rotation).GetComponent<Opponent>();
        }
        m_ball = FindObjectOfType<BallBehavior>();
    }

    protected override void Start()
    {
        var hud = UISystem.itself;
        if (hud != null) hud.EnableThrowItemButton(false);
        gameState = GAME_STATE.STARTING;
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) m_tennisPlayer = player.sceneObject.AddComponent<TennisPlayer>();
        PlayerHealthManager.Init();
        if (m_opponent != null) m_opponent.CreateHealthBar();
        RenderSettings.fog = true;
        TennisUI.Init();
        PlayerHealthManager.SetHealthBarsActive(false);
    }

    /// <summary>The end of the countdown: play starts.</summary>
    public void StartGame()
    {
        gameState = GAME_STATE.GAMEPLAY;
        PlayerHealthManager.SetHealthBarsActive(true);
        SetLeftButtons(true);
        if (m_ball != null) m_ball.SetBallVisible(true);
        if (TennisUI.itself != null) TennisUI.itself.SetTennisTutorialActive(true);
    }

    public void DestroyCountdown()
    {
        if (m_countdownCanvas != null) Destroy(m_countdownCanvas);
    }

    public void SetFogOff() => RenderSettings.fog = false;

    public void PauseGame() => gameState = GAME_STATE.PAUSED;

    /// <summary>The opponent missed the ball.</summary>
    public void WinRound()
    {
        if (m_opponent != null) m_opponent.LooseRound();
        if (TennisUI.itself != null) TennisUI.itself.ShowRoundText(TennisUI.itself.RandomWinQuote());
        SoundEffects.Play(static s => s.tennis_cheer);
    }

    /// <summary>The player missed the ball: a heart less; the last one holds the player and turns the camera to the ball.</summary>
    public void LooseRound()
    {
        var health = m_tennisPlayer != null ? m_tennisPlayer.m_playerHealth : null;
        if (health != null)
        {
            health.RemoveHealthPoint();
            if (health.currentHealth > 0) health.CallEmoji();
            else
            {
                SetLeftButtons(false);
                if (m_tennisPlayer != null) m_tennisPlayer.SwapPlayerState(PlayerController.PLAYER_STATE.CANT_WALK);
                var rig = PlayerCameraController.itself;
                if (rig != null && m_ball != null)
                {
                    var dir = m_ball.targetDirection;
                    float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
                    rig.SetToCinematicCamera(m_ball.targetPosition + dir * 7 + new Vector3(0, 4, 0), Mathx.Euler(18, 180 + yaw, 0), null, true, 0.45f);
                }
            }
        }
        if (TennisUI.itself != null) TennisUI.itself.ShowRoundText(TennisUI.itself.RandomLooseQuote());
        SoundEffects.Play(static s => s.tennis_boo);
    }

    /// <summary>The end of the slow motion after the opponent's last heart: the match is won.</summary>
    public void WinGame()
    {
        gameState = GAME_STATE.FINISH;
        if (GameManager.itself != null) GameManager.itself.SetGameTime(1, 3, null);
        if (m_tennisPlayer != null)
        {
            m_tennisPlayer.FaceTheCamera();
            var player = m_tennisPlayer.transform;
            if (m_konfetiParticle != null)
                Instantiate(m_konfetiParticle, player.position - 1.5f * player.forward + new Vector3(0, 1, 0), Quaternion.Identity);
        }
        if (TennisUI.itself != null) TennisUI.itself.SetGameWonText(TennisUI.WIN_GAME_QUOTE);
        StartCoroutine(LeaveAfterDelay(true));
        SoundEffects.Play(static s => s.tennis_win);
    }

    /// <summary>The player is out of hearts and takes no more: the match is lost.</summary>
    public void LooseGame()
    {
        gameState = GAME_STATE.LOST;
        if (TennisUI.itself != null) TennisUI.itself.SetGameWonText(TennisUI.LOSE_GAME_QUOTE);
        StartCoroutine(LeaveAfterDelay(false));
        SoundEffects.Play(static s => s.tennis_lose);
    }

    IEnumerator LeaveAfterDelay(bool won)
    {
        yield return new WaitForSeconds(LEAVE_SCENE_DELAY);
        ExitScene(won);
    }

    /// <summary>Play goes on after an extra heart.</summary>
    public void ContinuePlaying()
    {
        gameState = GAME_STATE.GAMEPLAY;
        PlayerHealthManager.SetHealthBarsActive(true);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ReturnToStartingPositionRotation();
    }

    /// <summary>Hands the result to the podium.</summary>
    public void ExitScene(bool won)
    {
        PodiumScene.wonMatch = won;
        PodiumScene.podiumType = PodiumScene.PODIUM_TYPE.TENNIS;
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)SceneList.SCENE_INDEX.PODIUM, null);
    }

    public GAME_STATE ReturnGameState() => gameState;
    public Opponent? ReturnOpponent() => m_opponent;
    public TennisPlayer? ReturnPlayer() => m_tennisPlayer;

    internal static void SetLeftButtons(bool state)
    {
        if (UISystem.itself != null) UISystem.itself.SetLeftSideGroupButtonsActive(state);
    }

    /// <summary>True while the match runs (the ball also moves in <see cref="GAME_STATE.FINISH"/>).</summary>
    internal static bool InPlay => itself != null && itself.gameState == GAME_STATE.GAMEPLAY;

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    internal static void ResetStatics() => itself = null;
}
