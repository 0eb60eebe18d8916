using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>A button of the minigame menu. So far the values its panel carries and the unlock key's suffix.</summary>
public class MinigameButton : Behaviour
{
    public enum LOCK_STATE { LOCKED = 0, UNLOCKED = 1 }

    /// <summary>Suffix of the saved int (scene-name text + suffix) that unlocks a minigame when it holds 1.</summary>
    public static string SCENE_SAVE_KEY = "_scene_unlocked";

    public LOCK_STATE state;
    /// <summary>The minigame scene the button opens.</summary>
    public SceneList.SCENE_INDEX goto_scene;
    public MinigamesUI? minigames_ui;
    /// <summary>The lock overlay and its animator ("play").</summary>
    public SceneObject? lock_obj;
    public Animator? lock_animator;
    public Sprite? icon_image;
    public Image? game_icon;
    public Button? game_button;
}
