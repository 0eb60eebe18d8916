using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The minigame menu: a panel of the HUD with one button per minigame, opened by the HUD's
/// "minigamesUIToggle" and closed by its own button. Opening it holds world input (menu state
/// <see cref="UISystem.MENU_STATE.MINIGAME_MENU"/>); closing it, or leaving for a minigame, releases it.
/// </summary>
public class MinigamesUI : Behaviour
{
    public const string TEMPLATE = UiTemplates.MINIGAME_SCREEN;
    public const string TOGGLE_NAME = HudContent.MINIGAME_TOGGLE_NAME;
    public const string ENABLED_BOOL = "Enabled";

    /// <summary>The current scene's panel.</summary>
    public static MinigamesUI? instance;

    /// <summary>The HUD button that opens the panel.</summary>
    public Button? m_toggle;
    /// <summary>The panel's close button.</summary>
    public Button? m_toggleOff;
    /// <summary>The panel's minigame buttons.</summary>
    public List<MinigameButton> m_tennisMinigames = new();
    /// <summary>Its boolean "Enabled" shows or hides the panel.</summary>
    public Animator? m_animator;

    // Made once per process: they act on whichever panel is current, so a reloaded scene's panel gets them too.
    static readonly Action showHandler = () =>
    {
        if (instance != null) instance.SetMinigameActive(true);
    };

    static readonly Action hideHandler = () =>
    {
        if (instance == null) return;
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(sounds.popup_out);
        instance.SetMinigameActive(false);
    };

    /// <summary>Creates the panel under the HUD and wires its toggle; the HUD's set-up calls it.</summary>
    public static void Init()
    {
        var template = Resources.Load<SceneObject>(TEMPLATE);
        var hud = UISystem.itself;
        if (template == null || hud == null)
        {
            instance = null;
            return;
        }
        var panel = Instantiate(template, hud.transform).GetComponent<MinigamesUI>();
        instance = panel;
        if (panel == null) return;
        if (panel.m_toggleOff != null)
        {
            panel.m_toggleOff.onClick.RemoveListener(hideHandler);
            panel.m_toggleOff.onClick.AddListener(hideHandler);
        }
        panel.m_animator = panel.GetComponent<Animator>();
        panel.SetMinigameActive(false);
        // The toggle waits hidden in the HUD's left column until the menu fills its slot.
        var column = hud.m_leftSideButtonGroup != null ? hud.m_leftSideButtonGroup.transform.Find(TOGGLE_NAME) : null;
        var toggle = column != null ? column.sceneObject : SceneObject.Find(TOGGLE_NAME);
        panel.SetMinigamesButtons();
        if (toggle == null) return;
        panel.m_toggle = toggle.GetComponent<Button>();
        if (panel.m_toggle == null) return;
        // The toggle's slot in the HUD's left column stays empty until the menu fills it.
        toggle.SetActive(true);
        panel.m_toggle.onClick.RemoveListener(showHandler);
        panel.m_toggle.onClick.AddListener(showHandler);
    }

    /// <summary>Shows or hides the panel; showing holds world input, hiding always releases it.</summary>
    public void SetMinigameActive(bool state)
    {
        if (m_animator != null) m_animator.SetBool(ENABLED_BOOL, state);
        // The hidden menu lets taps through to the HUD and the world.
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.blocksRaycasts = state;
        if (state)
        {
            UISystem.currentMenuState = UISystem.MENU_STATE.MINIGAME_MENU;
            var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
            if (sounds != null) sounds.PlayOneShot(sounds.popup_in);
        }
        else UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
    }

    /// <summary>Gives every button the panel.</summary>
    public void SetMinigamesButtons()
    {
        foreach (var button in m_tennisMinigames)
            if (button != null) button.Init(this);
    }

    /// <summary>Leaves for the minigame scene (the current panel closed) and reports the game's start.</summary>
    public static void TransitToMinigame(SceneList.SCENE_INDEX scene)
    {
        if (instance != null) instance.SetMinigameActive(false);
        else UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        var manager = GameManager.itself;
        if (manager != null) manager.TransitionToNextScene((int)scene, null);
        AnalyticsWrapper.TrackGameStart(SceneList.SceneName(scene));
    }

    internal static void ResetStatics() => instance = null;
}
