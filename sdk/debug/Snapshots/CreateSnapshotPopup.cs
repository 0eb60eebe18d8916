using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>The name dialog of a new snapshot: confirming is possible only for a name a folder may carry.</summary>
public class CreateSnapshotPopup : Behaviour
{
    /// <summary>Characters no snapshot name may hold: the platform's file-name characters, and "\".</summary>
    public static readonly char[] invalid_chars = Path.GetInvalidFileNameChars().Append('\\').Distinct().ToArray();

    public event Action<string>? ConfirmedEvent;
    public event Action? CanceledEvent;

    // Set with the scene.
    public Button? cancel_button;
    public Button? confirm_button;
    public InputField? input_field;

    /// <summary>The last text entered.</summary>
    public string input_text = "";

    protected override void OnEnable()
    {
        if (cancel_button != null) cancel_button.onClick.AddListener(OnCancel);
        if (confirm_button != null) confirm_button.onClick.AddListener(OnConfirm);
        if (input_field != null)
        {
            input_field.onValueChanged.AddListener(OnInputChanged);
            input_field.onSubmit.AddListener(OnSubmit);
            input_field.text = "";
            input_field.ActivateInputField();
        }
        OnInputChanged("");
    }

    protected override void OnDisable()
    {
        if (cancel_button != null) cancel_button.onClick.RemoveListener(OnCancel);
        if (confirm_button != null) confirm_button.onClick.RemoveListener(OnConfirm);
        if (input_field != null)
        {
            input_field.onValueChanged.RemoveListener(OnInputChanged);
            input_field.onSubmit.RemoveListener(OnSubmit);
        }
    }

    /// <summary>False for a text that is empty, only white space, or holds a character of <see cref="invalid_chars"/>.</summary>
    public static bool ValidateInput(string? text) =>
        !string.IsNullOrWhiteSpace(text) && text.IndexOfAny(invalid_chars) < 0;

    public void OnInputChanged(string text)
    {
        input_text = text ?? "";
        if (confirm_button != null) confirm_button.interactable = ValidateInput(input_text);
    }

    public void OnCancel()
    {
        var handlers = CanceledEvent;
        handlers?.Invoke();
    }

    public void OnConfirm()
    {
        if (!ValidateInput(input_text)) return;
        var handlers = ConfirmedEvent;
        handlers?.Invoke(input_text);
    }

    /// <summary>Enter in the field confirms a valid name.</summary>
    void OnSubmit(string text)
    {
        OnInputChanged(text);
        OnConfirm();
    }
}
