using Engine;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The start screen's buttons beyond Play: the privacy policy, a controller driving the screen, and
/// resetting every saved progress after a confirmation pop-up.
/// </summary>
public class StartSceneManager : Behaviour
{
    public Button? m_startBtn;
    public Button? m_resetBtn;
    public Button? m_resetData;
    public Button? m_resetCancel;
    public PopUpWindow? m_popup;

    public void ShowPrivacyPolicy() => PrivacyPolicyController.Show();

    /// <summary>Forgets everything saved: the next scene starts as for a new player. The scene stays.</summary>
    public void ResetSavedData()
    {
        SavedData.Clear();
        SavedData.Init();
        CollectionManager.itself = null;
        // The customisation records loaded earlier would otherwise be written back over the reset.
        PetManager.itself = null;
        CarCustomization.itself = null;
        PlayerDressUp.DropSharedData();
        MapData.Reset();
        Prefs.DeleteAll();
        Album.ClearAllPhotos();
    }

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected()) return;
        bool popupShown = m_popup != null && m_popup.state != 0;
        if (popupShown)
        {
            if (Input.GetKeyDown(KeyCode.JoystickButton1)) Click(m_resetData);
            else if (Input.GetKeyDown(KeyCode.JoystickButton2)) Click(m_resetCancel);
            return;
        }
        if (Input.GetKeyDown(KeyCode.JoystickButton1)) Click(m_startBtn);
        else if (Input.GetKeyDown(KeyCode.JoystickButton12)) Click(m_resetBtn);
    }

    static void Click(Button? button)
    {
        if (button != null) button.onClick.Invoke();
    }
}
