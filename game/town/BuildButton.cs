using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

/// <summary>
/// One entry of the build menu: its building's prices as icons, each marked when the player lacks
/// that resource, and a lock while the entry is not unlocked. A click on an unlocked entry starts
/// building mode when the player can afford it, and shakes the missing prices when not.
/// </summary>
public class BuildButton : Behaviour
{
    public const string NOT_ENOUGH_TRIGGER = "NotEnough";
    /// <summary>A row of price icons, and the room above them for the picture and the name.</summary>
    public const float ICON_ROW = 108, ENTRY_BASE_HEIGHT = 216;
    public const float ICON_X = 65, ICON_TOP_OFFSET = 71;

    // Set in the scene.
    public SceneObject? m_buildingToBuild;
    /// <summary>One price icon: child 1 the resource image, child 2 the "not enough" mark, a label with the count, an animator.</summary>
    public SceneObject? m_resourcePlaceholderBase;
    public SceneObject? m_maskLocked;

    // Run time.
    public BuildingUI? m_buildingUI;
    public bool buildingUnlocked;
    public Button? m_button;
    public List<SceneObject> m_resourcePlaceholderClones = new();
    public List<Label> m_resourceCountText = new();
    public List<Animator> m_animatorsNotEnough = new();
    [NonSerialized] bool initialised;

    protected override void Awake()
    {
        m_button = GetComponent<Button>();
        m_buildingUI = GetComponentInParent<BuildingUI>(true);
    }

    Building? Template => m_buildingToBuild != null ? m_buildingToBuild.GetComponent<Building>() : null;

    /// <summary>While the building screen is up (its object active in the scene).</summary>
    bool ScreenActive => m_buildingUI != null && m_buildingUI.sceneObject.activeInHierarchy;

    /// <summary>The height of an entry with <paramref name="prices"/> price icons: a row per two, under the picture.</summary>
    public static float EntryHeight(int prices) => (prices + 1) / 2 * ICON_ROW + ENTRY_BASE_HEIGHT;

    /// <summary>
    /// Where the i-th of <paramref name="prices"/> icons stands (anchored at the entry's bottom middle):
    /// left and right in turn, a new row after each right-hand icon, a last left-hand icon centred.
    /// </summary>
    public static Vector2 IconPosition(int i, int prices)
    {
        float y = (prices + 1) / 2 * ICON_ROW - ICON_TOP_OFFSET - i / 2 * ICON_ROW;
        bool left = i % 2 == 0;
        float x = left ? (i == prices - 1 ? 0 : -ICON_X) : ICON_X;
        return new Vector2(x, y);
    }

    // ---- the building mode ----

    /// <summary>Creates a preview of the building and enters building mode with it.</summary>
    public void BuildingMode()
    {
        var template = Template;
        var screen = BuildingUI.itself;
        if (template == null || screen == null) return;
        var preview = Instantiate(template.sceneObject).GetComponent<Building>()!;
        preview.m_itselfBuildable = m_buildingToBuild;
        screen.SetBuildingModeActive(true, preview);
        BuildingUI.RaiseClick(this);
    }

    // ---- the entry ----

    /// <summary>Sizes the entry for its prices and creates one icon per price (while the building screen is up).</summary>
    public void InitButtonData()
    {
        var template = Template;
        if (!ScreenActive || template == null || m_resourcePlaceholderBase == null) return;
        initialised = true;
        // Made again from scratch: a second call never doubles the icons.
        foreach (var old in m_resourcePlaceholderClones)
            if (old != null) Destroy(old);
        m_resourcePlaceholderClones.Clear();
        m_resourceCountText.Clear();
        m_animatorsNotEnough.Clear();
        var prices = template.m_resourceNeeded;
        if (transform is RectTransform rt) rt.sizeDelta = new Vector2(rt.sizeDelta.X, EntryHeight(prices.Count));
        var resources = ResourceSystem.itself;
        for (int i = 0; i < prices.Count; i++)
        {
            var icon = Instantiate(m_resourcePlaceholderBase, transform);
            icon.name = m_resourcePlaceholderBase.name + " " + prices[i].resourceType;
            icon.SetActive(true);
            if (icon.transform is RectTransform irt)
            {
                irt.anchorMin = irt.anchorMax = new Vector2(0.5f, 0);
                irt.pivot = new Vector2(0.5f, 0);
                irt.anchoredPosition = IconPosition(i, prices.Count);
            }
            var image = icon.transform.childCount > 1 ? icon.transform.GetChild(1).GetComponent<Image>() : null;
            if (image != null && resources != null) image.sprite = resources.ReturnSpriteByResourceType(prices[i].resourceType);
            // The count is the icon's own label, not the "!" inside the mark.
            var count = icon.GetComponentsInChildren<Label>(true).FirstOrDefault(l => l.transform.parent == icon.transform);
            if (count != null)
            {
                count.text = prices[i].resourceCount.ToString(CultureInfo.InvariantCulture);
                m_resourceCountText.Add(count);
            }
            m_resourcePlaceholderClones.Add(icon);
        }
        // The lock covers the prices too.
        if (m_maskLocked != null) m_maskLocked.transform.SetAsLastSibling();
    }

    /// <summary>Marks the prices the player lacks and decides what a click does (while the building screen is up).</summary>
    public void RefreshInfo()
    {
        if (!ScreenActive) return;
        if (!initialised) InitButtonData();
        var template = Template;
        if (template == null) return;
        m_animatorsNotEnough.Clear();
        bool affordable = Inventory.itself != null;
        var prices = template.m_resourceNeeded;
        for (int i = 0; i < prices.Count; i++)
        {
            var held = Inventory.ReturnResourceFromInventoryByType(prices[i].resourceType);
            bool shortOf = held == null || held.resourceCount < prices[i].resourceCount;
            if (shortOf) affordable = false;
            if (i >= m_resourcePlaceholderClones.Count) continue;
            var icon = m_resourcePlaceholderClones[i];
            if (icon.transform.childCount > 2) icon.transform.GetChild(2).sceneObject.SetActive(shortOf);
            var animator = icon.GetComponent<Animator>();
            if (shortOf && animator != null) m_animatorsNotEnough.Add(animator);
        }
        SetButtonNotAvailable(affordable);
    }

    /// <summary>
    /// In the sandbox the entry is clickable only when affordable. Otherwise a locked entry shows its
    /// lock (and keeps its click actions); an unlocked one starts building mode, or shakes the missing prices.
    /// </summary>
    public void SetButtonNotAvailable(bool affordable)
    {
        if (GameManager.gameMode == GameManager.GAME_MODE.SANDOBX)
        {
            if (m_maskLocked != null) m_maskLocked.SetActive(false);
            if (m_button != null) m_button.interactable = affordable;
            return;
        }
        if (m_maskLocked != null) m_maskLocked.SetActive(!buildingUnlocked);
        if (!buildingUnlocked || m_button == null) return;
        m_button.onClick.RemoveAllListeners();
        m_button.onClick.AddListener(affordable ? BuildingMode : ShowMissingIngredientAnimation);
    }

    public void SetBuildingButtonUnlocked(bool state) => buildingUnlocked = state;

    /// <summary>The player cannot afford it: a sound, and the missing prices shake.</summary>
    public void ShowMissingIngredientAnimation()
    {
        BuildingUI.PlaySound(s => s.not_enought_resources);
        foreach (var animator in m_animatorsNotEnough)
            if (animator != null && animator.isInitialized) animator.SetTrigger(NOT_ENOUGH_TRIGGER);
    }
}
