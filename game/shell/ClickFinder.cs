/*
 * Turns the left mouse button into taps and drags: a press enters CLICK, enough movement makes it
 * DRAG, and release returns it to IDLE. Update drives this each frame and calls Tap when the
 * button comes up without a drag. Both paths raycast through ObjectSelector and end in
 * ClickableObject.Clicked, once for a tap and once a frame while dragging over a draggable object.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A light tap-and-drag input for scenes whose props only need a callback: a tap on a
/// <see cref="ClickableObject"/> invokes its list, and dragging over a draggable one invokes it every
/// frame the pointer is over it.
/// </summary>
public class ClickFinder : Behaviour
{
    public enum CLICK_STATE { IDLE = 0, CLICK = 1, DRAG = 2 }

    /// <summary>
    /// These hold layer indices, compared with a hit's layer by equality, while
    /// interactableTopLayerMask is a bit mask handed to a raycast.
    /// </summary>
    public int interactableMask, interactableNonColidableMask, walkableMask;
    public int interactableTopLayerMask;
    public CLICK_STATE clickState;
    public Vector2 clickMousePos;
    public RaycastHit currentHit;
    public bool isClickOverUI;
    public float magnitude;
    public Collider? this_collider;

    protected override void Start()
    {
        interactableMask = LayerMask.NameToLayer("Interactable");
        interactableNonColidableMask = LayerMask.NameToLayer("InteractableNonColidable");
        walkableMask = LayerMask.NameToLayer("Walkable");
        interactableTopLayerMask = LayerMask.GetMask("InteractableTopLayer");
        this_collider = GetComponent<Collider>();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            clickState = CLICK_STATE.CLICK;
            clickMousePos = Input.mousePosition;
            // Judged once at the press and kept until release, so a press that began over the UI
            // never becomes a tap, even if it ends elsewhere.
            isClickOverUI = GameManager.itself != null && !GameManager.itself.CheckIfClickIsValid();
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (!isClickOverUI && clickState != CLICK_STATE.DRAG) Tap();
            magnitude = 0;
            clickState = CLICK_STATE.IDLE;
            return;
        }
        if (!Input.GetMouseButton(0)) return;
        if (clickState == CLICK_STATE.CLICK)
        {
            magnitude = Vector2.Distance(clickMousePos, Input.mousePosition);
            // Measured from the press point, and DRAG lasts until release, so moving back does not
            // restore the tap. Dragging acts from the next frame on.
            if (magnitude >= ObjectSelector.DRAG_THRESHOLD) clickState = CLICK_STATE.DRAG;
        }
        else if (clickState == CLICK_STATE.DRAG && (GameManager.itself == null || !GameManager.itself.CheckIfJoystickConnected()))
        {
            currentHit = ObjectSelector.ReturnCurrentRaycast();
            if (currentHit.collider == null) return;
            var clickable = currentHit.collider.GetComponent<ClickableObject>();
            if (clickable != null && clickable.draggable) clickable.Clicked();
        }
    }

    void Tap()
    {
        clickState = CLICK_STATE.IDLE;
        // The top layer is tried first, and a hit there ends the tap even without a
        // ClickableObject, leaving currentHit unchanged.
        var top = ObjectSelector.ReturnRaycastInLayer(interactableTopLayerMask);
        if (top.collider != null)
        {
            CheckForInteraction(top);
            return;
        }
        currentHit = ObjectSelector.ReturnCurrentRaycast();
        if (currentHit.collider == null) return;
        int layer = currentHit.layer;
        if (layer == interactableMask || layer == interactableNonColidableMask) CheckForInteraction(currentHit);
    }

    /// <summary>Invokes the list of the <see cref="ClickableObject"/> on the hit collider's object, if any.</summary>
    public void CheckForInteraction(RaycastHit hit)
    {
        if (hit.collider == null) return;
        var clickable = hit.collider.GetComponent<ClickableObject>();
        if (clickable != null) clickable.Clicked();
    }

    public RaycastHit GetCurrentHit() => currentHit;
}
