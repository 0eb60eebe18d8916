using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The player character. Only what the shell calls so far: the state field, the movement flag, the
/// hand-over marker and the waypoints a door hands it; the player issue grows the state machine here.
/// </summary>
public class PlayerController : Behaviour
{
    public enum PLAYER_STATE
    {
        RUNNING = 0,
        RUNNING_TO_TARGET = 1,
        CUTTING_TREE = 2,
        MINING = 3,
        IDLE = 4,
        CANT_WALK = 5,
        THROWING = 6,
        DRIVING = 7,
        FISHING = 8,
        RUNNING_IN_PLACE = 9,
    }

    public PLAYER_STATE playerState;
    /// <summary>The player was placed by a scene hand-over.</summary>
    public bool isCustomPositionSet;
    public Vector3[]? runningTarget;
    public PickableItem? m_item;
    public Animator? m_animator;

    public bool playerMovementIsEnabled { get; set; }

    public void Init()
    {
        m_animator = GetComponent<Animator>();
        playerMovementIsEnabled = true;
        playerState = PLAYER_STATE.IDLE;
    }

    public void ChangeState(PLAYER_STATE playerState, bool interruptable)
    {
        playerMovementIsEnabled = playerState != PLAYER_STATE.CANT_WALK;
        this.playerState = playerState;
    }

    public PLAYER_STATE ReturnPlayerState() => playerState;
}
