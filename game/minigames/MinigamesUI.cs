using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>The minigame menu. So far the parts its panel carries, what the shell calls and the way into a minigame.</summary>
public class MinigamesUI : Behaviour
{
    /// <summary>The panel's close button.</summary>
    public Button? m_toggleOff;
    /// <summary>The panel's minigame buttons.</summary>
    public List<MinigameButton> m_tennisMinigames = new();
    /// <summary>Its boolean "Enabled" shows or hides the panel.</summary>
    public Animator? m_animator;

    public static void Init() { }

    /// <summary>Leaves for the minigame scene and reports the game's start.</summary>
    public static void TransitToMinigame(SceneList.SCENE_INDEX scene)
    {
        var manager = GameManager.itself;
        if (manager != null) manager.TransitionToNextScene((int)scene, null);
        AnalyticsWrapper.TrackGameStart(SceneList.SceneName(scene));
    }
}
