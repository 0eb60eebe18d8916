namespace Engine.UI;

/// <summary>A pressable button: a click on it (press and release over it without a drag) runs <see cref="onClick"/> while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Runs the click list, as a click would (nothing while not interactable or inactive).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
