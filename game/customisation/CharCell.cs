/*
 * Pairs a grid cell with one CharModel, works out its lock state from the running scene and the
 * saved unlocks, and shows the matching icons. Init does this, asking IsUnlocked for the saved
 * part and then applying the ad, race-ladder and house rules in that order, so a later rule can
 * override an earlier one. Click hands the cell itself to the selection screen given to Init, to
 * the decoration manager given to SetHouseDecorationManager, or to both if both are set.
 */
using Engine;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// A cell of a selection grid, paired with one model: unlocked, locked behind a rewarded ad, or (cars)
/// locked until the race ladder reaches it. It also serves the house-decoration grids.
/// </summary>
public class CharCell : Behaviour
{
    public enum CELL_STATE { UNLOCKED = 0, LOCKED = 1, LEVEL_LOCKED = 2 }

    /// <summary>
    /// Suffix put after the skin's name to form the save key; CharLockUI builds its key from the
    /// same constant, so changing it cuts both off from stored unlocks.
    /// </summary>
    public const string CHAR_LOCK_KEY = "_char_unlocked";

    public CELL_STATE state;
    public Image? char_icon;
    public SceneObject? selected_icon;
    public SceneObject? locked_icon;
    public SceneObject? level_locked_icon;
    public CharModel? char_model;
    public HouseDecorationManager.DECORATION_CATEGORY category;
    public SelectionScreenManager? screen_manager;
    public HouseDecorationManager? m_decoration_manager;
    public SoundEffects? sound_effects;
    public FurnitureItem? m_furnitureItem;

    public void Init(CharModel model, SelectionScreenManager? manager)
    {
        sound_effects = CurrentScene.Sounds;
        var scene = CurrentScene.Index;
        bool house = scene == SceneList.SCENE_INDEX.MAIN_HOUSE;
        if (char_icon != null)
        {
            char_icon.sprite = model.char_icon;
            if (!house) char_icon.SetNativeSize();
        }
        char_model = model;
        screen_manager = manager;
        Show(selected_icon, false);

        bool unlocked = IsUnlocked(model, scene);
        // With rewarded ads off the flag is cleared on the model itself, so later reads of it,
        // such as the house step below, also find no ad lock.
        if (!AdServices.RewardedAdsEnabled)
        {
            model.locked_with_ad = false;
            unlocked = true;
        }
        if (model.locked_with_ad && !unlocked)
        {
            state = CELL_STATE.LOCKED;
            Show(locked_icon, true);
        }
        var car = model.GetComponent<CarModel>();
        // Runs after the ad step and ignores its result: a car locked both ways ends as
        // LEVEL_LOCKED with the ad padlock hidden, and switching ads off does not lift this lock.
        if (model.locked_with_level && car != null)
        {
            CarCustomization.Init();
            if (!CarCustomization.itself!.cars_level_unlocked!.Contains(car.car_model))
            {
                state = CELL_STATE.LEVEL_LOCKED;
                Show(locked_icon, false);
                Show(level_locked_icon, true);
            }
        }
        if (house)
        {
            Show(selected_icon, model.isSelected);
            // IsUnlocked returns false for the house, so a piece that still has its ad flag stays
            // LOCKED here and only the others are freed.
            if (!model.locked_with_ad)
            {
                state = CELL_STATE.UNLOCKED;
                Show(locked_icon, false);
            }
        }
    }

    static bool IsUnlocked(CharModel model, SceneList.SCENE_INDEX scene)
    {
        switch (scene)
        {
            case SceneList.SCENE_INDEX.PET_SELECTION:
                return PetManager.CheckIfPetIsUnlocked(model.type);
            case SceneList.SCENE_INDEX.CAR_SELECTION:
                var car = model.GetComponent<CarModel>();
                CarCustomization.Init();
                return car != null && CarCustomization.itself!.cars_unlocked!.Contains(car.car_model);
            case SceneList.SCENE_INDEX.CHARACTER_SELECTION:
                var skin = model.GetComponent<Skin>();
                // Any non-zero value counts, so both 1 (gift still closed) and 2 (gift opened)
                // from CharLockUI unlock the cell.
                return skin != null && SavedData.GetInt(skin.m_skin + CHAR_LOCK_KEY, 0) != 0;
            default:
                return false;
        }
    }

    /// <summary>The cell's button.</summary>
    public void Click()
    {
        if (sound_effects != null) sound_effects.PlayOneShot(sound_effects.ui_click);
        if (screen_manager != null) screen_manager.SelectChar(this);
        if (m_decoration_manager != null) m_decoration_manager.SelectFurnitureFromCategory(this);
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, transform, null));
    }

    /// <summary>Marks the cell chosen (house grids), showing its piece when asked.</summary>
    public void SelectItem(bool showModel)
    {
        // The choice is also kept on the model, from which Init shows the mark again in the house
        // scene.
        Show(selected_icon, true);
        if (char_model == null) return;
        char_model.isSelected = true;
        if (showModel) char_model.sceneObject.SetActive(true);
    }

    public void SetHouseDecorationManager(HouseDecorationManager manager) => m_decoration_manager = manager;

    public FurnitureItem? ReturnFurnitureItem() => m_furnitureItem;

    internal static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }
}
