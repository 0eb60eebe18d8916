using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// A button of the minigame menu: it opens its minigame once that minigame's scene has been started
/// by other means (the runner is always open); a locked one shakes its lock. The lock is read once,
/// when the button starts.
/// </summary>
public class MinigameButton : Behaviour
{
    public enum LOCK_STATE { LOCKED = 0, UNLOCKED = 1 }

    /// <summary>Suffix of the saved int (scene-name text + suffix) that unlocks a minigame when it holds 1.</summary>
    public static string SCENE_SAVE_KEY = "_scene_unlocked";
    public const string LOCK_TRIGGER = "play";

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

    public void Init(MinigamesUI ui) => minigames_ui = ui;

    protected override void Start()
    {
        if (lock_obj != null) lock_animator = lock_obj.GetComponent<Animator>();
        if (game_icon != null) game_icon.sprite = icon_image;
        bool open = SavedData.GetInt(SceneList.SceneName(goto_scene) + SCENE_SAVE_KEY, 0) == 1
            || goto_scene == SceneList.SCENE_INDEX.RUNNER_MINIGAME;
        state = open ? LOCK_STATE.UNLOCKED : LOCK_STATE.LOCKED;
        if (lock_obj != null) lock_obj.SetActive(!open);
    }

    /// <summary>The button's click: an open button leaves for its minigame, a locked one shakes its lock.</summary>
    public void ClickButton()
    {
        if (state == LOCK_STATE.UNLOCKED)
        {
            MinigamesUI.TransitToMinigame(goto_scene);
            return;
        }
        if (lock_animator != null) lock_animator.SetTrigger(LOCK_TRIGGER);
    }
}
