/*
 * Switches between two content panes and paints the chosen one's button in the selected colour.
 * Awake hooks both buttons and opens the local pane; both clicks end in Show, which gets the panes
 * and buttons in swapped order.
 */
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>The "Saved Data" tab's two panes, "This device" and "Server", one shown at a time by its button.</summary>
public class SavedDataTab : Behaviour
{
    // Set with the scene.
    public ContentSavedData? local_pane;
    public ContentSavedData? online_pane;
    public Button? local_button;
    public Button? online_button;
    public Color button_color = Color.white, selected_button_color = Color.white;

    protected override void Awake()
    {
        if (local_button != null) local_button.onClick.AddListener(ShowLocal);
        if (online_button != null) online_button.onClick.AddListener(ShowOnline);
        ShowLocal();
    }

    public void ShowLocal() => Show(local_pane, online_pane, local_button, online_button);

    public void ShowOnline() => Show(online_pane, local_pane, online_button, local_button);

    void Show(ContentSavedData? shown, ContentSavedData? hidden, Button? on, Button? off)
    {
        // The old pane goes off before the new one comes on, so the two are not active together
        // during a switch. Missing panes or buttons are skipped.
        if (hidden != null && hidden.sceneObject.activeSelf) hidden.sceneObject.SetActive(false);
        if (shown != null && !shown.sceneObject.activeSelf) shown.sceneObject.SetActive(true);
        if (on != null && on.targetGraphic != null) on.targetGraphic.color = selected_button_color;
        if (off != null && off.targetGraphic != null) off.targetGraphic.color = button_color;
    }
}
