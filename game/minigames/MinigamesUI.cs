using Engine;

namespace Game;

/// <summary>The minigame menu. Only what the shell calls and the way into a minigame so far.</summary>
public class MinigamesUI : Behaviour
{
    public static void Init() { }

    /// <summary>Leaves for the minigame scene and reports the game's start.</summary>
    public static void TransitToMinigame(SceneList.SCENE_INDEX scene)
    {
        var manager = GameManager.itself;
        if (manager != null) manager.TransitionToNextScene((int)scene, null);
        AnalyticsWrapper.TrackGameStart(SceneList.SceneName(scene));
    }
}
