using Engine;

namespace Game;

/// <summary>A button of the minigame menu. Only the unlock key's suffix so far.</summary>
public class MinigameButton : Behaviour
{
    /// <summary>Suffix of the saved int (scene-name text + suffix) that unlocks a minigame when it holds 1.</summary>
    public static string SCENE_SAVE_KEY = "_scene_unlocked";
}
