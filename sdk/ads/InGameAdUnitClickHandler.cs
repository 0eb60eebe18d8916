using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS;

/// <summary>
/// Forwards taps on an in-game surface to its <see cref="InGameAdUnit"/> (on this object or a parent):
/// the mouse pressed and released over this object's collider for a mesh or sprite surface, a
/// pointer click on this object's UI graphic for a UI one. It follows the unit's
/// <see cref="InGameAdUnit.HandleClick"/>, switching itself, the collider and the graphic's hits with it.
/// </summary>
public class InGameAdUnitClickHandler : Behaviour, IPointerClickHandler
{
    InGameAdUnit? _ad_unit;
    Collider? _collider;
    Graphic? _graphic;
    // The hits of the last press and release over the collider.
    RaycastHit _mouseDownHit;
    RaycastHit _mouseUpHit;

    public InGameAdUnit? unit => _ad_unit;

    protected override void Awake()
    {
        _ad_unit = GetComponentInParent<InGameAdUnit>(true);
        if (_ad_unit == null)
        {
            enabled = false;
            return;
        }
        enabled = _ad_unit.HandleClick;
        _ad_unit.HandleClickStateChangedEvent += OnHandleClickStateChanged;
        if (_ad_unit.AdRenderType == InGameAdUnit.RenderType.Mesh || _ad_unit.AdRenderType == InGameAdUnit.RenderType.Sprite)
            _collider = GetComponent<Collider>();
        else
            _graphic = GetComponent<Graphic>();
    }

    void OnHandleClickStateChanged(InGameAdUnit unit, bool value)
    {
        enabled = value;
        if (_collider != null) _collider.enabled = value;
        if (_graphic != null) _graphic.raycastTarget = value;
    }

    /// <summary>A tap counts when the press and the release both hit this collider, as a button.</summary>
    protected override void Update()
    {
        if (_collider == null || !_collider.enabled) return;
        bool down = Input.GetMouseButtonDown(0);
        bool up = Input.GetMouseButtonUp(0);
        if (!down && !up) return;
        var camera = Camera.main;
        if (camera == null) return;
        Physics.Raycast(camera.ScreenPointToRay(Input.mousePosition), out var hit);
        if (down) _mouseDownHit = hit;
        if (!up) return;
        _mouseUpHit = hit;
        bool pressedHere = _mouseDownHit.collider != null && _mouseDownHit.collider == _collider;
        _mouseDownHit = default;
        if (pressedHere && _mouseUpHit.collider == _collider) Tap();
    }

    public void OnPointerClick(PointerEventData eventData) => Tap();

    void Tap()
    {
        if (!enabled || _ad_unit == null) return;
        _ad_unit.Interact();
    }

    protected override void OnDestroy()
    {
        if (_ad_unit != null) _ad_unit.HandleClickStateChangedEvent -= OnHandleClickStateChanged;
    }
}
