using Engine;

namespace Game;

/// <summary>The scene the customisation screens run in: the game manager's type, else the active build index.</summary>
internal static class CurrentScene
{
    public static SceneList.SCENE_INDEX Index =>
        GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)SceneManager.GetActiveScene().buildIndex;

    public static bool Is(SceneList.SCENE_INDEX scene) => Index == scene;

    /// <summary>The scene's sound player, if any.</summary>
    public static SoundEffects? Sounds => GameManager.itself != null ? GameManager.itself.sound_effects : null;
}
