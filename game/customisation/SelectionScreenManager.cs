/*
 * Pairs cells with models in Start, hides every model, then selects the saved choice through
 * SelectChar, the method that also serves a clicked cell. SelectChar shows the model and goes
 * straight on to ChooseChar for an unlocked cell; for a locked one it starts an ad through
 * SelectionAdLock, whose completion handler calls ChooseChar when its type is CHARACTER. Both
 * routes rely on current_selected, which SelectChar sets before either begins. CurrentScene.Index
 * decides which kind of saved choice is read and written. CloseScene then picks the scene to go
 * to.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The controller of the character, pet and car selection scenes: a row of models and a grid of
/// cells, cell i standing for model i. Choosing a cell records the choice at once; a locked cell asks
/// for a rewarded ad through the scene's ad lock. Leaving goes back where the player came from.
/// </summary>
public class SelectionScreenManager : Behaviour
{
    /// <summary>Degrees a second the chosen car turns on its turntable.</summary>
    public const float CAR_TURN_SPEED = 10f;
    public const string TRIGGER_JUMP = "Jump", TRIGGER_SPIN = "Spin", TRIGGER_SIT = "Sit";
    public const string HEAD_NAME = "Head";

    public Transform? char_models_cont;
    public Transform? cells_cont;
    public SelectionAdLock? ad_lock;
    public Button? play_btn;
    public List<CharModel> char_models = new();
    public List<CharCell> char_cells = new();
    /// <summary>
    /// Taken from the first cell's model in InitCells. Update keeps turning the shown car, so
    /// SelectChar puts each newly shown car back to this rotation.
    /// </summary>
    public Quaternion default_rotation = Quaternion.Identity;
    public PlayerController? player_controller;
    public SceneObject? player;
    public SoundEffects? sound_effects;
    /// <summary>
    /// The animator last rebound by ChooseChar; choosing the same character again skips the rebind
    /// and only plays the pickup sound and the spin.
    /// </summary>
    public Animator? m_CurrentCharAnimator;
    /// <summary>
    /// Set by SelectChar even for a locked cell whose ad is still pending, so it means the cell on
    /// show, not the recorded choice. ChooseChar, Update and the ad lock's TrackAd all work on it.
    /// </summary>
    public CharCell? current_selected;

    protected override void Start()
    {
        sound_effects = CurrentScene.Sounds;
        // Must come before SelectCurrentChar: selecting a locked cell starts an ad, and the ad
        // lock reaches ChooseChar through this reference.
        if (ad_lock != null) ad_lock.screen_manager = this;
        if (char_models_cont != null && cells_cont != null) InitCells();
        // Hiding everything first leaves the one model that SelectCurrentChar shows as the only
        // visible one of the row.
        HideAllChars();
        SelectCurrentChar();
        Show(play_btn, true);
        if (PetManager.m_currentPetSelected != null) PetManager.m_currentPetSelected.sceneObject.SetActive(false);
        if (CurrentScene.Is(SceneList.SCENE_INDEX.PET_SELECTION))
        {
            player_controller = GameManager.ReturnPlayerRefrence();
            if (player_controller != null)
            {
                player = player_controller.sceneObject;
                // The pet scene hides the player's whole object, while the car scene needs it
                // visible for PlayerInCar.
                player.SetActive(false);
            }
        }
    }

    /// <summary>Pairs cell i with model i, both in scene-graph order.</summary>
    public void InitCells()
    {
        // The true argument asks for inactive children as well, so models that start hidden still
        // keep their place in the order the pairing depends on.
        char_models = new List<CharModel>(char_models_cont!.GetComponentsInChildren<CharModel>(true));
        char_cells = new List<CharCell>(cells_cont!.GetComponentsInChildren<CharCell>(true));
        // Stops at the shorter list: with 8 cells and 6 models, cells 0 to 5 are initialised and
        // cells 6 and 7 are left as they are. Reordering either container's children changes which
        // model a cell stands for.
        for (int i = 0; i < char_models.Count && i < char_cells.Count; i++) char_cells[i].Init(char_models[i], this);
        if (char_cells.Count > 0 && char_cells[0].char_model != null) default_rotation = char_cells[0].char_model!.transform.rotation;
    }

    public void HideAllChars()
    {
        foreach (var model in char_models)
            if (model != null) model.sceneObject.SetActive(false);
    }

    /// <summary>Selects the saved choice's cell: the pet, the car, or the character by name.</summary>
    public void SelectCurrentChar()
    {
        // Past this check char_cells[0] exists, which the fallbacks below rely on.
        if (char_cells.Count == 0) return;
        CharCell? cell = null;
        switch (CurrentScene.Index)
        {
            case SceneList.SCENE_INDEX.PET_SELECTION:
            {
                PetManager.CheckIfPetIsUnlocked(PetManager.PET_TYPE.NONE); // loads the record
                var pet = PetManager.itself!.currentPetTypeSelected;
                // No saved pet means the first cell. A saved pet that matches no cell leaves cell
                // null, so nothing is selected; the car and character branches fall back to the
                // first cell instead.
                cell = pet == PetManager.PET_TYPE.NONE ? char_cells[0] : char_cells.Find(c => c.char_model != null && c.char_model.type == pet);
                break;
            }
            case SceneList.SCENE_INDEX.CAR_SELECTION:
            {
                CarCustomization.Init();
                var saved = CarCustomization.itself!.current_car_model;
                // Compared by name, because CarName gives null for a cell without a car model and
                // null matches no saved car.
                cell = char_cells.Find(c => CarName(c) == saved.ToString());
                if (cell == null)
                {
                    Log.Warning("SelectionScreenManager: no car cell for the saved car " + saved + "; showing the first");
                    cell = char_cells[0];
                }
                break;
            }
            default:
            {
                // The first cell's skin name doubles as the default, so a player with nothing
                // saved gets the first character without a warning.
                string fallback = SkinName(char_cells[0]) ?? "";
                string saved = SavedData.GetString(Skin.SAVED_CHARACTER_KEY, fallback) ?? fallback;
                cell = char_cells.Find(c => SkinName(c) == saved);
                if (cell == null)
                {
                    Log.Warning("SelectionScreenManager: no character cell is named \"" + OutsideText.ForLog(saved) + "\"; showing the first");
                    cell = char_cells[0];
                }
                break;
            }
        }
        // Going through SelectChar means an unlocked saved choice is recorded and reported to
        // analytics again on opening the scene, and a locked one asks for its ad.
        if (cell != null) SelectChar(cell);
    }

    static string? CarName(CharCell cell)
    {
        var car = cell.char_model != null ? cell.char_model.GetComponent<CarModel>() : null;
        return car != null ? car.car_model.ToString() : null;
    }

    static string? SkinName(CharCell cell)
    {
        var skin = cell.char_model != null ? cell.char_model.GetComponent<Skin>() : null;
        return skin != null ? skin.m_skin.ToString() : null;
    }

    /// <summary>A cell was clicked or pre-selected: its model shows and the choice is made (a locked one asks for an ad first).</summary>
    public void SelectChar(CharCell cell)
    {
        // Returns before anything is touched, so a level-locked cell leaves the previous model on
        // show and current_selected unchanged.
        if (cell.state == CharCell.CELL_STATE.LEVEL_LOCKED) return;
        // The old model is hidden before the new one is shown; in the reverse order, selecting the
        // current cell again would end with its model hidden.
        if (current_selected != null)
        {
            if (current_selected.char_model != null) current_selected.char_model.sceneObject.SetActive(false);
            Show(current_selected.selected_icon, false);
        }
        if (ad_lock != null) ad_lock.sceneObject.SetActive(false);
        Show(play_btn, true);
        // Assigned before the lock state is examined, since ChooseChar takes no cell and reads
        // this field, whether called below or by the ad lock later.
        current_selected = cell;
        var model = cell.char_model;
        if (model != null) model.sceneObject.SetActive(true);

        if (CurrentScene.Is(SceneList.SCENE_INDEX.CAR_SELECTION) && model != null)
        {
            model.transform.rotation = default_rotation;
            // Runs for each car shown, moving the player from the previous car's seat to this one,
            // even when the car is still locked.
            if (model.target_transform != null) PlayerInCar(model.target_transform);
            if (sound_effects != null) sound_effects.PlayRandomOneShot(sound_effects.car_new_selected);
        }

        if (cell.state == CharCell.CELL_STATE.LOCKED)
        {
            if (ad_lock != null) ad_lock.Clicked();
        }
        else if (cell.state == CharCell.CELL_STATE.UNLOCKED) ChooseChar();
    }

    /// <summary>Sits the player in a car: frozen, parented to the seat, its body and collider off.</summary>
    public void PlayerInCar(Transform seat)
    {
        var controller = GameManager.ReturnPlayerRefrence();
        if (controller == null) return;
        // The state is changed while the controller is still enabled; only then is the component
        // switched off.
        controller.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
        controller.enabled = false;
        var t = controller.transform;
        t.SetParent(seat, false);
        var body = controller.GetComponent<RigidBody>();
        // A kinematic body is not driven by gravity or collisions, so physics does not pull the
        // player out of the seat while the car turns.
        if (body != null) body.isKinematic = true;
        var collider = controller.GetComponent<Collider>();
        if (collider != null) collider.enabled = false;
        var animator = controller.GetComponent<Animator>();
        if (animator != null && animator.isInitialized) animator.SetTrigger(TRIGGER_SIT);
        var car = seat.GetComponentInParent<CarModel>();
        if (car != null) car.SetPlayerPosInSeat();
        // Only rotation and scale are reset here, relative to the seat, so the player faces as the
        // seat does and turns with the car. The local position is not written in this method.
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>Records the current cell's model as the player's choice.</summary>
    public void ChooseChar()
    {
        var cell = current_selected;
        // Without a selected cell or model nothing is recorded and no icon or state changes.
        if (cell == null || cell.char_model == null) return;
        var model = cell.char_model;
        var animator = model.GetComponent<Animator>();
        switch (CurrentScene.Index)
        {
            case SceneList.SCENE_INDEX.PET_SELECTION:
                AnalyticsWrapper.TrackPetSelect(model.type.ToString());
                PetManager.UnlockAndSelectNewPet(model.type);
                Trigger(animator, TRIGGER_JUMP);
                break;
            case SceneList.SCENE_INDEX.CAR_SELECTION:
                var car = model.GetComponent<CarModel>();
                if (car != null)
                {
                    AnalyticsWrapper.TrackCarSelect(car.car_model.ToString());
                    CarCustomization.SelectCar(car.car_model);
                }
                Trigger(animator, TRIGGER_JUMP);
                break;
            default:
                var skin = model.GetComponent<Skin>();
                if (skin != null)
                {
                    string name = skin.m_skin.ToString();
                    AnalyticsWrapper.TrackCharacterSelect(name);
                    // SelectCurrentChar looks this name up on the next visit, comparing it with
                    // each cell's skin name, so renaming a skin value orphans choices already
                    // saved.
                    SavedData.SetString(Skin.SAVED_CHARACTER_KEY, name);
                    // Stored per character, beside the single current choice above, so picking
                    // another character later does not clear this one's flag.
                    SavedData.SetInt(name + CharCell.CHAR_LOCK_KEY, 1);
                }
                if (animator != null && animator != m_CurrentCharAnimator)
                {
                    m_CurrentCharAnimator = animator;
                    var controller = model.GetComponent<PlayerController>();
                    // The head gets its fixed name before Rebind, so the rebind runs on a
                    // hierarchy that already carries it.
                    if (controller != null && controller.m_head != null) controller.m_head.sceneObject.name = HEAD_NAME;
                    animator.Rebind();
                }
                if (sound_effects != null) sound_effects.PlayRandomOneShot(sound_effects.char_pickup);
                Trigger(animator, TRIGGER_SPIN);
                break;
        }
        Show(cell.selected_icon, true);
        Show(cell.locked_icon, false);
        if (ad_lock != null) ad_lock.sceneObject.SetActive(false);
        Show(play_btn, true);
        // Once unlocked, a later click on this cell goes from SelectChar straight to ChooseChar
        // without another ad.
        cell.state = CharCell.CELL_STATE.UNLOCKED;
    }

    static void Trigger(Animator? animator, string trigger)
    {
        // A missing or uninitialised animator drops the trigger silently, so a model without
        // animation can still be chosen.
        if (animator != null && animator.isInitialized) animator.SetTrigger(trigger);
    }

    protected override void Update()
    {
        if (!CurrentScene.Is(SceneList.SCENE_INDEX.CAR_SELECTION) || current_selected == null || current_selected.char_model == null) return;
        // Scaled by frame time, so the speed does not depend on frame rate: at 10 degrees a second
        // a full turn takes 36 seconds.
        current_selected.char_model.transform.Rotate(0, CAR_TURN_SPEED * Time.deltaTime, 0);
    }

    /// <summary>Leaves the scene: back where the player came from (a car goes forward to the race unless going back).</summary>
    public void CloseScene(bool goBack)
    {
        var manager = GameManager.itself;
        if (manager == null) return;
        // With no scene recorded the main map counts as the last one, which leads the car (going
        // back) and character branches to the main map.
        int last = SavedData.GetInt(SceneList.LAST_LEFT_SCENE_KEY, (int)SceneList.SCENE_INDEX.MAIN_MAP);
        // Only the car branch reads goBack. Pets return to the main house whatever scene was left
        // last, and any other scene type makes no transition.
        switch (manager.scene_type)
        {
            case SceneList.SCENE_INDEX.PET_SELECTION:
                manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_HOUSE, () => GameManager.SetCustomPlayerPosition(1f, 0f, 0.5f));
                break;
            case SceneList.SCENE_INDEX.CAR_SELECTION:
                if (!goBack) manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.RACE_MINIGAME, null);
                else if (last == (int)SceneList.SCENE_INDEX.GARAGE)
                    manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.GARAGE, () => GameManager.SetCustomPlayerPosition(2.25f, 0f, -0.25f));
                else manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_MAP, null);
                break;
            case SceneList.SCENE_INDEX.CHARACTER_SELECTION:
                if (last == (int)SceneList.SCENE_INDEX.MALL)
                    manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.MALL, () => GameManager.SetCustomPlayerPosition(0f, 0f, 0.8f));
                else manager.TransitionToNextScene((int)SceneList.SCENE_INDEX.MAIN_MAP, null);
                break;
        }
    }

    static void Show(Component? c, bool state)
    {
        if (c != null) c.sceneObject.SetActive(state);
    }

    /// <summary>
    /// The same null-tolerant switch for references held as scene objects instead of components.
    /// </summary>
    static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }
}
