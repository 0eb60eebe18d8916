namespace VexaWORKS.Indicators;

/// <summary>
/// One output switch (music, sounds or vibration): an enabled flag and an on/off value, persisted
/// together as one saved integer and announced to listeners on every change.
/// </summary>
public class IndicatorController
{
    [Flags]
    public enum IndicatorSaveFlags
    {
        enabled = 1,
        value = 2,
    }

    public const string INDICATOR_SAVE_PREFIX = "VexaIndicator_";
    public const IndicatorSaveFlags DEFAULT_STATE = IndicatorSaveFlags.enabled | IndicatorSaveFlags.value;

    public readonly string saved_data_key;
    IndicatorSaveFlags state;

    public event Action<bool>? OnValueChanged;
    public event Action<bool>? OnEnabledChanged;

    public IndicatorController(IndicatorType type)
    {
        saved_data_key = INDICATOR_SAVE_PREFIX + type.ToString();
        // Unknown bits of a saved integer are kept as they are and ignored.
        state = (IndicatorSaveFlags)SavedData.GetInt(saved_data_key, (int)DEFAULT_STATE);
    }

    public bool Enabled
    {
        get => (state & IndicatorSaveFlags.enabled) != 0;
        set
        {
            if (SetFlag(IndicatorSaveFlags.enabled, value)) OnEnabledChanged?.Invoke(value);
        }
    }

    public bool Value
    {
        get => (state & IndicatorSaveFlags.value) != 0;
        set
        {
            if (SetFlag(IndicatorSaveFlags.value, value)) OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Writes one flag; answers whether it changed (unchanged flags save nothing).</summary>
    bool SetFlag(IndicatorSaveFlags flag, bool on)
    {
        if (((state & flag) != 0) == on) return false;
        state = on ? state | flag : state & ~flag;
        SavedData.SetInt(saved_data_key, (int)state);
        return true;
    }
}
