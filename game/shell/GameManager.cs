using Engine;

namespace Game;

/// <summary>
/// The one manager of every gameplay scene: brings the scene's systems up in order, runs every scene
/// change through the transition, saves on the way out and answers the questions other parts ask.
/// </summary>
public class GameManager : Behaviour
{
    public enum GAME_MODE { STORYLINE = 0, SANDOBX = 1 }

    public delegate void OnTransitionToSceneDelegate();
    public delegate void OnGameTimeChangeFinish();

    public static GameManager? itself;
    public static GAME_MODE gameMode;
    public static float timeSpentOffMap;
    public static bool isPaused;

    static PlayerController? m_playerController;

    public SceneList.SCENE_INDEX scene_type;

    /// <summary>The scene's player character, found on first use; none in scenes without one.</summary>
    public static PlayerController? ReturnPlayerRefrence()
    {
        if (m_playerController != null) return m_playerController;
        var found = FindObjectOfType<PlayerController>();
        if (found == null) return null;
        m_playerController = found;
        found.Init();
        return found;
    }
}
