namespace Engine.UI;

/// <summary>A pressable button: a click on it (press and release over it without a drag) runs <see cref="onClick"/> while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();
    /// <summary>
    /// Scale of the target graphic while pressed (1 = unchanged). Only used when the target graphic
    /// sits on a child object, so the button's own hit area keeps its size.
    /// </summary>
    public float pressedScale = 1f;

    protected override void ApplyState(SelectionState state, bool instant)
    {
        base.ApplyState(state, instant);
        if (targetGraphic == null || targetGraphic!.transform == transform || pressedScale == 1f) return;
        float s = state == SelectionState.Pressed ? pressedScale : 1f;
        targetGraphic.transform.localScale = new System.Numerics.Vector3(s, s, 1);
    }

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
