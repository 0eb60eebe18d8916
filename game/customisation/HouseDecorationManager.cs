using Engine.Animation;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// The main house's decoration panel, opened from the laptop: five categories of furniture, one piece
/// of each on show; choosing a piece shows it and hides the rest of its category. Free pieces are
/// picked at once, the others after a rewarded ad. While the panel is open the camera looks at the
/// chosen category's corner.
/// </summary>
public class HouseDecorationManager : Behaviour
{
    public enum DECORATION_STATE { ENABLED = 0, DISABLED = 1 }
    public enum DECORATION_CATEGORY { FIRST = 0, SECOND = 1, THIRD = 2, FOURTH = 3, FIFTH = 4 }

    public const float DELAY_TO_DECORATION_LERP = 0.25f;
    /// <summary>After opening, the panel's arrows measure their bounds once it has popped in.</summary>
    public const float ARROW_BOUNDS_DELAY = 0.3f;
    public const float CAMERA_SPEED = 0.5f;
    public const string ENABLED_BOOL = "Enabled";
    public const int CATEGORY_COUNT = 5;

    public static HouseDecorationManager? itself;

    /// <summary>One category's cells.</summary>
    [Serializable]
    public class FurnitureItemUI
    {
        public DECORATION_CATEGORY categoryType;
        public List<CharCell> itemCell = new();

        public void AddItem(CharCell cell) => itemCell.Add(cell);
    }

    public Button[] m_categoryButtons = Array.Empty<Button>();
    /// <summary>The cell grids (each with its scrolling component), by category.</summary>
    public SceneObject[] m_categoryGrid = Array.Empty<SceneObject>();
    /// <summary>Parents of each category's pieces.</summary>
    public Transform[] m_categoryModels = Array.Empty<Transform>();
    public Transform[] m_cameraDecorTarget = Array.Empty<Transform>();
    public Sprite[] m_categorySpritesSelected = Array.Empty<Sprite>();
    public Sprite[] m_categorySpritesNormal = Array.Empty<Sprite>();
    public Image?[] m_categoryIconCont = Array.Empty<Image?>();
    public FurnitureItemUI[] m_furnitureCategories = Array.Empty<FurnitureItemUI>();
    public Sprite? m_selectedSprite, m_defaultSprite;
    public Animator? initialLaptopAnimator, m_UItableAnimator;
    /// <summary>The panel whose scroll buttons are collected once the grids are built.</summary>
    public Transform? m_panel;
    public UITouchButton[] m_arrowsTouchBtns = Array.Empty<UITouchButton>();

    public int currentDecorIndex;
    public ScrollingContent? m_currentItemCategory;
    public float delayDecorationModeDeltaTime;
    public bool isCameraReadyForDecoration;
    public CharCell? m_currentFurnitureItemBeingUnlocked;
    public DECORATION_STATE state;

    /// <summary>The walls' material (its renderer sits beside the manager) and the swap's progress.</summary>
    public Material? m_wallsMaterial;
    public float deltaTimeWallChange;
    /// <summary>The paper the walls get when the house loads.</summary>
    public Texture? m_startingWallTexture;

    protected override void Awake()
    {
        itself = this;
        state = DECORATION_STATE.DISABLED;
        for (int i = 0; i < m_categoryButtons.Length && i < CATEGORY_COUNT; i++)
        {
            var category = (DECORATION_CATEGORY)i;
            if (m_categoryButtons[i] != null) m_categoryButtons[i].onClick.AddListener(() => SetSelectionGrid(category));
        }
        int count = m_categoryButtons.Length;
        if (m_categoryIconCont.Length != count) m_categoryIconCont = new Image?[count];
        if (m_furnitureCategories.Length != count)
        {
            m_furnitureCategories = new FurnitureItemUI[count];
            for (int i = 0; i < count; i++) m_furnitureCategories[i] = new FurnitureItemUI { categoryType = (DECORATION_CATEGORY)i };
        }
        FurnitureData.Init();
        InitCells();
        SetSelectionGrid(DECORATION_CATEGORY.FIRST, false);
        if (m_panel != null) m_arrowsTouchBtns = m_panel.GetComponentsInChildren<UITouchButton>(true);
    }

    protected override void Start() => SetStartingWallTexture(m_startingWallTexture);

    /// <summary>Pairs each category's pieces with its cells, in scene order.</summary>
    void InitCells()
    {
        for (int i = 0; i < m_categoryModels.Length && i < m_categoryGrid.Length && i < m_furnitureCategories.Length; i++)
        {
            if (m_categoryModels[i] == null || m_categoryGrid[i] == null) continue;
            var models = m_categoryModels[i].GetComponentsInChildren<CharModel>(true);
            var cells = m_categoryGrid[i].GetComponentsInChildren<CharCell>(true);
            for (int j = 0; j < models.Length && j < cells.Length; j++)
            {
                cells[j].Init(models[j], null);
                cells[j].SetHouseDecorationManager(this);
                cells[j].category = (DECORATION_CATEGORY)i;
                m_furnitureCategories[i].AddItem(cells[j]);
            }
        }
    }

    /// <summary>A category button: its grid shows, the others hide; while open the camera goes to its corner.</summary>
    public void SetSelectionGrid(DECORATION_CATEGORY category) => SetSelectionGrid(category, true);

    void SetSelectionGrid(DECORATION_CATEGORY category, bool sound) => ShowGrid((int)category, sound, true);

    void ShowGrid(int chosen, bool sound, bool moveCamera)
    {
        var sounds = CurrentScene.Sounds;
        if (sound && sounds != null) sounds.PlayOneShot(sounds.ui_click);
        for (int i = 0; i < m_categoryButtons.Length; i++)
        {
            var button = m_categoryButtons[i];
            if (button == null) continue;
            if (m_categoryIconCont[i] == null && button.transform.childCount > 0)
                m_categoryIconCont[i] = button.transform.GetChild(0).GetComponent<Image>();
            var icon = m_categoryIconCont[i];
            var background = button.GetComponent<Image>();
            var grid = i < m_categoryGrid.Length ? m_categoryGrid[i] : null;
            bool on = i == chosen;
            if (background != null) background.sprite = on ? m_selectedSprite : m_defaultSprite;
            if (grid != null) grid.SetActive(on);
            var sprites = on ? m_categorySpritesSelected : m_categorySpritesNormal;
            if (icon != null && i < sprites.Length) icon.sprite = sprites[i];
            if (!on) continue;
            m_currentItemCategory = grid != null ? grid.GetComponent<ScrollingContent>() : null;
            currentDecorIndex = i;
            if (moveCamera && state == DECORATION_STATE.ENABLED) MoveCameraTo(i);
        }
    }

    void MoveCameraTo(int category)
    {
        var camera = PlayerCameraController.itself;
        if (camera == null || category >= m_cameraDecorTarget.Length || m_cameraDecorTarget[category] == null) return;
        var pose = m_cameraDecorTarget[category];
        camera.SetToCinematicCamera(pose.position, pose.rotation, null, true, CAMERA_SPEED);
    }

    /// <summary>A cell's click: a free or unlocked piece is put on show; a locked one asks for a rewarded ad.</summary>
    public void SelectFurnitureFromCategory(CharCell cell)
    {
        var data = FurnitureData.instance;
        var item = cell.ReturnFurnitureItem();
        if (data == null) return;
        if (item == null)
        {
            data.SaveFurniture();
            return;
        }
        if (!data.IsUnlocked(item))
        {
            m_currentFurnitureItemBeingUnlocked = cell;
            if (cell.state == CharCell.CELL_STATE.UNLOCKED) UnlockItem(true);
            else if (cell.state == CharCell.CELL_STATE.LOCKED) AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, UnlockItem);
            return;
        }
        data.SetUnlocked(item);
        data.SetSelected(item);
        DeselectRest(cell);
        cell.SelectItem(true);
        if (item.m_animator != null) item.m_animator.enabled = true;
        data.SaveFurniture();
    }

    /// <summary>The rewarded ad's end: a completed ad unlocks the waiting piece and shows it (its moving parts stay off until chosen again).</summary>
    public void UnlockItem(bool completed)
    {
        var data = FurnitureData.instance;
        if (data == null) return;
        var cell = m_currentFurnitureItemBeingUnlocked;
        var item = cell != null ? cell.ReturnFurnitureItem() : null;
        if (completed && cell != null && item != null)
        {
            data.SetUnlocked(item);
            data.SetSelected(item);
            cell.SelectItem(true);
            CharCell.Show(cell.locked_icon, false);
            cell.state = CharCell.CELL_STATE.UNLOCKED;
            DeselectRest(cell);
        }
        data.SaveFurniture();
    }

    void DeselectRest(CharCell chosen)
    {
        int category = (int)chosen.category;
        if (category >= m_furnitureCategories.Length) return;
        var data = FurnitureData.instance!;
        foreach (var cell in m_furnitureCategories[category].itemCell)
        {
            if (cell == chosen) continue;
            var item = cell.ReturnFurnitureItem();
            if (item != null) data.DeselectItem(item);
            CharCell.Show(cell.selected_icon, false);
            if (cell.char_model != null)
            {
                cell.char_model.isSelected = false;
                cell.char_model.sceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The panel's arrows: steps the shown grid.</summary>
    public void ScrollCurrentItemCategory(int direction)
    {
        if (m_currentItemCategory != null) m_currentItemCategory.MoveScroll(direction);
    }

    /// <summary>Opens (the laptop) or closes (the panel's close button) the decoration panel.</summary>
    public void SetDecorationActive(bool state)
    {
        if (initialLaptopAnimator != null) initialLaptopAnimator.SetBool(ENABLED_BOOL, state);
        var player = GameManager.ReturnPlayerRefrence();
        var hud = UISystem.itself;
        if (m_UItableAnimator != null) m_UItableAnimator.SetBool(ENABLED_BOOL, state);
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(!state);
        if (hud != null) hud.SetLeftSideGroupButtonsActive(!state);
        if (state)
        {
            Invoke(RefreshArrowBounds, ARROW_BOUNDS_DELAY);
            this.state = DECORATION_STATE.ENABLED;
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, false);
            UISystem.currentMenuState = UISystem.MENU_STATE.HOUSE_DECOR;
            // The panel is worked through its buttons: a controller needs its cursor.
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.ENABLED);
            isCameraReadyForDecoration = false;
            delayDecorationModeDeltaTime = 0;
            // The camera waits for the panel to pop in (see Update).
            ShowGrid(currentDecorIndex, true, false);
        }
        else
        {
            this.state = DECORATION_STATE.DISABLED;
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, false);
            UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
            JoystickManager.SetCursorState(JoystickManager.CURSOR_STATE.DISABLED);
            if (PlayerCameraController.itself != null) PlayerCameraController.itself.ReturnToStartingPositionRotation();
        }
    }

    void RefreshArrowBounds()
    {
        foreach (var arrow in m_arrowsTouchBtns)
            if (arrow != null) arrow.CalBounds();
    }

    protected override void Update()
    {
        if (state != DECORATION_STATE.ENABLED || isCameraReadyForDecoration) return;
        delayDecorationModeDeltaTime += Time.deltaTime;
        if (delayDecorationModeDeltaTime < DELAY_TO_DECORATION_LERP) return;
        MoveCameraTo(currentDecorIndex);
        isCameraReadyForDecoration = true;
    }

    // ---- the walls ----

    /// <summary>Swaps the walls' paper; animated, the old paper stays under the new one as it rolls in.</summary>
    public void SetWallNewAnimation(Texture? texture, bool animate)
    {
        var material = m_wallsMaterial;
        if (material == null || texture == null) return;
        float x;
        if (animate)
        {
            if (material.GetTexture("_NewTex") == texture) return;
            material.SetTexture("_MainTex", material.GetTexture("_NewTex"));
            x = 0.085f;
        }
        else
        {
            material.SetTexture("_MainTex", texture);
            x = 1f;
        }
        material.SetTexture("_NewTex", texture);
        deltaTimeWallChange = x;
        material.SetFloat("_DecalOffsetY", x);
    }

    /// <summary>Puts <paramref name="texture"/> on the current house's walls at once.</summary>
    public static void SetStartingWallTexture(Texture? texture)
    {
        if (itself != null) itself.SetWallNewAnimation(texture, false);
    }

    internal static void ResetStatics() => itself = null;
}
