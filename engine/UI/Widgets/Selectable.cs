/*
 * Turns pointer, selection and interactability changes into one visual state and shows it on a
 * graphic. The event handlers only set flags and call Refresh, which derives the state from
 * currentSelectionState and calls ApplyState if it differs from the one last shown. Update runs
 * the same check each frame, because a canvas group can change the answer without any event.
 * Subclasses that override the lifecycle or pointer methods need to call the base versions, or the
 * flags and the look fall out of step.
 */
namespace Engine.UI;

/// <summary>
/// Base of the widgets a pointer or the keyboard can use. Tracks hover, press and selection
/// and shows them on its target graphic by colour tint or sprite swap.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool m_interactable = true;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    /// <summary>The graphic the transitions change (the widget's background image as a rule).</summary>
    public Graphic? targetGraphic;

    [NonSerialized] private bool m_pointerInside;
    [NonSerialized] private bool m_pointerDown;
    [NonSerialized] private bool m_selected;
    /// <summary>
    /// The value -1 matches no state, so the next Refresh is sure to apply one.
    /// </summary>
    [NonSerialized] private SelectionState m_shown = (SelectionState)(-1);

    public bool interactable
    {
        get => m_interactable;
        // Dropping the press here means that a button held while the widget is switched off does
        // not show as pressed when it is switched on again. Hover and selection are kept and show
        // again.
        set { m_interactable = value; if (!value) { m_pointerDown = false; } Refresh(true); }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public bool isPointerInside => m_pointerInside;
    public bool isPointerDown => m_pointerDown;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => m_interactable && CanvasGroup.AllowsInteraction(sceneObject);

    /// <summary>
    /// The order is the priority: a selected widget under the pointer shows Selected, not
    /// Highlighted, and a press outranks both. Disabled hides the flags without clearing them.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : m_pointerDown ? SelectionState.Pressed
        : m_selected ? SelectionState.Selected
        : m_pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = sceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        m_pointerDown = m_pointerInside = false;
        var es = EventSystem.current;
        if (es != null && es!.currentSelectedObject == sceneObject) es.SetSelectedObject(null);
        // Comes after the deselection, so a refresh set off by OnDeselect cannot leave another
        // look behind. Forgetting the shown state afterwards makes the next enable start afresh.
        ApplyState(SelectionState.Normal, true);
        m_shown = (SelectionState)(-1);
    }

    protected override void Update()
    {
        // Group or interactable changes take effect without an event.
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { m_pointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { m_pointerInside = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable())
        {
            var es = eventData.eventSystem;
            if (es != null) es!.SetSelectedObject(sceneObject);
        }
        // Recorded even when interaction is forbidden; the state stays Disabled until a group
        // allows it, and then shows Pressed if the button is still held.
        m_pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_pointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect() { m_selected = true; Refresh(false); }
    public virtual void OnDeselect() { m_selected = false; Refresh(false); }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es != null) es!.SetSelectedObject(sceneObject);
    }

    /// <summary>
    /// An instant refresh also reapplies an unchanged state. Otherwise equal states return early,
    /// so editing colors or spriteState at run time shows only at the next state change or instant
    /// refresh.
    /// </summary>
    private void Refresh(bool instant)
    {
        var s = currentSelectionState;
        if (s == m_shown && !instant) return;
        ApplyState(s, instant);
        m_shown = s;
    }

    protected virtual void ApplyState(SelectionState state, bool instant)
    {
        // Refresh records the state as shown even when this returns early, so a graphic assigned
        // later keeps its look until the next change.
        if (targetGraphic == null) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic!.CrossFadeColor(c, instant ? 0 : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                // A target that is not an Image is left alone, and the normal state clears the
                // override.
                if (targetGraphic is Image img)
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Selected => spriteState.selectedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }
}
