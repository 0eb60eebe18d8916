using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The pause menu of a scene with a HUD: it freezes the player and (once its pop-in has played) the
/// game clock, and holds resume, the sound and music switches and home. In an interior its corner
/// button goes back to the town map instead.
/// </summary>
public class PauseScreen : Behaviour
{
    public const string ENABLE_TRIGGER = "Enable";
    public const string DISABLE_TRIGGER = "Disable";
    /// <summary>Name of the image inside each switch that shows its on or off picture.</summary>
    public const string ICON_NAME = "Icon";

    public static PauseScreen? itself;

    public bool isInterior;
    public Animator? m_pauseScreen;
    public Button? m_toggleButton;
    public Button? m_resumeButton;
    public Button? m_homeButton;
    public Button? m_toggleSound;
    public Button? m_toggleMusic;
    /// <summary>The menu; its being active means the menu is open.</summary>
    public SceneObject? m_panel;
    public Sprite? m_soundOnSprite;
    public Sprite? m_soundOffSprite;
    public Sprite? m_musicOnSprite;
    public Sprite? m_musicOffSprite;
    public Sprite? m_backBtn;
    public PlayerController.PLAYER_STATE playerPauseState;

    static readonly Action openHandler = () => SetPauseScreenActive(true);
    static readonly Action closeHandler = () => SetPauseScreenActive(false);
    static readonly Action soundHandler = () => RefreshSoundAndMusicIndicator(true, false);
    static readonly Action musicHandler = () => RefreshSoundAndMusicIndicator(false, true);
    static readonly Action backHandler = () =>
    {
        if (itself != null) itself.ReturnToMainMap();
    };
    static readonly Action homeHandler = () =>
    {
        if (itself != null) itself.GoHome();
    };

    // Hand-over callbacks of the home button, one instance each.
    static readonly GameManager.OnTransitionToSceneDelegate finishTennis = () => Raise(EventTracker.EVENT_TYPE.FINISH_TENNIS_ACITVITY);
    static readonly GameManager.OnTransitionToSceneDelegate finishRace = () => Raise(EventTracker.EVENT_TYPE.RACE_FINISHED);
    static readonly GameManager.OnTransitionToSceneDelegate finishZibZib = () => Raise(EventTracker.EVENT_TYPE.FINISH_ZIBZIB);
    static readonly GameManager.OnTransitionToSceneDelegate finishZibZibAtGuestHouse = () =>
    {
        GameManager.SetCustomPlayerPosition(1, 0, 2);
        Raise(EventTracker.EVENT_TYPE.FINISH_ZIBZIB);
    };

    static void Raise(EventTracker.EVENT_TYPE type) => EventTracker.CallEvent(new EventTracker.GameEvent(type, null, null));

    /// <summary>Sets up the scene's pause screen (from the HUD's set-up); a scene without one is skipped.</summary>
    public static void Init()
    {
        itself = FindObjectOfType<PauseScreen>();
        if (itself == null) return;
        var pause = itself;
        pause.m_pauseScreen = pause.GetComponent<Animator>();
        if (pause.m_toggleButton != null)
        {
            Rewire(pause.m_toggleButton, pause.isInterior ? backHandler : openHandler);
            if (pause.isInterior && pause.m_backBtn != null)
            {
                var icon = IconOf(pause.m_toggleButton);
                if (icon != null) icon.sprite = pause.m_backBtn;
            }
        }
        Rewire(pause.m_resumeButton, closeHandler);
        Rewire(pause.m_toggleSound, soundHandler);
        Rewire(pause.m_toggleMusic, musicHandler);
        Rewire(pause.m_homeButton, homeHandler);
        SetPauseScreenActive(false);
        RefreshSoundAndMusicIndicator(false, false);
    }

    static void Rewire(Button? button, Action handler)
    {
        if (button == null) return;
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    /// <summary>The picture inside a HUD button: its child image named "Icon", or null.</summary>
    public static Image? IconOf(Component button)
    {
        foreach (var image in button.GetComponentsInChildren<Image>(true))
            if (image.name == ICON_NAME) return image;
        return null;
    }

    /// <summary>Opens or closes the menu; closing a menu that is not open does nothing.</summary>
    public static void SetPauseScreenActive(bool state)
    {
        var pause = itself;
        if (pause == null) return;
        var player = GameManager.ReturnPlayerRefrence();
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (state)
        {
            if (pause.m_panel != null) pause.m_panel.SetActive(true);
            if (pause.m_pauseScreen != null) pause.m_pauseScreen.SetTrigger(ENABLE_TRIGGER);
            if (player != null)
            {
                pause.playerPauseState = player.playerState;
                player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            }
            pause.transform.SetAsLastSibling();
            UISystem.currentMenuState = UISystem.MENU_STATE.PAUSE;
            if (sounds != null) sounds.PlayOneShot(sounds.popup_in);
            return;
        }
        if (pause.m_panel == null || !pause.m_panel.activeSelf) return;
        Time.timeScale = 1;
        if (UISystem.currentMenuState == UISystem.MENU_STATE.PAUSE) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        if (pause.m_pauseScreen != null) pause.m_pauseScreen.SetTrigger(DISABLE_TRIGGER);
        else pause.m_panel.SetActive(false);
        if (player != null) player.ChangeState(pause.playerPauseState, true);
        if (sounds != null) sounds.PlayOneShot(sounds.popup_out);
    }

    /// <summary>Flips the chosen saved switches, shows their pictures and tells the sound player.</summary>
    public static void RefreshSoundAndMusicIndicator(bool toggleSound, bool toggleMusic)
    {
        var pause = itself;
        if (pause == null) return;
        int sound = SavedData.GetInt(SoundEffects.SOUND_ENABLED_KEY, 1);
        int music = SavedData.GetInt(SoundEffects.MUSIC_ENABLED_KEY, 1);
        Show(pause.m_toggleSound, sound != 0 ? pause.m_soundOnSprite : pause.m_soundOffSprite);
        if (toggleSound) SavedData.SetInt(SoundEffects.SOUND_ENABLED_KEY, sound != 0 ? 0 : 1);
        Show(pause.m_toggleMusic, music != 0 ? pause.m_musicOnSprite : pause.m_musicOffSprite);
        if (toggleMusic) SavedData.SetInt(SoundEffects.MUSIC_ENABLED_KEY, music != 0 ? 0 : 1);
        if (toggleSound || toggleMusic) RefreshSoundAndMusicIndicator(false, false);
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.RefreshSettings();
    }

    static void Show(Button? button, Sprite? sprite)
    {
        if (button == null) return;
        var icon = IconOf(button);
        if (icon != null) icon.sprite = sprite;
    }

    public void ReturnToMainMap()
    {
        if (GameManager.itself == null) return;
        GameManager.itself.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_MAP, null);
        SceneList.SetSceneData(new SceneList.SceneData(true, (int)SceneList.SCENE_INDEX.MAIN_MAP));
    }

    /// <summary>Where home leads from this scene.</summary>
    public SceneList.SCENE_INDEX SceneToReturnTo()
    {
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;
        int last = SceneList.ReturnSceneData().lastSceneIndex;
        bool tutorial = last == (int)SceneList.SCENE_INDEX.TUTORIAL;
        if (tutorial && scene is SceneList.SCENE_INDEX.RACE_MINIGAME or SceneList.SCENE_INDEX.TENNIS_MINIGAME)
            return SceneList.SCENE_INDEX.MAIN_MAP;
        if (!tutorial && scene == SceneList.SCENE_INDEX.MAIN_MAP) return SceneList.SCENE_INDEX.START_SCREEN;
        return last == (int)scene ? SceneList.SCENE_INDEX.START_SCREEN : SceneList.SCENE_INDEX.MAIN_MAP;
    }

    /// <summary>The callback home hands to the next scene: a minigame left early reports its finish.</summary>
    public GameManager.OnTransitionToSceneDelegate? SetActivityFinished()
    {
        var scene = GameManager.itself != null ? GameManager.itself.scene_type : SceneList.SCENE_INDEX.MAIN_MAP;
        return scene switch
        {
            SceneList.SCENE_INDEX.TENNIS_MINIGAME => finishTennis,
            SceneList.SCENE_INDEX.RACE_MINIGAME => finishRace,
            SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME => SceneList.ReturnSceneData().lastSceneIndex == (int)SceneList.SCENE_INDEX.GUEST_HOUSE
                ? finishZibZibAtGuestHouse : finishZibZib,
            _ => null,
        };
    }

    void GoHome()
    {
        Time.timeScale = 1;
        if (GameManager.itself != null) GameManager.itself.TransitionToNextScene((int)SceneToReturnTo(), SetActivityFinished());
    }

    public Button? ReturnToggle() => m_toggleButton;

    /// <summary>Stops the clock once the menu has popped in (its animation's event); a menu closed meanwhile keeps it running.</summary>
    public void StopTime()
    {
        if (m_panel != null && m_panel.activeSelf && UISystem.currentMenuState == UISystem.MENU_STATE.PAUSE) Time.timeScale = 0;
    }

    /// <summary>The end of the menu's pop-out (its animation's event).</summary>
    public void HidePanel()
    {
        if (m_panel != null && UISystem.currentMenuState != UISystem.MENU_STATE.PAUSE) m_panel.SetActive(false);
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected()) return;
        if (Input.GetKeyDown(KeyCode.JoystickButton9)) SetPauseScreenActive(m_panel == null || !m_panel.activeSelf);
        else if (Input.GetKeyDown(KeyCode.JoystickButton12) && m_homeButton != null) m_homeButton.onClick.Invoke();
    }

    internal static void ResetStatics() => itself = null;
}
