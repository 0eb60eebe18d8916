using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;

namespace Game;

/// <summary>
/// The garage panel of the car showroom: three toggles switch between the car cards, the paint
/// colours and the wheel sets. A colour or wheel set goes on the shown car only; once unlocked it is
/// free on every car. Ad-locked ones ask for a rewarded ad through the scene's ad lock.
/// </summary>
public class GarageCustomisation : Behaviour
{
    public enum CUSTOMIZE_TYPE { WHEELS = 0, COLOR = 1, CARS = 2 }

    public const string CHANGE_TRIGGER = "ChangeColor";
    /// <summary>Units one arrow step scrolls.</summary>
    public const float SCROLL_STEP = 20f;

    public static GarageCustomisation? itself;
    /// <summary>Every grid button of the scene, as of the last grid switch.</summary>
    public static List<CustomizationItem> m_customizationItems = new();

    public SceneObject? m_colorGrid, m_wheelsGrid, m_carsGrid;
    public Transform? colors_cont, wheels_cont;
    public List<CustomizationItem> colors_items = new(), wheels_items = new();
    public Button? m_wheelsToggle, m_colorToggle, m_carsToggle;
    public Sprite? m_wheelsSelectedSprite, m_wheelsDefaultSprite, m_colorSelectedSprite, m_colorDefaultSprite, m_carsSelectedSprite, m_carsDefaultSprite;
    /// <summary>The shown car, its wheel holders and its animator.</summary>
    public CarModel? car_model;
    public MeshFilter[] m_wheels = Array.Empty<MeshFilter>();
    public Animator? m_car;
    public Sprite[] m_wheelIcons = Array.Empty<Sprite>();
    public Sprite? m_color_icon;
    public SelectionAdLock? ad_lock;
    public Button? play_btn;
    public CustomizationItem? current_wheel_item, current_color_item;
    public ScrollRect? active_scroll;
    public bool grids_initted;
    /// <summary>A sparkle played over the car when it gets a new look.</summary>
    public SceneObject? m_changeEffect;

    protected override void Awake()
    {
        itself = this;
        CarCustomization.Init();
    }

    protected override void Start()
    {
        if (m_wheelsToggle != null) m_wheelsToggle.onClick.AddListener(() => ToggleGrid(CUSTOMIZE_TYPE.WHEELS));
        if (m_colorToggle != null) m_colorToggle.onClick.AddListener(() => ToggleGrid(CUSTOMIZE_TYPE.COLOR));
        if (m_carsToggle != null) m_carsToggle.onClick.AddListener(() => ToggleGrid(CUSTOMIZE_TYPE.CARS));
    }

    protected override void Update()
    {
        if (grids_initted) return;
        grids_initted = true;
        colors_items = Buttons(colors_cont);
        wheels_items = Buttons(wheels_cont);
        ResetItems();
        ToggleGrid(CUSTOMIZE_TYPE.CARS);
    }

    static List<CustomizationItem> Buttons(Transform? cont) =>
        cont != null ? new List<CustomizationItem>(cont.GetComponentsInChildren<CustomizationItem>(true)) : new List<CustomizationItem>();

    /// <summary>A toggle: only its grid shows, the ad lock serves it, and the buttons re-pick the shown car's look.</summary>
    public void ToggleGrid(CUSTOMIZE_TYPE type)
    {
        m_customizationItems = new List<CustomizationItem>(FindObjectsOfType<CustomizationItem>(true));
        var sounds = CurrentScene.Sounds;
        if (sounds != null) sounds.PlayOneShot(sounds.ui_click);
        SetSprite(m_carsToggle, type == CUSTOMIZE_TYPE.CARS ? m_carsSelectedSprite : m_carsDefaultSprite);
        SetSprite(m_colorToggle, type == CUSTOMIZE_TYPE.COLOR ? m_colorSelectedSprite : m_colorDefaultSprite);
        SetSprite(m_wheelsToggle, type == CUSTOMIZE_TYPE.WHEELS ? m_wheelsSelectedSprite : m_wheelsDefaultSprite);
        Show(m_carsGrid, type == CUSTOMIZE_TYPE.CARS);
        Show(m_colorGrid, type == CUSTOMIZE_TYPE.COLOR);
        Show(m_wheelsGrid, type == CUSTOMIZE_TYPE.WHEELS);
        if (ad_lock != null) ad_lock.type = type == CUSTOMIZE_TYPE.CARS ? SelectionAdLock.LOCK_TYPE.CHARACTER : SelectionAdLock.LOCK_TYPE.CAR_CUSTOMIZATION;
        var grid = type switch { CUSTOMIZE_TYPE.CARS => m_carsGrid, CUSTOMIZE_TYPE.COLOR => m_colorGrid, _ => m_wheelsGrid };
        active_scroll = grid != null ? grid.GetComponentInChildren<ScrollRect>(true) : null;
        ResetItems();
    }

    /// <summary>Re-picks the shown car's colour and wheel buttons without a sound (a car never dressed gets its look stored here).</summary>
    void ResetItems()
    {
        GetCarParts();
        if (car_model == null) return;
        var info = CarCustomization.GetCarInfo(car_model.car_model);
        var colour = colors_items.Find(c => c != null && c.color == info.current_color);
        if (colour != null) ItemClicked(colour, false);
        int wheels = info.current_wheels;
        if (wheels < 0 || wheels >= wheels_items.Count)
        {
            if (wheels_items.Count > 0) Log.Warning("GarageCustomisation: " + car_model.car_model + " has no wheel button " + wheels + "; picking button 0");
            wheels = 0;
        }
        if (wheels < wheels_items.Count) ItemClicked(wheels_items[wheels], false);
    }

    /// <summary>The shown car: the model of the showroom's current cell.</summary>
    public void GetCarParts()
    {
        var screen = GetComponent<SelectionScreenManager>();
        var cell = screen != null ? screen.current_selected : null;
        var model = cell != null && cell.char_model != null ? cell.char_model.GetComponent<CarModel>() : null;
        car_model = model;
        m_car = model != null ? model.GetComponent<Animator>() : null;
        m_wheels = model != null ? model.m_allWheelMeshFilter : Array.Empty<MeshFilter>();
    }

    /// <summary>A colour or wheel button: a locked one waits for its ad, the rest go on the car.</summary>
    public void ItemClicked(CustomizationItem item, bool playSound)
    {
        if (item.locked)
        {
            if (ad_lock == null) return;
            ad_lock.garage_manager = this;
            ad_lock.cus_item = item;
            ad_lock.Clicked();
            return;
        }
        if (ad_lock != null) ad_lock.sceneObject.SetActive(false);
        if (play_btn != null) play_btn.sceneObject.SetActive(true);
        ChooseItem(item, playSound);
    }

    /// <summary>Puts the item on the shown car, ticks its button and bounces the car.</summary>
    public void ChooseItem(CustomizationItem item, bool playSound)
    {
        var sounds = CurrentScene.Sounds;
        if (item.type == ITEM.COLOR)
        {
            if (playSound && sounds != null) sounds.PlayOneShot(sounds.car_new_color);
            if (current_color_item != null && current_color_item != item && current_color_item.m_equippedTick != null) current_color_item.m_equippedTick.SetActive(false);
            current_color_item = item;
            SetNewColor();
        }
        else if (item.type == ITEM.WHEEL)
        {
            if (playSound && sounds != null) sounds.PlayOneShot(sounds.car_new_wheels);
            if (current_wheel_item != null && current_wheel_item != item && current_wheel_item.m_equippedTick != null) current_wheel_item.m_equippedTick.SetActive(false);
            current_wheel_item = item;
            ChangeWheelsMesh();
        }
        item.SelectAndRefreshItem();
        if (m_car != null && m_car.isInitialized) m_car.SetTrigger(CHANGE_TRIGGER);
        if (playSound && m_changeEffect != null && car_model != null)
        {
            var sparkle = EngineObject.Instantiate(m_changeEffect, car_model.transform.position + new Vector3(0, 0.8f, 0), Quaternion.Identity);
            sparkle.SetActive(true);
        }
    }

    public void SetNewColor()
    {
        if (car_model != null && current_color_item != null) car_model.SetColor(current_color_item.color);
    }

    public void ChangeWheelsMesh()
    {
        if (car_model != null && current_wheel_item != null) car_model.SetWheelMesh(current_wheel_item.transform.GetSiblingIndex());
    }

    public void SetWheels() => ChangeWheelsMesh();

    /// <summary>The icon of a grid button: the paint blob for every colour (tinted by the button), the wheel set's picture by index.</summary>
    public Sprite? GetItemSprite(ITEM type, int index) => type switch
    {
        ITEM.COLOR => m_color_icon,
        ITEM.WHEEL => index >= 0 && index < m_wheelIcons.Length ? m_wheelIcons[index] : null,
        _ => null,
    };

    /// <summary>The panel's arrows: steps the shown grid.</summary>
    public void MoveCurrentItemsScroll(int direction)
    {
        if (active_scroll == null || active_scroll.content == null) return;
        float height = Math.Max(1f, active_scroll.content.rect.height);
        active_scroll.verticalNormalizedPosition = Math.Clamp(active_scroll.verticalNormalizedPosition + direction * SCROLL_STEP / height, 0f, 1f);
    }

    public void RefreshAllButtons()
    {
        foreach (var item in m_customizationItems)
            if (item != null) item.RefreshButton();
    }

    static void SetSprite(Button? toggle, Sprite? sprite)
    {
        var image = toggle != null ? toggle.GetComponent<Image>() : null;
        if (image != null && sprite != null) image.sprite = sprite;
    }

    static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }

    internal static void ResetStatics()
    {
        itself = null;
        m_customizationItems = new List<CustomizationItem>();
    }
}
