using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>A panel that follows the pointer by the point where it was gripped and folds open and shut.</summary>
public class VexaDragableUI : Behaviour, IBeginDragHandler, IDragHandler
{
    public const string EXPAND_TEXT = "Expand";
    public const string COLLAPSE_TEXT = "Collapse";
    /// <summary>Room the panel keeps around its rows: padding and spacing.</summary>
    public const float FRAME_HEIGHT = 50;

    public Vector3 position;
    public Vector3 offset;
    protected RectTransform? rectTransform;

    // Set with the scene.
    public Button? expandCollapseButton;
    public Label? expandCollapseButtonText;

    public bool expanded;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        if (expandCollapseButton != null) expandCollapseButton.onClick.AddListener(ExpandCollapse);
    }

    protected override void OnDestroy()
    {
        if (expandCollapseButton != null) expandCollapseButton.onClick.RemoveListener(ExpandCollapse);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        position = new Vector3(eventData.position, 0);
        transform.position = position + offset;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Gripped where the press went down: a drag only begins once the pointer has travelled a little.
        position = new Vector3(eventData.pressPosition, 0);
        offset = transform.position - position;
    }

    protected virtual void OnExpand() { }

    protected virtual void OnCollapse() { }

    public void ExpandCollapse()
    {
        expanded = !expanded;
        if (expandCollapseButtonText != null) expandCollapseButtonText.text = expanded ? COLLAPSE_TEXT : EXPAND_TEXT;
        if (expanded) OnExpand();
        else OnCollapse();
        if (rectTransform != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
        Resize();
    }

    /// <summary>The panel is as tall as its shown rows together, plus its frame; its width stays.</summary>
    public void Resize()
    {
        if (rectTransform == null) return;
        float h = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.sceneObject.activeSelf && child is RectTransform rt) h += rt.rect.height;
        }
        rectTransform.sizeDelta = new Vector2(rectTransform.sizeDelta.X, h + FRAME_HEIGHT);
    }
}
