using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Shows where the player walks: a popping marker over the end of the walk and a dotted line through
/// its points. It also owns the selection ring drawn under the selected object, which follows the
/// selection as it moves (a walking character).
/// </summary>
public class WalkCursor : Behaviour
{
    public const string POP_IN_TRIGGER = "PopIn";
    public const string RING_RESOURCE = "Circle";
    /// <summary>The marker floats this high over the walk's last point.</summary>
    public const float MARKER_HEIGHT = 0.3f;
    /// <summary>The line's render queue in the box game, whose floor draws at the default queue.</summary>
    public const int BOX_GAME_LINE_QUEUE = 2501;
    /// <summary>World units from one dot of the line to the next.</summary>
    public const float DOT_SPACING = 0.45f;

    public static WalkCursor? itself;

    public Animator? m_animatorPoint;
    public Animator? m_animatorLine;
    public LineRenderer? m_lineRenderer;
    public bool walkCursorState;

    SceneObject? selectionRadius;

    /// <summary>The selection ring, made from the packed "Circle" when the cursor starts.</summary>
    public SceneObject? m_selectionRadius
    {
        get => selectionRadius;
        set => selectionRadius = value;
    }

    protected override void Start()
    {
        itself = this;
        if (m_lineRenderer == null) m_lineRenderer = GetComponentInChildren<LineRenderer>(true);
        if (m_lineRenderer != null && GameManager.itself != null && GameManager.itself.scene_type == SceneList.SCENE_INDEX.ZIB_ZIB_MINIGAME
            && m_lineRenderer.sharedMaterial != null)
            m_lineRenderer.sharedMaterial.renderQueue = BOX_GAME_LINE_QUEUE;
        var ring = Resources.Load<SceneObject>(RING_RESOURCE);
        if (ring != null)
        {
            m_selectionRadius = Instantiate(ring);
            m_selectionRadius.name = RING_RESOURCE;
            m_selectionRadius.SetActive(false);
        }
    }

    /// <summary>
    /// Moves the marker to the last of <paramref name="positions"/> and the line through all of them
    /// (with two or more), shows or hides both (popping in when shown), and pops them again with
    /// <paramref name="resetAnimator"/>.
    /// </summary>
    public void SetWalkingCursorActive(bool state, Vector3[]? positions, bool resetAnimator)
    {
        if (positions != null && positions.Length > 1)
        {
            transform.position = positions[^1] + new Vector3(0, MARKER_HEIGHT, 0);
            if (m_lineRenderer != null) SetLine(m_lineRenderer, positions);
        }
        if (state != walkCursorState)
        {
            walkCursorState = state;
            SetShown(m_animatorPoint, state);
            SetShown(m_animatorLine, state);
        }
        if (resetAnimator)
        {
            PopIn(m_animatorPoint);
            PopIn(m_animatorLine);
        }
    }

    /// <summary>The line takes the points in place, its dots spaced evenly whatever its length.</summary>
    static void SetLine(LineRenderer line, Vector3[] positions)
    {
        if (line.positionCount != positions.Length) line.positionCount = positions.Length;
        float length = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            line.SetPosition(i, positions[i]);
            if (i > 0) length += Vector3.Distance(positions[i], positions[i - 1]);
        }
        var material = line.sharedMaterial;
        if (material != null) material.mainTextureScale = new Vector2(MathF.Max(1, MathF.Round(length / DOT_SPACING)), 1);
    }

    static void SetShown(Animator? animator, bool shown)
    {
        if (animator == null) return;
        animator.sceneObject.SetActive(shown);
        if (shown) PopIn(animator);
    }

    static void PopIn(Animator? animator)
    {
        if (animator != null && animator.sceneObject.activeInHierarchy && animator.isInitialized) animator.SetTrigger(POP_IN_TRIGGER);
    }

    protected override void LateUpdate()
    {
        // The ring follows the selected object, so it stays under a character that walks on.
        var selected = InteractableObject.m_selectedObject;
        var ring = m_selectionRadius;
        if (ring == null || !ring.activeSelf || selected == null || selected.m_objectToHighlight == null) return;
        selected.PlaceRing(ring);
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }
}
