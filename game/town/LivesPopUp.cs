using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The rewarded pop-up. Only what the runner's continue calls so far: one window at a time with a
/// title, a message and two buttons; accepting runs the accept action at once (as on a desktop player,
/// the rewarded ad comes with the ads' side of the pop-up), declining the decline action.
/// </summary>
public class LivesPopUp : Behaviour
{
    public delegate void Accept();
    public delegate void Decline();

    /// <summary>The pop-up on screen (an object removed from the scene reads as none).</summary>
    public static LivesPopUp? m_currentPopUp;

    public Button? m_acceptButton;
    public Button? m_declineButton;
    public Label? title_text;
    public Label? message_text;

    public Accept? m_acceptAction;
    public Decline? m_declineAction;

    bool answered;

    /// <summary>Opens the offer under the HUD, or declines at once while another pop-up is on screen.</summary>
    public static void CreatePopUp(Accept? acceptAction, Decline? declineAction, string message, string title,
        bool centre_align, bool with_background, ResourceSystem.RESOURCE_TYPE type, int add_count)
    {
        if (m_currentPopUp != null)
        {
            if (declineAction != null) declineAction();
            return;
        }
        var parent = UISystem.itself != null ? UISystem.itself.transform : UIFactory.CreateCanvas("PopUpCanvas", HudContent.CANVAS_ORDER).transform;
        var root = UIFactory.Fill(UIFactory.CreateRect("LivesPopUp", parent));
        var popUp = root.sceneObject.AddComponent<LivesPopUp>();
        var card = UIFactory.CreatePanel("Window", root, Palette.wall, new Vector2(820, 460));
        UIFactory.Place(card.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 460));
        popUp.title_text = UIFactory.CreateLabel("Title", card.transform, "<b>" + title + "</b>", 64, TextAnchor.MiddleCenter, Palette.text, new Vector2(760, 90));
        UIFactory.Place(popUp.title_text.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(760, 90));
        popUp.message_text = UIFactory.CreateLabel("Message", card.transform, message, 46, TextAnchor.MiddleCenter, Palette.text, new Vector2(740, 80));
        UIFactory.Place(popUp.message_text.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(740, 80));
        popUp.m_acceptButton = UIFactory.CreateIconButton("Accept", card.transform, UIIcon.Play, Palette.grassDark, 150);
        UIFactory.Place((RectTransform)popUp.m_acceptButton.transform, new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(150, 150));
        popUp.m_declineButton = UIFactory.CreateIconButton("Decline", card.transform, UIIcon.Close, Palette.roofRed, 150);
        UIFactory.Place((RectTransform)popUp.m_declineButton.transform, new Vector2(0.5f, 0), new Vector2(120, 40), new Vector2(150, 150));
        popUp.m_acceptAction = acceptAction;
        popUp.m_declineAction = declineAction;
        popUp.m_acceptButton.onClick.AddListener(() => popUp.Answer(true));
        popUp.m_declineButton.onClick.AddListener(() => popUp.Answer(false));
        m_currentPopUp = popUp;
    }

    void Answer(bool accepted)
    {
        if (answered) return;
        answered = true;
        m_currentPopUp = null;
        if (accepted) { if (m_acceptAction != null) m_acceptAction(); }
        else if (m_declineAction != null) m_declineAction();
        Destroy(sceneObject);
    }

    internal static void ResetStatics() => m_currentPopUp = null;
}
