/*
 * Runs the clothing and character grids by keeping one grid, its toggle button and its scroll view
 * as the active set. Start collects the buttons of the five clothing containers, binds the toggles
 * and opens a first grid. From then on a toggle click goes through ToggleGrid, which swaps the
 * active set, and RefreshButtons, which has the buttons re-read their state and then resizes their
 * container. The buttons call back through the static instance, to find the selected character's
 * outfit and to refresh their grid after a pick.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;

namespace Game;

/// <summary>
/// The dress-up screen of the character-selection scene: one grid at a time, the characters' or
/// one clothing type's, switched by six toggles. It sits beside the selection controller.
/// </summary>
public class DressUpManager : Behaviour
{
    /// <summary>One scroll button press, in layout units.</summary>
    public const float SCROLL_MOVE_SPEED = ScrollingContent.STEP;

    /// <summary>
    /// Set in Start and null before that; CustomizationItem checks for null and then treats the
    /// character as having no outfit.
    /// </summary>
    public static DressUpManager? itself;

    /// <summary>The pop-in used when the screen sets none: up past full size and settling.</summary>
    public static readonly AnimationCurve DefaultPopCurve = new(new Keyframe(0, 0), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f), new Keyframe(1, 1));

    public SceneObject? chars_grid;
    public SceneObject? hat_grid;
    public SceneObject? glasses_grid;
    public SceneObject? tops_grid;
    public SceneObject? pants_grid;
    public SceneObject? shoes_grid;
    public List<SceneObject?> all_grids = new();
    public RectTransform? hat_cont;
    public RectTransform? glasses_cont;
    public RectTransform? tops_cont;
    public RectTransform? pants_cont;
    public RectTransform? shoes_cont;
    public List<CustomizationItem> hat_items = new();
    public List<CustomizationItem> glasses_items = new();
    public List<CustomizationItem> top_items = new();
    public List<CustomizationItem> pants_items = new();
    public List<CustomizationItem> shoes_items = new();
    public Button? chars_toggle;
    public Button? hat_toggle;
    public Button? glasses_toggle;
    public Button? tops_toggle;
    public Button? pants_toggle;
    public Button? shoes_toggle;
    public Sprite? active_button_sprite;
    public Sprite? disabled_button_sprite;
    /// <summary>
    /// The grid, button and scroll view below change together in ToggleGrid, and are null until its
    /// first call unless the scene sets them.
    /// </summary>
    public SceneObject? active_grid;
    public Button? active_button;
    public ScrollRect? active_scroll;
    public SceneObject? item_effect;
    public AnimationCurve? animation_curve;
    public SceneObject? dress_up_UI;
    public SelectionScreenManager? char_manager;
    public PlayerController? player_controller;
    public SoundEffects? sound_effects;
    Animator? dressUpAnimator;

    protected override void Start()
    {
        itself = this;
        sound_effects = CurrentScene.Sounds;
        char_manager = GetComponent<SelectionScreenManager>();
        // The lists must be filled before the ToggleGrid call that ends Start, because
        // RefreshButtons walks them.
        hat_items = Items(hat_cont);
        glasses_items = Items(glasses_cont);
        top_items = Items(tops_cont);
        pants_items = Items(pants_cont);
        shoes_items = Items(shoes_cont);
        player_controller = GameManager.ReturnPlayerRefrence();
        dressUpAnimator = dress_up_UI != null ? dress_up_UI.GetComponent<Animator>() : null;

        Bind(chars_toggle, ITEM.CHAR);
        Bind(hat_toggle, ITEM.HATS);
        Bind(glasses_toggle, ITEM.GLASSES);
        Bind(tops_toggle, ITEM.TOPS);
        Bind(pants_toggle, ITEM.PANTS);
        Bind(shoes_toggle, ITEM.SHOES);
        all_grids = new List<SceneObject?> { chars_grid, hat_grid, glasses_grid, tops_grid, pants_grid, shoes_grid };
        // ToggleGrid hides just the grid it is leaving, so every grid has to start hidden or two
        // could show at once.
        foreach (var grid in all_grids)
            if (grid != null) grid.SetActive(false);

        // Coming from the mall opens the hats; any other last scene opens the characters.
        int last = SavedData.GetInt(SceneList.LAST_LEFT_SCENE_KEY, (int)SceneList.SCENE_INDEX.MAIN_MAP);
        ToggleGrid(last == (int)SceneList.SCENE_INDEX.MALL ? ITEM.HATS : ITEM.CHAR);
    }

    /// <summary>
    /// Passing true includes inactive buttons, which matters because RefreshButton switches off
    /// those without an icon.
    /// </summary>
    static List<CustomizationItem> Items(Transform? cont) =>
        cont != null ? new List<CustomizationItem>(cont.GetComponentsInChildren<CustomizationItem>(true)) : new List<CustomizationItem>();

    void Bind(Button? toggle, ITEM type)
    {
        if (toggle != null) toggle.onClick.AddListener(() => ToggleGrid(type));
    }

    /// <summary>The outfit of the selected character cell's model.</summary>
    public PlayerDressUp? GetPlayerDressup()
    {
        // Looked up again when missing, so a call does not depend on Start having run. A null at
        // any later link, such as no selected cell, gives a null outfit.
        if (char_manager == null) char_manager = GetComponent<SelectionScreenManager>();
        var cell = char_manager != null ? char_manager.current_selected : null;
        var model = cell != null ? cell.char_model : null;
        return model != null ? model.GetComponent<PlayerDressUp>() : null;
    }

    /// <summary>Shows the grid of <paramref name="type"/> (another type keeps the shown one) and refreshes it.</summary>
    public void ToggleGrid(ITEM type)
    {
        // The old grid and button are reset first, since Choose overwrites the only references to
        // them.
        if (active_grid != null) active_grid.SetActive(false);
        SetSprite(active_button, disabled_button_sprite);
        // WHEEL and COLOR match no case, so the active set stays and the grid just hidden is shown
        // again below.
        switch (type)
        {
            case ITEM.GLASSES: Choose(glasses_grid, glasses_toggle); break;
            case ITEM.HATS: Choose(hat_grid, hat_toggle); break;
            case ITEM.TOPS: Choose(tops_grid, tops_toggle); break;
            case ITEM.PANTS: Choose(pants_grid, pants_toggle); break;
            case ITEM.SHOES: Choose(shoes_grid, shoes_toggle); break;
            case ITEM.CHAR: Choose(chars_grid, chars_toggle); break;
        }
        if (sound_effects != null) sound_effects.PlayOneShot(sound_effects.ui_click);
        SetSprite(active_button, active_button_sprite);
        if (active_grid != null)
        {
            // Must come before RefreshButtons, because a button that is inactive in the hierarchy
            // skips its refresh.
            active_grid.SetActive(true);
            active_scroll = active_grid.GetComponentInChildren<ScrollRect>(true);
        }
        RefreshButtons(type);
    }

    void Choose(SceneObject? grid, Button? toggle)
    {
        active_grid = grid;
        active_button = toggle;
    }

    /// <summary>
    /// A missing sprite leaves the button's present image alone.
    /// </summary>
    static void SetSprite(Button? button, Sprite? sprite)
    {
        if (button == null || sprite == null) return;
        var image = button.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }

    /// <summary>Shows and refreshes every button of a clothing grid (the hats for any other type), then fits its height.</summary>
    public void RefreshButtons(ITEM type)
    {
        var (items, cont) = type switch
        {
            ITEM.GLASSES => (glasses_items, glasses_cont),
            ITEM.TOPS => (top_items, tops_cont),
            ITEM.PANTS => (pants_items, pants_cont),
            ITEM.SHOES => (shoes_items, shoes_cont),
            _ => (hat_items, hat_cont),
        };
        // Every button is switched on first: RefreshButton hides those the character has no icon
        // for and ignores hidden ones, so they would otherwise stay hidden after a change of
        // character.
        foreach (var item in items)
            if (item != null) item.sceneObject.SetActive(true);
        foreach (var item in items)
            if (item != null) item.RefreshButton();
        // Runs after the refresh so that buttons hidden by it are not counted.
        if (cont != null) ResizeCont(cont);
    }

    /// <summary>The container's height from its shown buttons' rows (at least one); the width stays.</summary>
    public void ResizeCont(RectTransform container)
    {
        var grid = container.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        int shown = 0;
        for (int i = 0; i < container.childCount; i++)
            if (container.GetChild(i).sceneObject.activeSelf) shown++;
        int columns = grid.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? Math.Max(1, grid.constraintCount) : 1;
        // Division rounded up: 7 shown in 3 columns gives (7 + 2) / 3 = 3 rows.
        int rows = Math.Max(1, (shown + columns - 1) / columns);
        // With cells 250 high, spacing 10 and 3 rows: 40 + 260 * 3 = 820.
        float height = 4 * grid.spacing.Y + (grid.cellSize.Y + grid.spacing.Y) * rows;
        container.sizeDelta = new Vector2(container.sizeDelta.X, height);
    }

    /// <summary>The scroll buttons: the shown grid moves a step, kept within 0..1.</summary>
    public void MoveCurrentItemsScroll(int direction) => ScrollingContent.MoveScroll(active_scroll, direction);

    /// <summary>
    /// A static field outlives its scene, so the reference has to be dropped explicitly.
    /// </summary>
    internal static void ResetStatics() => itself = null;
}
