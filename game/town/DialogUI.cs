using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// The one dialog box of a gameplay scene: a name plate, a text that types itself out and either a
/// continue button or, on the last line of an offer, accept and decline. While it is open the player
/// cannot walk and the menu state is DIALOG; the last line reports the conversation to the event bus
/// (SPEAK with the character, then CLICK), gives the player back and runs the caller's callback.
/// </summary>
public class DialogUI : Behaviour
{
    public enum DIALOG_STATE { DISABLED = 0, ACTIVE = 1, ANIM_OUT = 2 }

    public delegate void OnDialogFinished();
    public delegate void DialogAccept();
    public delegate void DialogDecline();

    /// <summary>Seconds before the first letter step of a conversation.</summary>
    public const float TEXT_FILL_SPEED = 0.07f;
    public const string ENABLE_BOOL = "EnableUI";
    /// <summary>The layer-0 states in which the closing animation is over.</summary>
    public const string DISABLED_STATE = "Disabled", IDLE_STATE = "Idle";

    public static DialogUI? itself;

    public DIALOG_STATE state;
    public Animator? m_animator;
    /// <summary>The box; without it the box never opens.</summary>
    public SceneObject? m_dialogBubble;
    public Button? m_continueButton;
    public Button? m_acceptButton;
    public Button? m_declineButton;
    public SceneObject? m_acceptDeclineCont;
    public SceneObject? m_adAcceptIcon;
    public Image? m_namePlaceholderImage;
    public Label? m_characterNameText;
    public Label? m_dialogText;

    public Character? m_characterSpeakingWith;
    public PlayerController.PLAYER_STATE initialPlayerState;
    public List<string> dialogLines = new();
    public string characterName = "";
    public int currentDialogLineIndex;
    public char[]? currentDialogLineLetters;
    public int letterIndex;
    public string currentDialogText = "";
    public float currentTextFillTime;

    public OnDialogFinished? dialog_finished_callback;
    public DialogAccept? dialogAccept;
    public DialogDecline? dialogDecline;

    // A player state is remembered from the opening until a conversation ends, so a box opened again
    // meanwhile does not take the frozen state for the one to give back.
    [NonSerialized] bool holdsPlayerState;
    [NonSerialized] Action? continueHandler, acceptHandler, declineHandler;

    protected override void Start()
    {
        state = DIALOG_STATE.DISABLED;
        if (m_dialogBubble != null) m_dialogBubble.SetActive(false);
        continueHandler ??= NextDialogLine;
        if (m_continueButton != null)
        {
            m_continueButton.onClick.RemoveListener(continueHandler);
            m_continueButton.onClick.AddListener(continueHandler);
        }
        itself = this;
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    // ---- loading and opening ----

    /// <summary>Loads a conversation; always called before opening.</summary>
    public void SetDialogTexts(string name, List<string>? lines)
    {
        characterName = name ?? "";
        if (m_namePlaceholderImage != null) m_namePlaceholderImage.sceneObject.SetActive(characterName.Length > 0);
        dialogLines = lines != null ? new List<string>(lines) : new List<string>();
        currentDialogLineIndex = 0;
        letterIndex = 0;
        currentTextFillTime = 0;
        LoadLine(0);
        if (m_characterNameText != null) m_characterNameText.text = characterName;
        // The last conversation's text does not linger while this one's first letters wait.
        if (m_dialogText != null) m_dialogText.text = "";
    }

    /// <summary>Line <paramref name="index"/> becomes the one typing (a line of no characters shows nothing and is complete).</summary>
    void LoadLine(int index)
    {
        string line = index < dialogLines.Count && dialogLines[index] != null ? dialogLines[index] : "";
        currentDialogLineLetters = index < dialogLines.Count ? line.ToCharArray() : null;
        currentDialogText = line.Length > 0 ? line[..1] : "";
    }

    /// <summary>Opens the box (with the speaker character or none) or closes it; a none callback keeps the stored one.</summary>
    public void SetDialogUIActive(bool open, Character? character, OnDialogFinished? callback, DialogAccept? accept, DialogDecline? decline, bool cameraReturns)
    {
        if (m_dialogBubble == null) return;
        if (callback != null) dialog_finished_callback = callback;
        if (!m_dialogBubble.activeSelf) m_dialogBubble.SetActive(true);
        bool row = dialogLines.Count == 1 && accept != null && decline != null;
        ShowRow(row);
        m_characterSpeakingWith = character;
        SetupDialogAcceptDecline(accept, decline);
        currentDialogLineIndex = 0;
        if (m_animator != null) m_animator.SetBool(ENABLE_BOOL, open);
        var missions = MissionManager.itself;
        if (missions != null) missions.SetMissionUIActive(!open);
        var player = GameManager.ReturnPlayerRefrence();
        var hud = UISystem.itself;
        var sound = GameManager.itself != null ? GameManager.itself.sound_effects : null;

        if (open)
        {
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            if (player != null)
            {
                if (!holdsPlayerState) initialPlayerState = player.ReturnPlayerState();
                holdsPlayerState = true;
                player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            }
            state = DIALOG_STATE.ACTIVE;
            UISystem.currentMenuState = UISystem.MENU_STATE.DIALOG;
            if (sound != null) sound.StartDialog();
            if (hud != null) hud.EnableThrowItemButton(false);
        }
        else
        {
            if (state != DIALOG_STATE.DISABLED && cameraReturns) ReturnCamera();
            state = DIALOG_STATE.ANIM_OUT;
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE);
            if (player != null && player.ReturnIfItemIsPicked())
            {
                if (hud != null) hud.EnableThrowItemButton(true);
                if (player.m_animator != null && player.m_animator.isInitialized) player.m_animator.SetTrigger(PlayerController.TRIGGER_PICKUP);
            }
        }
        if (hud != null) hud.SetZoomPlaceholderActive(!open);
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(!open);
        PhotoMode.SetToggleState(!open);
    }

    /// <summary>Shows the ad icon on accept and the decline button for an ad offer (the gift boxes), or hides them.</summary>
    public void SetAsAdOffer(bool state)
    {
        if (m_adAcceptIcon != null) m_adAcceptIcon.SetActive(state);
        if (m_declineButton != null) m_declineButton.sceneObject.SetActive(state);
    }

    public Button? ReturnContinueBtn() => m_continueButton;
    public Button? ReturnAcceptBtn() => m_acceptButton;
    public Button? ReturnDeclineBtn() => m_declineButton;

    void ShowRow(bool row)
    {
        if (m_acceptDeclineCont != null) m_acceptDeclineCont.SetActive(row);
        if (m_continueButton != null) m_continueButton.sceneObject.SetActive(!row);
    }

    bool RowShown => m_acceptDeclineCont != null && m_acceptDeclineCont.activeSelf;

    void SetupDialogAcceptDecline(DialogAccept? accept, DialogDecline? decline)
    {
        dialogAccept = null;
        dialogDecline = null;
        if (accept == null || decline == null)
        {
            if (m_acceptDeclineCont != null) m_acceptDeclineCont.SetActive(false);
            return;
        }
        dialogAccept = accept;
        dialogDecline = decline;
        acceptHandler ??= OnAccept;
        declineHandler ??= OnDecline;
        if (m_acceptButton != null)
        {
            m_acceptButton.onClick.RemoveAllListeners();
            m_acceptButton.onClick.AddListener(acceptHandler);
        }
        if (m_declineButton != null)
        {
            m_declineButton.onClick.RemoveAllListeners();
            m_declineButton.onClick.AddListener(declineHandler);
            // An earlier ad offer may have hidden it; an offer always has its decline.
            m_declineButton.sceneObject.SetActive(true);
        }
    }

    void OnAccept()
    {
        var accept = dialogAccept;
        if (m_characterSpeakingWith != null) RaiseSpeak(m_characterSpeakingWith);
        if (accept != null) accept();
    }

    void OnDecline()
    {
        var decline = dialogDecline;
        if (decline != null) decline();
        FinishDialogUI();
    }

    static void RaiseSpeak(Character character) =>
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.SPEAK, character.transform, null));

    // ---- going through the lines ----

    /// <summary>The continue button: the next line (skipping the rest of one still typing), or the end after the last.</summary>
    public void NextDialogLine()
    {
        currentDialogLineIndex++;
        if (currentDialogLineIndex >= dialogLines.Count)
        {
            FinishDialogUI();
            return;
        }
        bool last = currentDialogLineIndex == dialogLines.Count - 1;
        ShowRow(last && dialogAccept != null && dialogDecline != null);
        var sound = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sound != null) sound.StartDialog();
        letterIndex = 0;
        LoadLine(currentDialogLineIndex);
    }

    /// <summary>Ends the conversation: reports it, gives the player back, closes the box and runs the finished callback once.</summary>
    public void FinishDialogUI()
    {
        ReturnCamera();
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null)
        {
            var item = player.ReturnPickedItem();
            if (item != null && item.ReturnItemType() == PickableItem.ITEM_TYPE.FISH) player.DeselectPickedItem();
        }
        var speaker = m_characterSpeakingWith;
        if (speaker != null) RaiseSpeak(speaker);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, m_continueButton != null ? m_continueButton.transform : null, null));
        if (player != null && holdsPlayerState) player.ChangeState(initialPlayerState, true);
        holdsPlayerState = false;
        SetDialogUIActive(false, null, null, null, null, true);
        if (player != null) player.SetTarget(null, false);
        var arrow = QuestArrow.itself;
        if (arrow != null)
        {
            arrow.SetQuestArrowEnabled(true);
            arrow.SetQuestArrowVisible(false);
        }
        var callback = dialog_finished_callback;
        dialog_finished_callback = null;
        if (callback != null) callback();
    }

    static void ReturnCamera()
    {
        if (PlayerCameraController.itself != null)
            PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (state == DIALOG_STATE.ANIM_OUT && ClosingIsOver())
        {
            state = DIALOG_STATE.DISABLED;
            holdsPlayerState = false;
            if (UISystem.currentMenuState == UISystem.MENU_STATE.DIALOG) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        }
        else if (state == DIALOG_STATE.ACTIVE && ControllerConnected())
        {
            if (RowShown)
            {
                if ((Input.GetKeyDown(KeyCode.JoystickButton1) || Input.GetKeyDown(KeyCode.JoystickButton2)) && m_acceptButton != null)
                    m_acceptButton.onClick.Invoke();
            }
            else if (Input.GetKeyDown(KeyCode.JoystickButton1) && m_continueButton != null)
                m_continueButton.onClick.Invoke();
        }
        TypeStep();
    }

    bool ClosingIsOver()
    {
        if (m_animator == null || !m_animator.isInitialized) return true;
        var info = m_animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(DISABLED_STATE) || info.IsName(IDLE_STATE);
    }

    static bool ControllerConnected() => GameManager.itself != null && GameManager.itself.CheckIfJoystickConnected();

    /// <summary>
    /// The typewriter: the first step of a conversation waits 0.07 s, then every frame adds one letter
    /// (the wait is not reset between letters or lines).
    /// </summary>
    void TypeStep()
    {
        var letters = currentDialogLineLetters;
        if (letters == null) return;
        if (letterIndex >= letters.Length - 1)
        {
            // The whole line stands, also a line of one letter or none.
            if (m_dialogText != null) m_dialogText.text = currentDialogText;
            var sound = GameManager.itself != null ? GameManager.itself.sound_effects : null;
            if (sound != null) sound.StopDialog();
            currentDialogLineLetters = null;
            return;
        }
        currentTextFillTime += Time.deltaTime;
        if (currentTextFillTime < TEXT_FILL_SPEED) return;
        letterIndex++;
        currentDialogText += letters[letterIndex];
        if (m_dialogText != null) m_dialogText.text = currentDialogText;
    }
}
