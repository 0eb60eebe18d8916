using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// A window shown at once and hidden through its out-animation: after the trigger "out" it closes when
/// its animation reaches the state "popup_disabled". Without an animation it closes at once.
/// </summary>
public class PopUpWindow : Behaviour
{
    public const string OUT_TRIGGER = "out";
    public const string DISABLED_STATE = "popup_disabled";

    /// <summary>1 shown, 0 hidden; the value set in the scene is the initial state.</summary>
    public int state = 1;
    public bool wait_for_animation;
    public Animator? animator;

    protected override void Awake()
    {
        if (state != 1) sceneObject.SetActive(false);
    }

    public virtual void Show()
    {
        state = 1;
        sceneObject.SetActive(true);
    }

    public virtual void Hide()
    {
        if (animator != null)
        {
            if (wait_for_animation) return;
            wait_for_animation = true;
            animator.SetTrigger(OUT_TRIGGER);
            return;
        }
        sceneObject.SetActive(false);
        state = 0;
    }

    protected override void Update()
    {
        if (!wait_for_animation || animator == null) return;
        if (!animator.GetCurrentAnimatorStateInfo(0).IsName(DISABLED_STATE)) return;
        state = 0;
        wait_for_animation = false;
        sceneObject.SetActive(false);
    }
}
