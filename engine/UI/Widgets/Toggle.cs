namespace Engine.UI;

/// <summary>An on/off switch; its <see cref="graphic"/> (the tick) shows while on. In a group, at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;
    private ToggleGroup? m_group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    public EventList<bool> onValueChanged = new();

    public ToggleGroup? group
    {
        get => m_group;
        set
        {
            if (m_group != null) m_group!.UnregisterToggle(this);
            m_group = value;
            if (m_group != null && isActiveAndEnabled) m_group!.RegisterToggle(this);
            if (m_group != null && m_isOn && isActiveAndEnabled) m_group!.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => m_isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_group != null) m_group!.RegisterToggle(this);
        if (m_group != null && m_isOn) m_group!.NotifyToggleOn(this, false);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        if (m_group != null) m_group!.UnregisterToggle(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (m_isOn == value) return;
        // The last toggle on in a group that forbids switching off stays on.
        if (!value && m_group != null && m_group!.isActiveAndEnabled && !m_group.allowSwitchOff && m_group.IsOnlyOn(this)) return;
        m_isOn = value;
        if (value && m_group != null && m_group!.isActiveAndEnabled) m_group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic!.enabled = m_isOn;
    }
}
