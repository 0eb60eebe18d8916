/*
 * Asks for a user name and a password, hands them to Authenticate and shows the outcome in its own
 * message line. A button press or Enter in the password field leads to OnSubmitForm, which checks
 * the input and starts the Submit coroutine; that polls the login task and reports success,
 * refusal, no answer or an unknown status. While enabled, the form also shows the messages raised
 * through NotAuthenticatedActionEvent. Disabling it wipes the typed text.
 */
using System.Collections;
using Engine;
using Engine.UI;
using VexaWORKS.SavedDataManager;
using static VexaWORKS.SavedDataManager.GameSnapshotController;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>The snapshot service's login: user name and (masked) password, answered on the form itself.</summary>
public class LoginForm : Behaviour
{
    /// <summary>How long the form thanks for a good login before it closes.</summary>
    public const float HIDE_DELAY = 0.5f;

    public event Action? LoggedInEvent;

    // Set with the scene.
    public InputField? username_input;
    public InputField? password_input;
    public Button? login_button;
    public Label? info_message;

    /// <summary>
    /// True from an accepted submit until its task completes or the form is disabled; another
    /// submit in that time is dropped.
    /// </summary>
    bool authenticating;

    protected override void Awake()
    {
        if (login_button != null) login_button.onClick.AddListener(OnSubmitForm);
        // Keyboard: Enter in the name goes on to the password, Enter in the password logs in.
        if (username_input != null) username_input.onSubmit.AddListener(_ => { if (password_input != null) password_input.ActivateInputField(); });
        if (password_input != null) password_input.onSubmit.AddListener(_ => OnSubmitForm());
    }

    protected override void OnEnable()
    {
        // The handler is attached only while the form is enabled, and OnDisable takes it off
        // again, so repeated opening does not stack handlers.
        NotAuthenticatedActionEvent += OnNotAuthenticated;
        Clear();
        if (username_input != null) username_input.ActivateInputField();
    }

    protected override void OnDisable()
    {
        NotAuthenticatedActionEvent -= OnNotAuthenticated;
        Clear();
        authenticating = false;
    }

    void OnNotAuthenticated(Message message) => Show(message);

    void Clear()
    {
        if (username_input != null) username_input.text = "";
        if (password_input != null) password_input.text = "";
        if (info_message != null)
        {
            info_message.text = "";
            info_message.color = Color.white;
        }
    }

    /// <summary>Makes the form visible, with the message when one is given.</summary>
    public void Show(Message? message = null)
    {
        // Activation comes first because OnEnable runs Clear, which would wipe a message set
        // before it.
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        if (message is Message shown) SetInfoText(shown.text, shown.type);
    }

    public void SetInfoText(string text, Message.Type type)
    {
        if (info_message == null) return;
        info_message.text = text;
        info_message.color = new Message(text, type).GetTextColor();
    }

    public static bool ValidateInput(string? username, string? password) =>
        !string.IsNullOrWhiteSpace(username) && !string.IsNullOrWhiteSpace(password);

    public void OnSubmitForm()
    {
        if (authenticating || !isActiveAndEnabled) return;
        string username = username_input != null ? username_input.text : "";
        string password = password_input != null ? password_input.text : "";
        SetInfoText("Authenticating...", Message.Type.Info);
        // The error replaces the "Authenticating..." text set just above, and the flag is still
        // false, so the user can try again at once. A name of blanks only counts as empty.
        if (!ValidateInput(username, password))
        {
            SetInfoText("Username/password cannot be empty.", Message.Type.Error);
            return;
        }
        authenticating = true;
        StartCoroutine(Submit(Authenticate(username, password)));
    }

    IEnumerator Submit(Task<LoginResponse?> login)
    {
        while (!login.IsCompleted) yield return null;
        authenticating = false;
        // Reading Result of a faulted or cancelled task would throw, so both become a null reply
        // and end in the first case.
        var reply = login.IsCompletedSuccessfully ? login.Result : null;
        switch (reply == null ? null : reply.status)
        {
            // The guard separates no reply from a reply whose own status is null: the latter falls
            // to the default case, where reply is therefore known to be non-null.
            case null when reply == null:
                SetInfoText("Failed communicating with server.", Message.Type.Error);
                break;
            case ResponseCodes.STATUS_SUCCESS:
                SetInfoText("Authenticated successfully.", Message.Type.Success);
                // Listeners run before the delay, while the form is still on screen.
                LoggedInEvent?.Invoke();
                yield return new WaitForSecondsRealtime(HIDE_DELAY);
                sceneObject.SetActive(false);
                break;
            case ResponseCodes.STATUS_FAILED:
                SetInfoText("Authentication failed.", Message.Type.Error);
                if (username_input != null) username_input.text = "";
                if (password_input != null) password_input.text = "";
                break;
            default:
                SetInfoText("Unhandled response from server.", Message.Type.Error);
                Log.Warning("Unhandled login response with status: " + ForLog(reply!.status));
                break;
        }
    }
}
