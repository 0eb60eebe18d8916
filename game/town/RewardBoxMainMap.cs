/*
 * Drives a town gift box from its locked state through an ad offer to its opening. Awake picks the
 * state: a locked box waits for OpenRewardWindow, an open one is put straight into its final look.
 * The offer's dialog leads to AcceptReward or DeclineReward, and the ad reports back to
 * GiveReward, which saves the unlock and starts ReturnCamera to hand control back after a delay.
 * SpawnFoodItem and SetCharJump are separate entry points for the opening animation, and Update
 * scales and lifts the spawned food. The camera pose stored when the offer opens is the one
 * ReturnCamera restores, so the offer has to come first.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using VexaWORKS;

namespace Game;

/// <summary>
/// A gift box on the town map: using it offers a short video; a completed one opens the box for good
/// (remembered under the box's own name), the camera watches the lid fly and food pops out. With
/// rewarded ads off, every box is open from the start.
/// </summary>
public class RewardBoxMainMap : Behaviour
{
    public const string CLOSE_TRIGGER = "close", REWARD_TRIGGER = "reward", UNLOCKED_BOOL = "Unlocked";
    public const string SPEAKER = "Gift";
    public const string FOOD_FOLDER = "MapObjects/PickableObjects/";
    public static readonly string[] foods = { "Burger", "Hotdog", "Pizza", "Chips" };
    /// <summary>
    /// Seconds the reward view is held before ReturnCamera gives the camera and the player back.
    /// </summary>
    public const float CAMERA_RETURN_DELAY = 1.9f;

    /// <summary>
    /// Key of the saved unlock as well as the name sent to analytics, so boxes that share a name
    /// share one unlock, and renaming a box loses its saved state.
    /// </summary>
    public string giftName = "";
    public SceneObject? m_ocuppiedZone;
    public List<Engine.Rendering.ParticleSystem> m_FX = new();
    public Character? m_char;
    public Transform? m_reward;
    public List<string> m_dialogPopUpText = new();
    public Transform? m_cinematicCameraTarget;
    public Transform? m_rewardCinematicCont;
    public Transform? m_foodSpawnCont;
    public SceneObject? m_appearFX;
    public AnimationCurve m_foodItemAppearScaleCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve m_foodItemAppearPositionCurve = AnimationCurve.Constant(0, 1, 0);

    public bool isUnlocked;
    public Animator? m_animator;
    /// <summary>
    /// Progress of the food's appearance from 0 to 1, not seconds: Update adds twice the frame
    /// time.
    /// </summary>
    public float deltaTimeFoodItemAppear;
    public bool animFoodApearAnimFinished = true;
    public SceneObject? m_currentFoodItem;
    /// <summary>
    /// Camera pose taken before the offer moves the camera; ReturnCamera puts it back.
    /// </summary>
    public Vector3 _initialCameraPos;
    public Quaternion _initialCameraRot = Quaternion.Identity;

    protected override void Awake()
    {
        m_animator = GetComponent<Animator>();
        isUnlocked = SavedData.GetInt(giftName, 0) == 1;
        if (!isUnlocked)
        {
            // An unlock that comes from ads being off is not written to the save, so the box can
            // be locked again on a later load if ads are on.
            isUnlocked = !AdServices.RewardedAdsEnabled;
            if (!isUnlocked)
            {
                if (m_ocuppiedZone != null) m_ocuppiedZone.SetActive(true);
                Trigger(CLOSE_TRIGGER);
                return;
            }
        }
        if (m_reward != null)
        {
            // Detached with its world placement kept, so the reward no longer follows the box;
            // without a parent, the scale set next is also its world scale.
            m_reward.SetParent(null, true);
            m_reward.localScale = Vector3.One;
        }
        // The effect objects are switched off altogether here, while a box opened during play only
        // has its effects stopped.
        foreach (var fx in m_FX) if (fx != null) fx.sceneObject.SetActive(false);
        LoadAsUnlocked();
    }

    public void LoadAsUnlocked()
    {
        if (m_animator != null && m_animator.isInitialized) m_animator.SetBool(UNLOCKED_BOOL, true);
        DisableBoxFX();
        SetUsable(false);
    }

    public void DisableBoxFX()
    {
        foreach (var fx in m_FX) if (fx != null) fx.Stop();
    }

    /// <summary>An opened box no longer offers anything.</summary>
    void SetUsable(bool usable)
    {
        var interactable = GetComponent<InteractableObject>();
        if (interactable != null) interactable.enabled = usable;
        // Taps look for interactables on their layer: an open box is scenery.
        sceneObject.layer = LayerMask.NameToLayer(usable ? "Interactable" : "Default");
    }

    // ---- the offer ----

    /// <summary>True: the player used the box and the offer opens; false: it closes.</summary>
    public void EnableRewardWindow(bool state)
    {
        var player = GameManager.ReturnPlayerRefrence();
        var dialog = DialogUI.itself;
        var rig = PlayerCameraController.itself;
        if (!state)
        {
            // Closing is handled before the isUnlocked check below because ReturnCamera closes the
            // offer once the box is already unlocked; behind that check the player would stay
            // unable to walk.
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            if (dialog != null)
            {
                dialog.SetAsAdOffer(false);
                // GiveReward has already asked the dialog to close by the time ReturnCamera gets
                // here, so only a dialog that is still active is closed.
                if (dialog.state == DialogUI.DIALOG_STATE.ACTIVE) dialog.SetDialogUIActive(false, null, null, null, null, true);
            }
            return;
        }
        if (isUnlocked) return;
        if (rig != null)
        {
            // Must be read before SetToCinematicCamera below, or the cinematic view could be
            // stored as the one to return to.
            _initialCameraPos = rig.transform.position;
            _initialCameraRot = rig.transform.rotation;
        }
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        UISystem.currentMenuState = UISystem.MENU_STATE.DIALOG;
        if (dialog == null) return;
        dialog.SetAsAdOffer(true);
        if (rig != null && m_cinematicCameraTarget != null)
            rig.SetToCinematicCamera(m_cinematicCameraTarget.position, m_cinematicCameraTarget.rotation, transform, false, 1f);
        dialog.SetDialogTexts(SPEAKER, m_dialogPopUpText);
        dialog.SetDialogUIActive(true, null, DeclineReward, AcceptReward, DeclineReward, true);
        if (player != null && player.ReturnIfItemIsPicked() && player.m_animator != null && player.m_animator.isInitialized)
            player.m_animator.SetTrigger(PlayerController.TRIGGER_PICKUP);
    }

    /// <summary>The box's interactable action: <see cref="EnableRewardWindow"/> with true.</summary>
    public void OpenRewardWindow() => EnableRewardWindow(true);

    public void AcceptReward()
    {
        // Counted when the offer is accepted, before the video runs, so videos that are not
        // completed are included.
        AnalyticsWrapper.TrackGiftAdUnlock(giftName);
        AdServices.ShowAd(AdLocation.KEYWORD_REWARD_COINS, GiveReward);
    }

    public void DeclineReward() => EnableRewardWindow(false);

    /// <summary>The video's end: a completed one opens the box for good, else the offer closes.</summary>
    public void GiveReward(bool completed)
    {
        if (!completed)
        {
            EnableRewardWindow(false);
            return;
        }
        // The unlock is set and saved before any of the show starts, so quitting during the camera
        // scene does not cost the player the opened box.
        isUnlocked = true;
        SavedData.SetInt(giftName, 1);
        SavedData.Save();
        Trigger(REWARD_TRIGGER);
        DisableBoxFX();
        SetUsable(false);
        if (m_ocuppiedZone != null) m_ocuppiedZone.SetActive(false);
        var rig = PlayerCameraController.itself;
        if (rig != null && m_rewardCinematicCont != null)
            rig.SetToCinematicCamera(m_rewardCinematicCont.position, m_rewardCinematicCont.rotation, transform, false, 1f);
        var dialog = DialogUI.itself;
        if (dialog != null) dialog.SetDialogUIActive(false, null, null, null, null, false);
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(sounds.quest_complete);
        var hud = UISystem.itself;
        if (hud != null)
        {
            hud.EnableThrowItemButton(false);
            hud.SetZoomPlaceholderActive(false);
        }
        // The player is not released here: the walking lock from the offer lasts until
        // ReturnCamera calls EnableRewardWindow with false, 1.9 seconds later.
        StartCoroutine(ReturnCamera());
    }

    IEnumerator ReturnCamera()
    {
        yield return new WaitForSeconds(CAMERA_RETURN_DELAY);
        var rig = PlayerCameraController.itself;
        if (rig != null)
        {
            // The rig is put back at its stored pose first, so the return to idle starts from
            // where the camera stood before the offer.
            rig.transform.position = _initialCameraPos;
            rig.transform.rotation = _initialCameraRot;
            rig.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
        }
        EnableRewardWindow(false);
        var player = GameManager.ReturnPlayerRefrence();
        var hud = UISystem.itself;
        if (hud != null)
        {
            // GiveReward hid the throw button whether or not something was carried, so it comes
            // back only for a player who is holding an item; the zoom control returns regardless.
            if (player != null && player.ReturnIfItemIsPicked()) hud.EnableThrowItemButton(true);
            hud.SetZoomPlaceholderActive(true);
        }
        if (m_char != null && m_char.m_animator != null && m_char.m_animator.isInitialized) m_char.m_animator.SetBool(Character.WAVING_BOOL, true);
    }

    // ---- the reward animation's events ----

    /// <summary>A random treat pops out of the box (once: nothing while one exists).</summary>
    public void SpawnFoodItem()
    {
        if (m_currentFoodItem != null) return;
        var template = Resources.Load<SceneObject>(FOOD_FOLDER + foods[Rng.Range(0, foods.Length)]);
        if (template == null) return;
        var at = m_foodSpawnCont != null ? m_foodSpawnCont.position : transform.position;
        m_currentFoodItem = Instantiate(template, at, Quaternion.Identity);
        if (m_appearFX != null) Instantiate(m_appearFX, at, Quaternion.Identity);
        // Resetting the progress and clearing the finished flag is what makes Update start
        // animating the new item.
        deltaTimeFoodItemAppear = 0;
        animFoodApearAnimFinished = false;
        // Applies the curve's first value at once, so the food does not show at full size before
        // Update first runs.
        m_currentFoodItem.transform.localScale = Vector3.One * m_foodItemAppearScaleCurve.Evaluate(0);
    }

    public void SetCharJump()
    {
        if (m_char != null && m_char.m_animator != null && m_char.m_animator.isInitialized) m_char.m_animator.SetTrigger(PlayerAnimations.QUICK_JUMP);
    }

    protected override void Update()
    {
        if (m_currentFoodItem == null || animFoodApearAnimFinished) return;
        // The appearance takes half a second: with frames of 0.1 s the progress goes 0.2, 0.4,
        // 0.6, 0.8, 1. The cap at 1 makes the last step evaluate both curves exactly at their end,
        // whatever the frame rate.
        deltaTimeFoodItemAppear = MathF.Min(1f, deltaTimeFoodItemAppear + Time.deltaTime * 2f);
        float t = deltaTimeFoodItemAppear;
        var item = m_currentFoodItem.transform;
        item.localScale = Vector3.One * m_foodItemAppearScaleCurve.Evaluate(t);
        var at = m_foodSpawnCont != null ? m_foodSpawnCont.position : transform.position;
        // The height is added to the spawn point afresh each frame, not to the item's last
        // position, so offsets do not pile up and a moving spawn point is followed.
        item.position = at + Vector3.UnitY * m_foodItemAppearPositionCurve.Evaluate(t);
        if (t >= 1f) animFoodApearAnimFinished = true;
    }

    void Trigger(string name)
    {
        // A trigger requested while the animator is missing or not initialized is dropped, not
        // kept for later.
        if (m_animator != null && m_animator.isInitialized) m_animator.SetTrigger(name);
    }
}
