using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The spotlight tutorial: the screen darkens but for a round hole over the HUD element the player
/// must press, a finger points at it from below, the player is held and the menu state is
/// TUTORIAL. Each press of the lit element glides the hole to the next one; the last stays lit
/// until its objective completes. With a game controller nothing is shown.
/// </summary>
public class TutorialUI : Behaviour
{
    public const string ENABLED_BOOL = "Enabled";
    /// <summary>Glide progress per second.</summary>
    public const float TRANSITION_SPEED = 3.0f;
    public const float PRESS_DELAY = 0.1f;
    public const string OFFSET_PROPERTY = "_Offset", RADIUS_PROPERTY = "_Radius";

    public static TutorialUI? itself;
    /// <summary>A spotlight is showing (the drivable car skips its physics step meanwhile).</summary>
    public static bool tutorialIsEnabled;

    // Set in the scene.
    /// <summary>The overlay: it follows the current target and its scale fits the hole that lets presses through.</summary>
    public SceneObject? m_fill;
    public RawImage? m_tutorialImage;
    public Animator? m_fingerPointer;

    // Run time.
    public Material? m_tutorialFillMaterial;
    public Animator? m_animator;
    public List<Transform>? m_tutorialSequence;
    public int currentSequenceIndex;
    public Vector2 materialOffsetLerpStart, materialOffsetLerpFinish;
    public float materialLerpScaleStart, materialLerpScaleFinish;
    public float transitionDeltaTime;
    /// <summary>Pixels between the target's centre and the finger.</summary>
    public float yPositionForPointer;
    public float scaleForRaycaster;
    public bool clickOnCooldown;

    /// <summary>Finds the scene's tutorial screen, takes its animator and material and hides the overlay.</summary>
    public static void Init()
    {
        itself = FindObjectOfType<TutorialUI>(true);
        if (itself == null) return;
        itself.m_animator = itself.GetComponent<Animator>();
        if (itself.m_tutorialImage != null) itself.m_tutorialFillMaterial = itself.m_tutorialImage.material;
        if (itself.m_fill != null) itself.m_fill.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    /// <summary>Shows the spotlight on <paramref name="targets"/> (the first lit), or hides it.</summary>
    public void SetTutorialFillActive(List<Transform>? targets, bool state)
    {
        var manager = GameManager.itself;
        if (manager != null && manager.CheckIfJoystickConnected()) return;
        if (state)
        {
            var screen = BuildingUI.itself;
            if (screen != null)
            {
                screen.SetBuildingModeActive(false, null);
                screen.SetBuildingTableUIActive(false);
            }
            UISystem.currentMenuState = UISystem.MENU_STATE.TUTORIAL;
        }
        else if (UISystem.currentMenuState == UISystem.MENU_STATE.TUTORIAL) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;

        if (targets != null && targets.Count > 0)
        {
            var player = GameManager.ReturnPlayerRefrence();
            if (state && player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            m_tutorialSequence = targets;
            currentSequenceIndex = 0;
            var offset = m_tutorialFillMaterial != null ? m_tutorialFillMaterial.GetVector(OFFSET_PROPERTY) : Vector4.Zero;
            materialOffsetLerpStart = new Vector2(offset.X, offset.Y);
            materialOffsetLerpFinish = ScreenFraction(targets[0]);
            transitionDeltaTime = 0;
            SetFill();
        }
        if (m_fill != null) m_fill.SetActive(state);
        tutorialIsEnabled = state;
        SetEnabled(m_animator, state);
        SetEnabled(m_fingerPointer, state);
        m_tutorialSequence = targets;
    }

    static void SetEnabled(Animator? animator, bool state)
    {
        if (animator != null && animator.isInitialized) animator.SetBool(ENABLED_BOOL, state);
    }

    /// <summary>Moves the spotlight to the next target; nothing on the last.</summary>
    public void NextElement()
    {
        var list = m_tutorialSequence;
        if (list == null || currentSequenceIndex >= list.Count - 1) return;
        currentSequenceIndex++;
        transitionDeltaTime = 0;
        materialOffsetLerpStart = materialOffsetLerpFinish;
        materialOffsetLerpFinish = ScreenFraction(list[currentSequenceIndex]);
        SetFill();
    }

    /// <summary>The size step for the current target.</summary>
    public void SetFill() => SetMaskScale();

    /// <summary>
    /// The hole grows or shrinks from its last size to the current target's width; the finger sits a
    /// third of that width below the centre, and the overlay scales to let presses through to the target.
    /// </summary>
    public void SetMaskScale()
    {
        if (materialLerpScaleFinish != 0) materialLerpScaleStart = materialLerpScaleFinish;
        float w = TargetWidth(Current);
        yPositionForPointer = w / 3f;
        scaleForRaycaster = 0.1f + w * 0.001953125f;
        materialLerpScaleFinish = Screen.width > 0 ? w / Screen.width : 0;
        if (m_fill != null) m_fill.transform.localScale = new Vector3(scaleForRaycaster);
    }

    Transform? Current
    {
        get
        {
            var list = m_tutorialSequence;
            return list != null && currentSequenceIndex < list.Count ? list[currentSequenceIndex] : null;
        }
    }

    /// <summary>The width in pixels of the first rectangle in the target or its children.</summary>
    static float TargetWidth(Transform? target)
    {
        if (target == null) return 0;
        var rect = target.GetComponentInChildren<RectTransform>(true);
        return rect != null ? rect.GetScreenRect().width : 0;
    }

    /// <summary>The target's centre on the screen in pixels.</summary>
    static Vector2 ScreenPoint(Transform target)
    {
        if (target is RectTransform rt)
        {
            var r = rt.GetScreenRect();
            return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }
        return new Vector2(target.position.X, target.position.Y);
    }

    static Vector2 ScreenFraction(Transform target)
    {
        var p = ScreenPoint(target);
        return new Vector2(Screen.width > 0 ? p.X / Screen.width : 0, Screen.height > 0 ? p.Y / Screen.height : 0);
    }

    protected override void Update()
    {
        var list = m_tutorialSequence;
        if (list == null || list.Count == 0) return;
        var target = Current;
        if (target == null) return;
        var centre = ScreenPoint(target);
        if (m_fill != null) m_fill.transform.position = new Vector3(centre.X, centre.Y, 0);
        transitionDeltaTime = Mathx.Clamp01(transitionDeltaTime + Time.deltaTime * TRANSITION_SPEED);
        materialOffsetLerpFinish = ScreenFraction(target);
        float t = transitionDeltaTime;
        var offset = materialOffsetLerpStart + t * (materialOffsetLerpFinish - materialOffsetLerpStart);
        if (m_tutorialFillMaterial != null)
        {
            m_tutorialFillMaterial.SetVector(OFFSET_PROPERTY, new Vector4(offset.X, offset.Y, 0, 0));
            m_tutorialFillMaterial.SetFloat(RADIUS_PROPERTY, Mathx.Lerp(materialLerpScaleStart, materialLerpScaleFinish, t));
        }
        if (m_fingerPointer != null) m_fingerPointer.transform.position = new Vector3(centre.X, centre.Y - yPositionForPointer, 0);
        if (clickOnCooldown || !Pressed()) return;
        var es = EventSystem.current;
        var selected = es != null ? es.currentSelectedObject : null;
        if (selected != null && selected == target.sceneObject) StartCoroutine(PressRoutine());
    }

    static bool Pressed()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    IEnumerator PressRoutine()
    {
        clickOnCooldown = true;
        yield return new WaitForSeconds(PRESS_DELAY);
        NextElement();
        clickOnCooldown = false;
    }

    internal static void ResetStatics()
    {
        itself = null;
        tutorialIsEnabled = false;
    }
}
