/*
 * Asks a yes-or-no question on behalf of whoever calls Present, which fills in the texts, stores
 * both callbacks and shows the dialog. Cancel or Confirm then runs the matching callback and hides
 * it. A new Present replaces callbacks that are still waiting.
 */
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>A question with two answers; each answer runs its own callback once and closes the dialog.</summary>
public class ConfirmationDialogPopup : Behaviour
{
    // Set with the scene.
    public Label? label;
    public Label? cancel_label;
    public Label? confirm_label;

    public Action? on_cancel;
    public Action? on_confirm;

    public void Present(string label_text, string cancel_text, string confirm_text, Action? cancel_callback, Action? confirm_callback)
    {
        if (label != null) label.text = label_text;
        if (cancel_label != null) cancel_label.text = cancel_text;
        if (confirm_label != null) confirm_label.text = confirm_text;
        on_cancel = cancel_callback;
        on_confirm = confirm_callback;
        sceneObject.SetActive(true);
    }

    public void Cancel()
    {
        // The field is emptied before the call, so a second Cancel, even from inside the callback,
        // runs nothing.
        var callback = on_cancel;
        on_cancel = null;
        callback?.Invoke();
        sceneObject.SetActive(false);
    }

    public void Confirm()
    {
        var callback = on_confirm;
        on_confirm = null;
        callback?.Invoke();
        sceneObject.SetActive(false);
    }
}
