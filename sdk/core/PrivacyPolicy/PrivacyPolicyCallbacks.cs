using Engine;
using Engine.UI;

namespace VexaWORKS;

/// <summary>A clickable part of the privacy-policy pop-up: runs its action on a tap and its completion when its animation ends.</summary>
public class PrivacyPolicyCallbacks : Behaviour, IPointerClickHandler
{
    public Action? action_callback;
    public Action? anim_completed_callback;
    public Engine.Animation.Animation? anim;
    public bool anim_prev_state;

    protected override void Start()
    {
        anim = GetComponent<Engine.Animation.Animation>();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (action_callback != null) action_callback();
    }

    protected override void Update()
    {
        if (anim == null) return;
        bool playing = anim.isPlaying;
        if (anim_prev_state && !playing && anim_completed_callback != null) anim_completed_callback();
        anim_prev_state = playing;
    }

    /// <summary>For an animation event at the end of a clip.</summary>
    public void OnAnimationEnd()
    {
        if (anim_completed_callback != null) anim_completed_callback();
    }
}
