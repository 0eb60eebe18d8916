using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The one rewarded pop-up: a window that offers something (free wood, stone or coins, coins for a
/// dress-up item, an extra life) for watching a rewarded ad. Accepting shows the ad and grants on a
/// completed one; declining, or an ad that is not completed, runs the decline. Only one pop-up is on
/// screen at a time, and a further request is declined at once. Once the window has answered, its
/// buttons do nothing more while it closes, so an offer is never granted twice.
/// </summary>
public class LivesPopUp : Behaviour
{
    public delegate void Accept();
    public delegate void Decline();

    public const string TEMPLATE = "UI/LivesPopUp";
    public const string POP_OFF_TRIGGER = "PopOff";
    public const int CONTROLLER_ACCEPT_BUTTON = 1, CONTROLLER_DECLINE_BUTTON = 2;

    /// <summary>The pop-up on screen (an object removed from the scene reads as none).</summary>
    public static LivesPopUp? m_currentPopUp;

    /// <summary>Shows the rewarded ad; tests see the request through it.</summary>
    internal static Func<AdLocationKeyword, AdServices.OnAdFinished, bool> showAd = (location, done) => AdServices.ShowAd(location, done);

    // Set in the scene.
    public Button? m_acceptButton;
    public Button? m_declineButton;
    public Label? title_text;
    public Label? message_text;
    public Label? add_count_text;
    public Image? resource_image;
    public Sprite? live_sprite;
    public Sprite? stone_sprite;
    public Sprite? wood_sprite;
    public Sprite? coin_sprite;

    public Accept? m_acceptAction;
    public Decline? m_declineAction;

    /// <summary>The window has answered and is closing: its buttons and the ad's late answer do nothing.</summary>
    bool answered;
    Action? acceptHandler, declineHandler;

    /// <summary>Opens the offer under the HUD, or declines at once while another pop-up is on screen.</summary>
    public static void CreatePopUp(Accept? acceptAction, Decline? declineAction, string message, string title,
        bool centre_align, bool with_background, ResourceSystem.RESOURCE_TYPE type, int add_count)
    {
        if (m_currentPopUp != null)
        {
            if (declineAction != null) declineAction();
            return;
        }
        var template = Resources.Load<SceneObject>(TEMPLATE);
        if (template == null)
        {
            Log.Warning("LivesPopUp.CreatePopUp: no \"" + TEMPLATE + "\" template; the offer is declined");
            if (declineAction != null) declineAction();
            return;
        }
        PlaySound(true);
        var hud = UISystem.itself;
        var parent = hud != null ? hud.transform : UIFactory.CreateCanvas("PopUpCanvas", HudContent.CANVAS_ORDER).transform;
        var popUp = Instantiate(template, parent).GetComponent<LivesPopUp>();
        if (popUp == null) return;
        popUp.transform.SetAsLastSibling();
        popUp.m_acceptAction = acceptAction;
        popUp.m_declineAction = declineAction;
        m_currentPopUp = popUp;

        if (popUp.m_acceptButton != null)
        {
            popUp.m_acceptButton.onClick.RemoveAllListeners();
            if (acceptAction != null) popUp.m_acceptButton.onClick.AddListener(popUp.AcceptPressed);
        }
        if (popUp.m_declineButton != null)
        {
            popUp.m_declineButton.onClick.RemoveAllListeners();
            popUp.m_declineButton.onClick.AddListener(DeclinePressed);
        }

        if (popUp.message_text != null) popUp.message_text.text = message;
        if (popUp.title_text != null) popUp.title_text.text = title;
        if (string.IsNullOrEmpty(title)) MessageAsTitle(popUp);
        var t = popUp.transform;
        if (centre_align && t.childCount > 0) t.GetChild(0).localPosition = System.Numerics.Vector3.Zero;
        if (!with_background)
        {
            var background = popUp.GetComponent<Image>();
            if (background != null) background.enabled = false;
        }
        popUp.SetResourceSprite(type, add_count);
    }

    /// <summary>Accept: at once in the editor, on the Windows and macOS players and while rewarded ads are off, else after a rewarded ad.</summary>
    void AcceptPressed()
    {
        if (answered) return;
        var platform = Application.platform;
        if (platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxEditor || !AdServices.RewardedAdsEnabled)
        {
            FinishedAd(true);
            return;
        }
        // When the ad cannot be shown its answer never comes: the window stays for another try.
        showAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, FinishedAd);
    }

    static void DeclinePressed() => FinishedAd(false);

    /// <summary>The rewarded ad's answer: a completed ad accepts, any other answer declines; then the window closes.</summary>
    public static void FinishedAd(bool completed)
    {
        var popUp = m_currentPopUp;
        if (popUp == null || popUp.answered) return;
        popUp.answered = true;
        if (completed)
        {
            if (popUp.m_acceptAction != null) popUp.m_acceptAction();
        }
        else if (popUp.m_declineAction != null) popUp.m_declineAction();
        popUp.PopOff();
    }

    /// <summary>
    /// Shows a pop-up that already stands in the scene (the podium's offer) as the current one: no ad,
    /// each button runs its action and closes the window.
    /// </summary>
    public static void SetPopUpValues(Accept? acceptAction, Decline? declineAction, int add_count, LivesPopUp popUp)
    {
        if (popUp == null) return;
        m_currentPopUp = popUp;
        popUp.answered = false;
        popUp.sceneObject.SetActive(true);
        popUp.m_acceptAction = acceptAction;
        popUp.m_declineAction = declineAction;
        if (popUp.add_count_text != null) popUp.add_count_text.text = add_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PrepareInScene(popUp);
    }

    /// <summary>Wires a pop-up standing in the scene to its buttons ahead of <see cref="SetPopUpValues"/>, which then builds nothing.</summary>
    public static void PrepareInScene(LivesPopUp popUp)
    {
        popUp.acceptHandler ??= popUp.AcceptAtOnce;
        popUp.declineHandler ??= popUp.DeclineAtOnce;
        if (popUp.m_acceptButton != null) WireOnce(popUp.m_acceptButton.onClick, popUp.acceptHandler);
        if (popUp.m_declineButton != null) WireOnce(popUp.m_declineButton.onClick, popUp.declineHandler);
    }

    /// <summary>Adds a handler once, however often the pop-up is shown.</summary>
    static void WireOnce(EventList click, Action handler)
    {
        if (!click.HasListener(handler)) click.AddListener(handler);
    }

    void AcceptAtOnce()
    {
        if (answered) return;
        answered = true;
        if (m_acceptAction != null) m_acceptAction();
        PopOff();
    }

    void DeclineAtOnce()
    {
        if (answered) return;
        answered = true;
        if (m_declineAction != null) m_declineAction();
        PopOff();
    }

    /// <summary>Closes the current pop-up through its "PopOff" animation, whose end calls <see cref="DestroyPopUp"/>.</summary>
    public void PopOff()
    {
        var popUp = m_currentPopUp;
        if (popUp == null) return;
        PlaySound(false);
        var animator = popUp.GetComponent<Animator>();
        if (animator != null && animator.isInitialized && animator.isActiveAndEnabled) animator.SetTrigger(POP_OFF_TRIGGER);
        else popUp.DestroyPopUp();
    }

    /// <summary>Removes the current pop-up (the end of its closing animation).</summary>
    public void DestroyPopUp()
    {
        var popUp = m_currentPopUp;
        if (popUp == null) return;
        m_currentPopUp = null;
        Destroy(popUp.sceneObject);
    }

    /// <summary>The amount in its label and the type's icon (wood, stone, coin or life).</summary>
    public void SetResourceSprite(ResourceSystem.RESOURCE_TYPE type, int add_count)
    {
        if (add_count_text != null) add_count_text.text = add_count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (resource_image == null) return;
        resource_image.sprite = type switch
        {
            ResourceSystem.RESOURCE_TYPE.WOOD => wood_sprite,
            ResourceSystem.RESOURCE_TYPE.STONE => stone_sprite,
            ResourceSystem.RESOURCE_TYPE.COIN => coin_sprite,
            _ => live_sprite,
        };
    }

    // A game controller presses the window's buttons: 1 accepts, 2 declines.
    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected()) return;
        if (Input.GetKeyDown(KeyCode.JoystickButton2)) Press(m_declineButton);
        else if (Input.GetKeyDown(KeyCode.JoystickButton1)) Press(m_acceptButton);
    }

    static void Press(Button? button)
    {
        if (button != null && button.isActiveAndEnabled && button.interactable) button.onClick.Invoke();
    }

    static void PlaySound(bool opening)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(opening ? sounds.popup_in : sounds.popup_out);
    }

    internal static void ResetStatics()
    {
        m_currentPopUp = null;
        showAd = (location, done) => AdServices.ShowAd(location, done);
    }

    /// <summary>An offer without a title ("Get Free Coins!") shows its message in the title's place and style, not under an empty line.</summary>
    static void MessageAsTitle(LivesPopUp popUp)
    {
        var title = popUp.title_text;
        var message = popUp.message_text;
        if (title == null || message == null) return;
        var from = title.rectTransform!;
        UIFactory.Place(message.rectTransform!, from.pivot, from.anchoredPosition, from.sizeDelta);
        message.fontSize = title.fontSize;
        message.fontStyle = title.fontStyle;
    }
}
