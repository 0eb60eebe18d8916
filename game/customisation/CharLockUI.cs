/*
 * Runs the lock of one pedestal character as a small state machine. InitLock, called by
 * CharSelectable, must come first, because it sets the save key's name, the starting state and the
 * way to the animators. Taps arrive in CharClicked and move the state on: LOCKED asks for an ad
 * whose completion calls UnlockChar, and IN_GIFT counts taps until the gift opens. Update handles
 * what depends on time or animation: the idle gift's sneaking, the hint's return, and the step
 * from GIFT_OPENING to UNLOCKED.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using VexaWORKS;

namespace Game;

/// <summary>
/// A start-screen character's lock: free to pick, hidden in a gift that opens after four taps, or
/// locked behind a rewarded ad that turns it into a gift. Its saved unlock value is 0 (none), 1 (by
/// an ad or a choice; the gift is still closed here) or 2 (the gift was opened).
/// </summary>
public class CharLockUI : Behaviour
{
    public enum LOCK_STATE { UNLOCKED = 0, LOCKED = 1, IN_GIFT = 2, GIFT_OPENING = 3 }

    public const string CHAR_LOCK_KEY = CharCell.CHAR_LOCK_KEY;
    public const int TAPS_TO_OPEN = 4;
    public const string GIFT_IDLE_STATE = "Gift_Idle", GIFT_OPEN_STATE = "Gift_Open";
    public const string GIFT_CLICKED = "clicked", GIFT_SNEAK = "sneak", GIFT_OPEN = "open", GIFT_UNLOCKED = "unlocked";
    public const string PADLOCK_PLAY = "play";
    public const string CHAR_JUMP = "Jump", CHAR_WAVE_ONCE = "WaveOnce";
    /// <summary>Seconds the hint stays away after a tap on a gift.</summary>
    public const float HINT_PAUSE = 2f;

    public LOCK_STATE state;
    public bool locked_with_ad;
    public SceneObject? lock_object;
    public Animator? ad_lock_animator;
    public MeshFilter? collum;
    public Mesh? unlocked_collum;
    public SceneObject? lock_disapear_effect;
    public SceneObject? click_effect;
    public SceneObject? konfeti_effect;
    public SceneObject? shine_effect;
    public SceneObject? tutorial;
    /// <summary>
    /// Counts down only while the hint is hidden in the IN_GIFT state; as it starts at 0, a hidden
    /// hint appears on the first such update with time elapsed.
    /// </summary>
    public float tutorial_timer;
    public Skin? player_skin;
    public string player_name = "";
    public CharSelectable? char_selectable;
    public float sneak_time;
    /// <summary>
    /// Taps on the closed gift since InitLock; it is not saved, so a half-tapped gift starts again
    /// from 0.
    /// </summary>
    public int click_time;

    string Key => player_name + CHAR_LOCK_KEY;

    public void InitLock(Skin skin, CharSelectable selectable)
    {
        player_skin = skin;
        char_selectable = selectable;
        player_name = skin.m_skin.ToString();
        click_time = 0;
        sneak_time = 2 + 5 * Rng.value;
        int v = SavedData.GetInt(Key, 0);
        // A saved 2 gives UNLOCKED. A saved 1 gives IN_GIFT whatever the ad flag says, while 0
        // gives LOCKED with the flag and IN_GIFT without it. Any other value leaves the state as
        // it was set on the object.
        if (v == 2)
        {
            state = LOCK_STATE.UNLOCKED;
            Trigger(Gift, GIFT_UNLOCKED);
        }
        else if (v == 0 || v == 1)
            state = v == 1 || !locked_with_ad ? LOCK_STATE.IN_GIFT : LOCK_STATE.LOCKED;
        SetLock(false);
    }

    /// <summary>
    /// Looked up through the selectable on each use, so it is null until InitLock has run and
    /// follows later changes to the selectable's animator.
    /// </summary>
    Animator? Gift => char_selectable != null ? char_selectable.gift_animator : null;
    Animator? Character => char_selectable != null ? char_selectable.char_animator : null;

    static void Trigger(Animator? animator, string trigger)
    {
        if (animator != null && animator.isInitialized) animator.SetTrigger(trigger);
    }

    /// <summary>Shows the state on the padlock, the pedestal and the hint.</summary>
    public void SetLock(bool animate)
    {
        switch (state)
        {
            case LOCK_STATE.UNLOCKED:
                Show(lock_object, false);
                GoldPedestal();
                Show(tutorial, false);
                break;
            case LOCK_STATE.IN_GIFT:
                // The animated path is taken right after an ad: it triggers the padlock's
                // animation and leaves lock_object active, whereas a load hides it at once.
                if (animate)
                {
                    Trigger(ad_lock_animator, PADLOCK_PLAY);
                    if (lock_disapear_effect != null && lock_object != null)
                        Instantiate(lock_disapear_effect, lock_object.transform.position, Quaternion.Identity);
                }
                else Show(lock_object, false);
                GoldPedestal();
                break;
            case LOCK_STATE.LOCKED:
                Show(lock_object, true);
                break;
        }
    }

    void GoldPedestal()
    {
        if (collum != null && unlocked_collum != null) collum.sharedMesh = unlocked_collum;
    }

    static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }

    /// <summary>A tap: pick a free character, shake (or, the fourth time, open) a gift, or ask for the ad of a locked one.</summary>
    public void CharClicked()
    {
        switch (state)
        {
            case LOCK_STATE.UNLOCKED:
                AnalyticsWrapper.TrackCharacterSelect(player_name);
                if (CharacterSelection.itself != null && char_selectable != null) CharacterSelection.itself.SelectChar(char_selectable.transform);
                break;
            case LOCK_STATE.IN_GIFT:
                click_time++;
                // Taps 1 to 3 shake the gift and the fourth opens it, because the count is raised
                // before the comparison.
                if (click_time >= TAPS_TO_OPEN)
                {
                    Trigger(Gift, GIFT_OPEN);
                    Trigger(Character, CHAR_JUMP);
                    // Stored at the tap, before the opening animation has played, so an InitLock
                    // that comes during the opening reads 2 and gives UNLOCKED.
                    SavedData.SetInt(Key, 2);
                    if (konfeti_effect != null) Instantiate(konfeti_effect, CharacterPosition, konfeti_effect.transform.rotation);
                    // CharClicked has no case for this state, so taps do nothing until Update
                    // moves it to UNLOCKED.
                    state = LOCK_STATE.GIFT_OPENING;
                }
                else
                {
                    Trigger(Gift, GIFT_CLICKED);
                    if (tutorial != null)
                    {
                        tutorial.SetActive(false);
                        tutorial_timer = HINT_PAUSE;
                    }
                    if (click_effect != null) Instantiate(click_effect, transform.position + 0.2f * Vector3.UnitY, Quaternion.Identity);
                }
                break;
            case LOCK_STATE.LOCKED:
                AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, UnlockChar);
                break;
        }
    }

    Vector3 CharacterPosition => char_selectable != null ? char_selectable.transform.position : transform.position;

    /// <summary>The rewarded ad's completion: a completed ad turns the padlock into a gift.</summary>
    public void UnlockChar(bool completed)
    {
        if (!completed) return;
        AnalyticsWrapper.TrackCharacterAdUnlock(player_name);
        state = LOCK_STATE.IN_GIFT;
        // Saves 1, not 2, so the next InitLock returns to the closed gift and the four taps are
        // still needed; CharCell already counts the character as unlocked.
        SavedData.SetInt(Key, 1);
        SetLock(true);
    }

    protected override void Update()
    {
        switch (state)
        {
            case LOCK_STATE.LOCKED:
                sneak_time -= Time.deltaTime;
                var gift = Gift;
                // The timer keeps falling below zero while the gift plays another state, so the
                // sneak starts on the first update that finds it idle again.
                if (sneak_time < 0 && gift != null && gift.isInitialized && gift.GetCurrentAnimatorStateInfo(0).IsName(GIFT_IDLE_STATE))
                {
                    gift.SetTrigger(GIFT_SNEAK);
                    // The pause after a sneak is 4 seconds longer than the first wait: a random
                    // value of 0.5 gives 4.5 seconds at the start and 8.5 here.
                    sneak_time = 2 + 5 * Rng.value + 4;
                }
                break;
            case LOCK_STATE.IN_GIFT:
                if (tutorial != null && !tutorial.activeSelf)
                {
                    tutorial_timer -= Time.deltaTime;
                    if (tutorial_timer < 0) tutorial.SetActive(true);
                }
                break;
            case LOCK_STATE.GIFT_OPENING:
                var opening = Gift;
                // Waits until the animator has really entered the open state, since a trigger does
                // not switch states at the moment it is set.
                if (opening != null && opening.isInitialized && opening.GetCurrentAnimatorStateInfo(0).IsName(GIFT_OPEN_STATE))
                {
                    var rotation = konfeti_effect != null ? konfeti_effect.transform.rotation : Quaternion.Identity;
                    if (shine_effect != null)
                        Instantiate(shine_effect, CharacterPosition + 0.2f * Vector3.UnitZ + 0.7f * Vector3.UnitY, rotation);
                    Trigger(Character, CHAR_WAVE_ONCE);
                    // Leaving GIFT_OPENING here makes the shine and the wave happen once; the
                    // pedestal needs no change, as SetLock turned it gold when the gift state
                    // began.
                    state = LOCK_STATE.UNLOCKED;
                }
                break;
        }
    }
}
