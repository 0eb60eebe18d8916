using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A cooker (the patch's grill, the bakery's oven). Used while carrying a cookable item, the camera
/// moves to a close-up, the item flies into the cooker along an arc, the cooker's "start" animation
/// plays and its last frame turns the raw item into its cooked object: <c>COOK</c> is raised, an
/// <c>EAT</c> objective that follows is tied to that food, the player claps and says a line. Used
/// otherwise, a carried item is thrown away and the player wonders what to cook.
/// </summary>
public class CookingActivity : Behaviour
{
    public enum COOKING_STATE { DISABLED = 0, START = 1, COOKING = 2, DIALOG = 4 }
    public enum COOKER_TYPE { GRILL = 0, OVEN = 1 }

    public const string START_TRIGGER = "start";
    public const string CLAP_TRIGGER = "Clap";
    public const string NOTHING_TO_COOK = "Hmm... Maybe I can cook something here?";
    public const string COOKED = "Mm, I can't wait to taste it!";

    public COOKING_STATE state;
    public COOKER_TYPE type;
    /// <summary>Where the food sits in the cooker; the cooked object becomes its child.</summary>
    public Transform? food_cont;
    /// <summary>The close-up camera pose (none: before the cooker, looking as it does).</summary>
    public Transform? m_customCameraRotation;
    /// <summary>The item's height over its flight, time 0..1.</summary>
    public AnimationCurve throw_curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 0));
    public ParticleSystem? m_finishFX;
    /// <summary>The cooker's animator ("start").</summary>
    public Animator? animator;
    public PlayerController? player_controller;
    public PickableItem? cook_item;
    public SceneObject? currentlyCookedItem;
    public float ani_timer;
    public Vector3 start_pos, end_pos;

    static readonly List<string> nothingLines = new() { NOTHING_TO_COOK };
    static readonly List<string> cookedLines = new() { COOKED };

    DialogUI.OnDialogFinished? endActivity, backToIdle;

    protected override void Start()
    {
        state = COOKING_STATE.DISABLED;
        player_controller = GameManager.ReturnPlayerRefrence();
    }

    PlayerController? Player()
    {
        if (player_controller == null) player_controller = GameManager.ReturnPlayerRefrence();
        return player_controller;
    }

    /// <summary>The interaction: cooks what the player carries, or throws it away and says so.</summary>
    public void StartCooking()
    {
        if (state != COOKING_STATE.DISABLED) return;
        var player = Player();
        cook_item = player != null ? player.m_item : null;
        var hud = UISystem.itself;
        if (hud != null) hud.EnableThrowItemButton(false);
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        if (hud != null) hud.SetZoomPlaceholderActive(false);

        Vector3 cameraAt;
        Quaternion cameraRotation;
        if (m_customCameraRotation != null)
        {
            cameraAt = m_customCameraRotation.position;
            cameraRotation = m_customCameraRotation.rotation;
        }
        else
        {
            cameraRotation = transform.rotation;
            cameraAt = transform.position + 4 * Vector3.UnitZ - 1.5f * Vector3.UnitY;
        }
        var rig = PlayerCameraController.itself;

        if (cook_item != null && cook_item.after_cook_object != null)
        {
            if (rig != null) rig.SetToCinematicCamera(cameraAt, cameraRotation, null, false, 1);
            start_pos = cook_item.transform.position;
            end_pos = food_cont != null ? food_cont.position : transform.position;
            // Out of the hands: the raw item no longer counts as carried.
            if (player != null) player.DeselectPickedItem();
            else cook_item.Interrupt();
            state = COOKING_STATE.START;
            ani_timer = 0;
            cook_item.SetPhysicsActive(false);
            return;
        }

        if (cook_item != null && player != null) player.Throw();
        cook_item = null;
        if (rig != null) rig.SetToCinematicCamera(cameraAt, cameraRotation, null, false, 1);
        var dialog = DialogUI.itself;
        state = COOKING_STATE.DIALOG;
        if (dialog == null)
        {
            EndActivity();
            return;
        }
        dialog.SetDialogTexts("", nothingLines);
        endActivity ??= EndActivity;
        dialog.SetDialogUIActive(true, null, endActivity, null, null, true);
    }

    /// <summary>The interaction's interrupt: nothing stops a cooking.</summary>
    public void Interupt() { }

    protected override void Update()
    {
        if (state != COOKING_STATE.START || cook_item == null) return;
        cook_item.SetPhysicsActive(false);
        cook_item.transform.position = Mathx.Lerp(start_pos, end_pos, Mathx.Clamp01(ani_timer)) + Vector3.UnitY * throw_curve.Evaluate(ani_timer);
        ani_timer += Time.deltaTime;
        if (ani_timer < 1) return;
        cook_item.transform.position = end_pos;
        cook_item.transform.SetParent(food_cont, true);
        state = COOKING_STATE.COOKING;
        if (animator != null && animator.isInitialized) animator.SetTrigger(START_TRIGGER);
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(sounds.cooking);
    }

    /// <summary>The last frame of the cooking animation: the raw item becomes its cooked object.</summary>
    public void FinishCooking()
    {
        var raw = cook_item;
        if (raw != null && raw.after_cook_object != null)
        {
            var at = raw.transform.position;
            Destroy(raw.sceneObject);
            currentlyCookedItem = Instantiate(raw.after_cook_object, at, Quaternion.Identity, food_cont);
            // It rests in the cooker until it is picked up.
            var body = currentlyCookedItem.GetComponent<RigidBody>();
            if (body != null) body.isKinematic = true;
        }
        cook_item = null;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.COOK, null, null));
        if (m_finishFX != null) m_finishFX.Play();
        CheckIfNextObjectiveEatCookedObject(currentlyCookedItem);
        var player = Player();
        if (player != null && player.m_animator != null && player.m_animator.isInitialized) player.m_animator.SetTrigger(CLAP_TRIGGER);
        EndActivity();
    }

    /// <summary>Ties an <c>EAT</c> objective that is now current to the food just cooked.</summary>
    public void CheckIfNextObjectiveEatCookedObject(SceneObject? cookedItem)
    {
        var manager = MissionManager.itself;
        if (manager == null || manager.m_currentMission == null) return;
        var mission = manager.m_currentMission.m_mission;
        if (mission == null || !mission.missionStarted) return;
        int index = mission.ReturnCurrentObjectiveIndex();
        if (index >= mission.ReturnObjectiveCount()) return;
        var objective = mission.ReturnObjectiveByIndex(index);
        var condition = objective != null ? objective.m_objectiveCompletionEvent : null;
        if (condition == null || condition.eventType != EventTracker.EVENT_TYPE.EAT) return;
        condition.eventObject = cookedItem != null ? cookedItem.transform : null;
    }

    /// <summary>The closing step: after a cooking the player says how good it smells; the player is free again.</summary>
    public void EndActivity()
    {
        if (state != COOKING_STATE.DIALOG && DialogUI.itself != null)
        {
            DialogUI.itself.SetDialogTexts("", cookedLines);
            backToIdle ??= () =>
            {
                var p = Player();
                if (p != null) p.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            };
            DialogUI.itself.SetDialogUIActive(true, null, backToIdle, null, null, true);
        }
        if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(true);
        state = COOKING_STATE.DISABLED;
        var player = Player();
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
    }

    /// <summary>Lets go of the cooked object (a scene binding).</summary>
    public void ClearCookedFoodParent()
    {
        if (currentlyCookedItem != null) currentlyCookedItem.transform.SetParent(null, true);
    }
}
