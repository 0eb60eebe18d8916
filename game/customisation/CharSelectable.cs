/*
 * Start finds the Skin among its children, inactive ones included, and the lock to go with it, and
 * Clicked then forwards each tap to that lock.
 */
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>A character on a start-screen pedestal: a tap on it goes to its lock.</summary>
public class CharSelectable : Behaviour
{
    public Animator? gift_animator;
    public Animator? char_animator;
    public CharLockUI? char_lock;
    public Skin? player_skin;

    protected override void Start()
    {
        player_skin = GetComponentInChildren<Skin>(true);
        if (player_skin != null) char_animator = player_skin.GetComponent<Animator>();
        if (char_lock == null) char_lock = GetComponent<CharLockUI>();
        // Comes last because the lock takes its save key from the skin and reaches both animators
        // through this object.
        if (char_lock != null && player_skin != null) char_lock.InitLock(player_skin, this);
    }

    public void Clicked()
    {
        if (char_lock != null) char_lock.CharClicked();
    }
}
