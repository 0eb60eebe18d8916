using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Fishing in a scene with water. With the rod, a tap on the water casts the floater there (a 0.3 s
/// hold at the rod tip, then a 1 s flight); a river fish close enough swims up and bites, and the third
/// bite hooks it: the player then has 5 s to pull (a tap on the water, the HUD's action button or the
/// controller's button 1). A pull in time reels in one of the scene's fish templates, shows its catch
/// dialog, collects its kind and puts it in the player's hand. A pull before the hook ends fishing;
/// no pull within 5 s loses the fish, and the floater waits for another.
/// </summary>
public class FishingActivity : Behaviour
{
    public enum FISHING_STATE
    {
        DISABLED = 0,
        START_FISHING = 1,
        IDLE_FISHING = 2,
        TRY_TO_CATH = 3,
        END_FISHING = 4,
        FAILED_FISHING = 5,
    }

    /// <summary>How far the hooked floater sinks in one frame (plus the frame's time), units.</summary>
    public const float THROW_SPEED = 10f;
    /// <summary>Seconds the floater stays at the rod tip before it flies.</summary>
    public const float THROW_DELAY = 0.3f;
    /// <summary>Seconds to pull once the fish is hooked.</summary>
    public const float PULL_TIME = 5f;
    /// <summary>A press that ends (or is held) farther than this from where it went down is no tap.</summary>
    public const float TAP_DISTANCE = 0.5f;
    /// <summary>A press held this long on the water counts as a tap.</summary>
    public const float HOLD_TIME = 0.2f;
    public const int BITES_TO_HOOK = 3;
    /// <summary>During a mission only the first templates can be caught.</summary>
    public const int MISSION_FISH_COUNT = 12;
    public const string WATER_LAYER = "FishingWater";
    public const string TRIGGER_FISHING = "Fishing", TRIGGER_FISHING_CATCH = "Fishing_Catch";

    public FISHING_STATE state;

    // Set on the scene object.
    public SceneObject? floater_prefab;
    /// <summary>The floater's arc height over the flight (0..1), times 1.5 units.</summary>
    public AnimationCurve throw_curve = new(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
    /// <summary>The fish templates (each with a <see cref="FishingObject"/> and a pickable item).</summary>
    public SceneObject?[] catched_fishes = Array.Empty<SceneObject?>();
    public SceneObject? water_drop_prefab;
    public SceneObject? water_distance_prefab;
    public SceneObject? water_pull_effect;
    public Sprite? button_wrong_image;
    public Sprite? button_correct_image;

    // Found when the activity starts.
    public SceneObject? added_floater;
    public SceneObject? water_fish_effect;
    public UITouchButton? fishing_button;
    public SceneObject? catched_fish;
    public int fishing_area_layer;
    public Transform? floater_target;
    public Transform? right_char_palm;
    public PlayerController? player_controller;
    public SoundEffects? sound_effect;

    public float throw_delay_timer, throw_timer, float_timer, catch_timer, click_timer;
    public Vector3 throw_dir;
    public Vector3 start_position, end_position;
    /// <summary>The fish at the floater; river fish set it themselves.</summary>
    public RiverFish? fish;
    public int bite_count;
    public Vector3 last_click_pos;
    public bool mouse_clicked;

    [NonSerialized] DialogUI.OnDialogFinished? dialogOver;

    protected override void Start()
    {
        fishing_area_layer = LayerMask.NameToLayer(WATER_LAYER);
        state = FISHING_STATE.DISABLED;
        fishing_button = UISystem.itself != null ? UISystem.itself.GetFishingButton() : null;
        player_controller = GameManager.ReturnPlayerRefrence();
        GetRefrences();
        sound_effect = GameManager.itself != null ? GameManager.itself.sound_effects : null;
    }

    /// <summary>Makes sure the rod tip and the hand placeholder are known; false while either cannot be had.</summary>
    public bool GetRefrences()
    {
        if (right_char_palm != null && floater_target != null) return true;
        var tools = PlayerToolManager.itself;
        if (player_controller == null) player_controller = GameManager.ReturnPlayerRefrence();
        if (tools == null || player_controller == null) return false;
        var rod = tools.m_fishing_rod;
        if (player_controller.m_pickupPlaceholder == null || rod == null || rod.transform.childCount == 0) return false;
        right_char_palm = player_controller.m_pickupPlaceholder;
        floater_target = rod.transform.GetChild(0);
        return true;
    }

    static bool HasRod() => PlayerToolManager.itself != null && PlayerToolManager.itself.PlayerHasRightTool(PlayerToolManager.PLAYER_TOOLS.FISHING_ROD);

    // ---- input ----

    /// <summary>The pointer's ray meets the water: a collider on the water layer.</summary>
    bool OnWater(out Vector3 point)
    {
        var hit = ObjectSelector.ReturnCurrentRaycast();
        point = hit.point;
        return hit.collider != null && hit.collider.sceneObject.layer == fishing_area_layer;
    }

    /// <summary>
    /// A tap on the water (a press and a release within 0.5 units of each other, or a hold of more than
    /// 0.2 s that stays within them) or, while hooked, the controller's button 1.
    /// </summary>
    public bool CheckForClicks()
    {
        bool pull = state == FISHING_STATE.TRY_TO_CATH && Input.GetKeyDown(KeyCode.JoystickButton1);
        // Nothing to tell without a press, a hold or a release (and the HUD is not asked every frame).
        if (!pull && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0) && !(mouse_clicked && Input.GetMouseButton(0))) return false;
        var player = player_controller != null ? player_controller : GameManager.ReturnPlayerRefrence();
        if (UISystem.itself != null && UISystem.itself.IsOverUI()) return false;
        if (player == null || !player.isActiveAndEnabled) return false;
        if (pull) return true;
        if (Input.GetMouseButtonDown(0) && OnWater(out var pressed))
        {
            mouse_clicked = true;
            last_click_pos = pressed;
            click_timer = 0;
        }
        if (mouse_clicked && Input.GetMouseButton(0))
        {
            click_timer += Time.deltaTime;
            if (click_timer > HOLD_TIME && OnWater(out var held) && Vector3.Distance(held, last_click_pos) < TAP_DISTANCE) return true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            mouse_clicked = false;
            return OnWater(out var released) && Vector3.Distance(released, last_click_pos) < TAP_DISTANCE;
        }
        return false;
    }

    bool ActionButtonHeld => fishing_button != null && fishing_button.state == UITouchButton.BUTTON_STATE.TOUCH;

    /// <summary>The image of the action button that shows whether a pull catches.</summary>
    Image? ButtonImage()
    {
        if (fishing_button == null) return null;
        var face = fishing_button.transform.Find("Face");
        var image = face != null ? face.GetComponent<Image>() : null;
        return image != null ? image : fishing_button.GetComponent<Image>();
    }

    void SetButtonImage(Sprite? sprite)
    {
        var image = ButtonImage();
        if (image != null && sprite != null) image.sprite = sprite;
    }

    // ---- casting ----

    /// <summary>Casts toward <paramref name="point"/>; refused silently without the rod, in a menu, while frozen, driving, throwing or mining, or while the dialog is open.</summary>
    public void StartFishing(Vector3 point)
    {
        GetRefrences();
        var player = player_controller != null ? player_controller : GameManager.ReturnPlayerRefrence();
        if (player == null || !HasRod() || UISystem.currentMenuState != UISystem.MENU_STATE.NONE) return;
        var playerState = player.ReturnPlayerState();
        if (playerState is PlayerController.PLAYER_STATE.CANT_WALK or PlayerController.PLAYER_STATE.DRIVING
            or PlayerController.PLAYER_STATE.THROWING or PlayerController.PLAYER_STATE.MINING) return;
        if (DialogUI.itself != null && DialogUI.itself.state == DialogUI.DIALOG_STATE.ACTIVE) return;
        if (floater_target == null) return;

        if (fishing_button != null)
        {
            fishing_button.state = UITouchButton.BUTTON_STATE.NONE;
            fishing_button.OnTouchDown.RemoveAllListeners();
        }
        player.DeselectPickedItem();
        catch_timer = 0;
        throw_timer = 0;
        throw_delay_timer = THROW_DELAY;
        start_position = floater_target.position;
        if (added_floater != null) Destroy(added_floater);
        added_floater = floater_prefab != null ? Instantiate(floater_prefab, start_position, Quaternion.Identity) : null;
        floater_target.sceneObject.SetActive(false);
        bite_count = 0;
        end_position = point;

        var dir = Mathx.Normalized(point - start_position);
        dir.Y = 0;
        throw_dir = dir;
        player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        if (throw_dir.LengthSquared() > 1e-8f) player.transform.rotation = Mathx.LookRotation(throw_dir, Vector3.UnitY);
        Trigger(player, TRIGGER_FISHING);

        PhotoMode.SetToggleState(false);
        if (PlayerToolManager.itself != null) PlayerToolManager.itself.SelectTool(PlayerToolManager.PLAYER_TOOLS.FISHING_ROD);
        if (BuildingUI.itself != null)
        {
            BuildingUI.itself.SetBuildingToggleActive(false);
            if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(false);
        }
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(false);
        AnalyticsWrapper.TrackStartFishing();
        UISystem.currentMenuState = UISystem.MENU_STATE.FISHING;
        state = FISHING_STATE.START_FISHING;
        Play(sound_effect != null ? sound_effect.fishing_start : null);
    }

    static void Trigger(PlayerController player, string trigger)
    {
        if (player.m_animator != null && player.m_animator.isInitialized) player.m_animator.SetTrigger(trigger);
    }

    void Play(Engine.Audio.AudioClip? clip)
    {
        if (sound_effect != null && clip != null) sound_effect.PlayOneShot(clip);
    }

    /// <summary>One frame of a floater flight from <see cref="start_position"/> to <see cref="end_position"/>, and what its landing does.</summary>
    public void ThrowFishRod()
    {
        throw_timer += Time.deltaTime;
        float t = Mathx.Clamp01(throw_timer);
        if (added_floater != null)
            added_floater.transform.position = Mathx.Lerp(start_position, end_position, t) + Vector3.UnitY * 1.5f * throw_curve.Evaluate(throw_timer);
        if (throw_timer < 1) return;
        if (added_floater != null) added_floater.transform.position = end_position;
        float_timer = 0;
        switch (state)
        {
            case FISHING_STATE.FAILED_FISHING:
                EndEmpty();
                break;
            case FISHING_STATE.END_FISHING:
                FinishFishing();
                break;
            default:
                Landed();
                break;
        }
    }

    /// <summary>The empty floater is back at the rod tip: the player is let go.</summary>
    void EndEmpty()
    {
        PhotoMode.SetToggleState(true);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.HOOK_FAILED, null, null));
        var player = player_controller;
        if (player != null)
        {
            player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
            Trigger(player, PlayerController.TRIGGER_INTERRUPT);
            if (player.m_rigidbody != null) player.m_rigidbody.velocity = Vector3.Zero;
        }
        UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        if (added_floater != null) Destroy(added_floater);
        added_floater = null;
        if (floater_target != null) floater_target.sceneObject.SetActive(true);
        if (PlayerToolManager.itself != null) PlayerToolManager.itself.SelectTool(PlayerToolManager.PLAYER_TOOLS.EMPTY);
        AnalyticsWrapper.TrackEndFishing();
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(true);
        state = FISHING_STATE.DISABLED;
    }

    /// <summary>The cast has landed: the floater rests and waits for a fish.</summary>
    void Landed()
    {
        if (water_drop_prefab != null) Instantiate(water_drop_prefab, end_position, Quaternion.Identity);
        Play(sound_effect != null ? sound_effect.fishing_floater_hit : null);
        state = FISHING_STATE.IDLE_FISHING;
        if (UISystem.itself != null) UISystem.itself.ShowFishingButton(true);
        SetButtonImage(button_wrong_image);
        var missions = MissionManager.itself;
        var current = missions != null ? missions.m_currentMission : null;
        if (current == null) return;
        // The objective at the saved index; past the list there is none, and the event names no object.
        var mission = current.m_mission;
        var objective = mission != null ? mission.ReturnObjectiveByIndex(mission.ReturnCurrentObjectiveIndex()) : null;
        var condition = objective != null ? objective.m_objectiveCompletionEvent : null;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.START_FISHING, condition != null ? condition.eventObject : null, null));
    }

    /// <summary>The floater bobs, less and less, from its resting point.</summary>
    public void IdleFishingUpdate()
    {
        float_timer += 3 * Time.deltaTime;
        if (added_floater != null)
            added_floater.transform.position = end_position - Vector3.UnitY * 0.1f * MathF.Exp(-0.1f * float_timer) * MathF.Sin(float_timer);
    }

    /// <summary>A bite of the fish at the floater; the third hooks it.</summary>
    public void BiteFLoater()
    {
        float_timer = 0;
        bite_count++;
        if (water_drop_prefab != null && fish != null) Instantiate(water_drop_prefab, fish.transform.position, Quaternion.Identity);
        if (bite_count < BITES_TO_HOOK)
        {
            Play(sound_effect != null ? sound_effect.fishing_bite : null);
            return;
        }
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.FISH_HOOKED, null, null));
        if (fish != null) fish.state = RiverFish.FISH_STATE.CATCHING;
        state = FISHING_STATE.TRY_TO_CATH;
        SetButtonImage(button_correct_image);
        Play(sound_effect != null ? sound_effect.fishing_hooked : null);
        if (sound_effect != null) sound_effect.StartActivityLoop(sound_effect.fishing_waiting_to_pull);
    }

    // ---- the catch ----

    /// <summary>A pull in time: a fish template is drawn and reeled in with the floater; its dialog opens.</summary>
    public void CatchTheFish()
    {
        var player = player_controller;
        if (player != null) player.transform.rotation = Mathx.Euler(0, 180, 0);
        throw_timer = 0;
        if (QuestArrow.itself != null) QuestArrow.itself.SetQuestArrowEnabled(false);

        int count = catched_fishes.Length;
        int i = DrawFish();
        var at = fish != null ? fish.transform.position : end_position;
        var facing = player != null ? Mathx.LookRotation(player.transform.forward, Vector3.UnitY) : Quaternion.Identity;
        var template = i >= 0 && i < count ? catched_fishes[i] : null;
        catched_fish = template != null ? Instantiate(template, at, facing) : null;
        if (catched_fish != null)
        {
            var item = catched_fish.GetComponent<PickableItem>();
            if (item != null) item.SetPhysicsActive(false);
            PickableItem.RefreshPickableItems(true);
        }
        if (water_pull_effect != null) Instantiate(water_pull_effect, at, Quaternion.Identity);
        start_position = at;
        if (player != null) Trigger(player, TRIGGER_FISHING_CATCH);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CATCHED, null, null));
        state = FISHING_STATE.END_FISHING;

        ShowDialog();
        Play(sound_effect != null ? sound_effect.fishing_catch : null);
        AnalyticsWrapper.TrackCatchFishing();
        if (fish != null)
        {
            fish.state = RiverFish.FISH_STATE.CATCHED;
            if (fish.fish_obj != null) fish.fish_obj.SetActive(false);
        }
        fish = null;
    }

    /// <summary>The template a pull catches: any, or during a mission one of the first twelve (of all there are, when fewer).</summary>
    public int DrawFish()
    {
        int count = catched_fishes.Length;
        int i = Rng.Range(0, count);
        var missions = MissionManager.itself;
        if (missions != null && missions.m_currentMission != null) i = Rng.Range(0, Math.Min(MISSION_FISH_COUNT, count));
        return i;
    }

    /// <summary>The close-up and the catch dialog, which hands the fish over when it is over.</summary>
    public void ShowDialog()
    {
        var caught = catched_fish != null ? catched_fish.GetComponent<FishingObject>() : null;
        var player = player_controller;
        var rig = PlayerCameraController.itself;
        if (player != null && rig != null)
        {
            var at = player.m_rigidbody != null ? player.m_rigidbody.position : player.transform.position;
            CatchCloseUp.Start(rig, at, player.transform.forward);
        }
        var dialog = DialogUI.itself;
        var entry = caught != null ? caught.ReturnCollectionObject() : null;
        if (dialog == null)
        {
            DialogOver(entry);
            return;
        }
        dialog.SetDialogTexts(entry != null ? entry.name : "", caught != null ? caught.dialog_after_catched : null);
        dialogOver = () => DialogOver(entry);
        dialog.SetDialogUIActive(true, null, dialogOver, null, null, true);
    }

    /// <summary>The catch dialog is over: the kind is collected (the book opens on a new one) and the fish goes into the hand.</summary>
    public void DialogOver(CollectionManager.CollectionObject? entry)
    {
        PhotoMode.SetToggleState(true);
        if (entry != null && entry.name != "")
        {
            CollectionManager.AddCollectionObject(entry, out bool alreadyUnlocked);
            var book = CollectionUI.itself;
            if (!alreadyUnlocked && book != null)
            {
                book.ToggleCollectionUI(true);
                book.ChangeSelection(CollectionUI.SELECTED_FIELD.FISHES);
            }
        }
        FinishFishing();
        var item = catched_fish != null ? catched_fish.GetComponent<PickableItem>() : null;
        if (item != null) item.PickItem();
        if (BuildingUI.itself != null) BuildingUI.itself.SetBuildingToggleActive(true);
        if (CollectionUI.itself != null) CollectionUI.itself.SetCollectionToggleState(true);
        if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(true);
    }

    /// <summary>The reel-in is over (or the dialog, which finds no floater): the rod is put away.</summary>
    public void FinishFishing()
    {
        if (added_floater != null)
        {
            added_floater.transform.position = end_position;
            if (catched_fish != null) catched_fish.transform.position = end_position - 0.1f * Vector3.UnitY;
            Destroy(added_floater);
            added_floater = null;
        }
        if (floater_target != null) floater_target.sceneObject.SetActive(true);
        if (PlayerToolManager.itself != null) PlayerToolManager.itself.SelectTool(PlayerToolManager.PLAYER_TOOLS.EMPTY);
        AnalyticsWrapper.TrackEndFishing();
        if (UISystem.currentMenuState == UISystem.MENU_STATE.FISHING) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        var player = player_controller;
        if (player != null && player.m_rigidbody != null) player.m_rigidbody.velocity = Vector3.Zero;
        state = FISHING_STATE.DISABLED;
    }

    // ---- each frame ----

    protected override void Update()
    {
        switch (state)
        {
            case FISHING_STATE.DISABLED:
                if (CheckForClicks() && HasRod()) StartFishing(last_click_pos);
                break;

            case FISHING_STATE.START_FISHING:
                if (throw_delay_timer > 0 && GetRefrences())
                {
                    if (added_floater != null && floater_target != null) added_floater.transform.position = floater_target.position;
                    throw_delay_timer -= Time.deltaTime;
                }
                else ThrowFishRod();
                break;

            case FISHING_STATE.IDLE_FISHING:
                IdleFishingUpdate();
                if (ActionButtonHeld || Input.GetKeyDown(KeyCode.JoystickButton1)) EarlyPull();
                break;

            case FISHING_STATE.TRY_TO_CATH:
                HookedStep();
                break;

            case FISHING_STATE.END_FISHING:
                if (right_char_palm != null && player_controller != null)
                {
                    var p = player_controller.transform;
                    end_position = right_char_palm.position + 0.4f * Vector3.UnitY + 0.5f * p.forward + 0.4f * p.right;
                }
                ThrowFishRod();
                if (catched_fish != null && added_floater != null) catched_fish.transform.position = added_floater.transform.position - 0.1f * Vector3.UnitY;
                break;

            case FISHING_STATE.FAILED_FISHING:
                if (floater_target != null) end_position = floater_target.position;
                if (UISystem.itself != null) UISystem.itself.SetZoomPlaceholderActive(true);
                ThrowFishRod();
                break;
        }
    }

    /// <summary>A pull before the hook: the empty floater flies back and a coming fish swims off.</summary>
    void EarlyPull()
    {
        throw_timer = 0;
        if (player_controller != null) Trigger(player_controller, TRIGGER_FISHING_CATCH);
        end_position = start_position;
        start_position = added_floater != null ? added_floater.transform.position : end_position;
        state = FISHING_STATE.FAILED_FISHING;
        if (UISystem.itself != null) UISystem.itself.ShowFishingButton(false);
        Play(sound_effect != null ? sound_effect.fishing_pull : null);
        if (water_drop_prefab != null && added_floater != null) Instantiate(water_drop_prefab, added_floater.transform.position, Quaternion.Identity);
        if (fish != null)
        {
            fish.SetToIdle();
            fish = null;
        }
    }

    /// <summary>Hooked: the floater sinks, the ripple follows the fish, and a pull within 5 s catches it.</summary>
    void HookedStep()
    {
        var player = player_controller;
        if (fish != null && player != null)
        {
            var dir = Mathx.Normalized(fish.transform.position - start_position);
            dir.Y = 0;
            throw_dir = dir;
            if (dir.LengthSquared() > 1e-8f) player.transform.rotation = Mathx.LookRotation(dir, Vector3.UnitY);
        }
        if (added_floater != null)
            added_floater.transform.position = Mathx.MoveTowards(added_floater.transform.position, end_position - Vector3.UnitY, THROW_SPEED + Time.deltaTime);
        catch_timer += Time.deltaTime;
        var fishAt = fish != null ? fish.transform.position : end_position;
        if (water_fish_effect == null)
        {
            if (water_distance_prefab != null) water_fish_effect = Instantiate(water_distance_prefab, fishAt, Quaternion.Identity);
        }
        else water_fish_effect.transform.position = fishAt;

        if (CheckForClicks() || ActionButtonHeld)
        {
            DropRipple();
            if (UISystem.itself != null) UISystem.itself.ShowFishingButton(false);
            CatchTheFish();
            if (sound_effect != null) sound_effect.StoptActivityLoop();
            Play(sound_effect != null ? sound_effect.fishing_pull : null);
            return;
        }
        if (catch_timer <= PULL_TIME) return;
        if (water_drop_prefab != null) Instantiate(water_drop_prefab, fishAt, Quaternion.Identity);
        DropRipple();
        // The fish got away for good.
        if (fish != null) Destroy(fish.sceneObject);
        fish = null;
        catch_timer = 0;
        state = FISHING_STATE.IDLE_FISHING;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.HOOK_FAILED, null, null));
        SetButtonImage(button_wrong_image);
        if (sound_effect != null) sound_effect.StoptActivityLoop();
    }

    void DropRipple()
    {
        if (water_fish_effect != null) Destroy(water_fish_effect);
        water_fish_effect = null;
    }

    // ---- accessors ----

    public RiverFish? GetFish() => fish;
    public void SetFish(RiverFish? value) => fish = value;
    public Vector3 GetFloaterPosition() => end_position;
}
