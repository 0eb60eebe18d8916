namespace VexaWORKS;

/// <summary>
/// The ad mediation's facade. Only its state lives here so far; the mediation itself builds on it.
/// </summary>
public static class AdServices
{
    public const int STATE_DISABLED = 0;
    public const int STATE_LOADING_CONFIG = 1;
    public const int STATE_WAITING_FOR_PRIVACY_SETTINGS = 2;
    public const int STATE_ENABLED = 3;
    public const int STATE_SHOWING_AD = 4;

    static int _state = STATE_DISABLED;

    /// <summary>Optional listener of state changes.</summary>
    public static Action<int>? OnStateChange;

    public static int state
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            OnStateChange?.Invoke(value);
        }
    }
}
