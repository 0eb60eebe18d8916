/*
 * Publishes the scene's instance through a static field from Awake to OnDestroy, so that
 * JetSki.Update can ask for the game state before it takes a press.
 */
using Engine;

namespace Game;

/// <summary>The jet-ski scene's state: the jet-ski steers only during play.</summary>
public class ShipMinigame : Behaviour
{
    public enum GAME_STATE { GAMEPLAY = 0, PAUSED = 1 }

    public static ShipMinigame? itself;

    public PlayerController? m_player;
    public GAME_STATE gameState;

    protected override void Awake() => itself = this;

    protected override void Start()
    {
        m_player = GameManager.ReturnPlayerRefrence();
        gameState = GAME_STATE.GAMEPLAY;
    }

    public GAME_STATE ReturnGameState() => gameState;

    protected override void OnDestroy()
    {
        // Clears the field only if it still points here, so a newer instance stays registered.
        if (itself == this) itself = null;
    }

    internal static void ResetStatics() => itself = null;
}
