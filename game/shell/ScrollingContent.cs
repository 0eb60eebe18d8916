using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Scrolling of a list: a one-second animated scroll from the top when the list is shown, a jump to
/// a position, and steps of 20 units.
/// </summary>
public class ScrollingContent : Behaviour
{
    /// <summary>Units one <see cref="MoveScroll"/> step moves.</summary>
    public const float STEP = 20f;

    public ScrollRect? m_scrollRect;
    public RectTransform? m_content;
    public AnimationCurve m_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    /// <summary>Upper bound of the animated position.</summary>
    public float scrollNormalizedPos = 1f;
    public bool worksOnlyFirstTime;
    public bool firstTimeScroll;
    public bool isActive;
    public float scrollTimer;
    public bool isScrollingEnabled = true;

    public void EnableScrollContent(bool state)
    {
        if (m_scrollRect != null) m_scrollRect.enabled = state;
        isScrollingEnabled = state;
    }

    protected override void OnEnable()
    {
        if (isScrollingEnabled && !(worksOnlyFirstTime && firstTimeScroll))
        {
            SetScrollToTop();
            firstTimeScroll = true;
        }
    }

    public void SetScrollToTop()
    {
        isActive = true;
        scrollTimer = 0;
        if (m_scrollRect != null) m_scrollRect.verticalNormalizedPosition = 0;
    }

    protected override void Update()
    {
        if (!isActive || !isScrollingEnabled) return;
        scrollTimer = Math.Clamp(scrollTimer + Time.deltaTime, 0f, 1f);
        if (m_scrollRect != null)
            m_scrollRect.verticalNormalizedPosition = Math.Clamp(m_curve.Evaluate(scrollTimer), 0f, scrollNormalizedPos);
        if (scrollTimer >= 1f) isActive = false;
    }

    public void ScrollContentToYCoordinate(float yPosition)
    {
        scrollTimer = 0;
        firstTimeScroll = true;
        if (m_scrollRect != null) m_scrollRect.verticalNormalizedPosition = yPosition;
    }

    public void MoveScroll(int dir) => MoveScroll(m_scrollRect, dir);

    /// <summary>Moves a list <paramref name="dir"/> steps of 20 units, kept within 0..1; a list of no height stays.</summary>
    public static void MoveScroll(ScrollRect? scrollRect, int dir)
    {
        if (scrollRect == null || scrollRect.content == null) return;
        float height = scrollRect.content.rect.height;
        if (height <= 0) return;
        scrollRect.verticalNormalizedPosition = Math.Clamp(scrollRect.verticalNormalizedPosition + dir * STEP / height, 0f, 1f);
    }
}
