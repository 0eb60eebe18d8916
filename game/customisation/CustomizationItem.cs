using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// A grid button of the dress-up screen (clothing and characters) and of the garage (wheels and
/// colours). Button i of a grid stands for item i. Items are free unless ad-locked; no coins are
/// ever charged.
/// </summary>
public class CustomizationItem : Behaviour
{
    public enum CUSTOMIZATION_ITEM_TYPE { WHEEL = 0, COLOR = 1, GLASSES = 2, HATS = 3, TOPS = 4, PANTS = 5, SHOES = 6, CHAR = 7 }

    public enum COLOR { RED = 0, BLUE = 1, CYAN = 2, BLACK = 3, WHITE = 4, GREEN_BRIGHT = 5, GREEN = 6, YELLOW = 7, VIOLET = 8, PINK = 9 }

    /// <summary>Icon sizes in layout units: the garage's buttons and the dress-up grid's.</summary>
    public const float GARAGE_ICON_SIZE = 150f, DRESS_UP_ICON_SIZE = 250f;

    public int index;
    public CUSTOMIZATION_ITEM_TYPE type;
    public COLOR color;
    public Color icon_color = Color.white;
    public int cost;
    public bool locked_with_ad;
    public Label? m_costText;
    public SceneObject? m_costPlaceholder;
    public SceneObject? m_equippedTick;
    public SceneObject? m_ads_lock;
    public Image? item_icon;
    public Button? m_buttonSelect;
    public Image? m_costPlaceholderImage;
    public SoundEffects? sound_effects;
    public bool locked;

    protected override void Start()
    {
        if (!AdServices.RewardedAdsEnabled) locked_with_ad = false;
        index = transform.GetSiblingIndex();
        cost = locked_with_ad ? 0 : index * 10;
        sound_effects = CurrentScene.Sounds;
        if (m_buttonSelect == null) m_buttonSelect = GetComponent<Button>();
        if (m_buttonSelect != null) m_buttonSelect.interactable = true;
        if (m_costText != null) m_costText.text = cost.ToString(CultureInfo.InvariantCulture);
        if (m_costPlaceholder != null) m_costPlaceholderImage = m_costPlaceholder.GetComponent<Image>();
        RefreshButton();
    }


    static PlayerDressUp? SelectedDressUp => DressUpManager.itself != null ? DressUpManager.itself.GetPlayerDressup() : null;

    /// <summary>Re-reads icon, ownership, tick and lock (not while hidden).</summary>
    public void RefreshButton()
    {
        if (!sceneObject.activeInHierarchy) return;
        index = transform.GetSiblingIndex();
        bool garage = CurrentScene.Index == SceneList.SCENE_INDEX.CAR_SELECTION;
        var dressUp = garage ? null : SelectedDressUp;
        if (item_icon != null)
        {
            if (garage)
            {
                item_icon.sprite = GarageCustomisation.itself != null ? GarageCustomisation.itself.GetItemSprite(type, index) : null;
                item_icon.SetNativeSize();
                item_icon.rectTransform!.sizeDelta = new Vector2(GARAGE_ICON_SIZE, GARAGE_ICON_SIZE);
                if (type == CUSTOMIZATION_ITEM_TYPE.COLOR) item_icon.color = icon_color;
            }
            else
            {
                var sprite = dressUp != null ? dressUp.GetItemSprite(type, index) : null;
                if (sprite == null)
                {
                    sceneObject.SetActive(false);
                    return;
                }
                item_icon.sprite = sprite;
                item_icon.rectTransform!.sizeDelta = new Vector2(DRESS_UP_ICON_SIZE, DRESS_UP_ICON_SIZE);
            }
        }

        bool owned = Owned(dressUp);
        bool worn = DressUpData.IsClothing(type) && owned && dressUp != null && dressUp.GetData().GetCurrent(dressUp.player_skin, type) == index;
        if (m_equippedTick != null) m_equippedTick.SetActive(worn);
        SetButtonStatus(owned);
    }

    bool Owned(PlayerDressUp? dressUp)
    {
        switch (type)
        {
            case CUSTOMIZATION_ITEM_TYPE.COLOR:
                CarCustomization.Init();
                return CarCustomization.itself!.colorsUnlocked!.Contains(color);
            case CUSTOMIZATION_ITEM_TYPE.WHEEL:
                CarCustomization.Init();
                return CarCustomization.itself!.wheelsUnlocked!.Contains(index);
            default:
                return dressUp != null && dressUp.GetData().ChechIfOwned(type, index);
        }
    }

    void SetButtonStatus(bool owned)
    {
        if (owned)
        {
            locked = false;
            locked_with_ad = false;
            Show(m_costPlaceholder, false);
            Show(m_ads_lock, false);
        }
        else if (locked_with_ad)
        {
            locked = true;
            Show(m_ads_lock, true);
        }
        else
        {
            locked = false;
            Show(m_costPlaceholder, false);
            Show(m_ads_lock, false);
        }
    }

    static void Show(SceneObject? o, bool state)
    {
        if (o != null) o.SetActive(state);
    }

    /// <summary>The button's click: the garage takes its own buttons; in the dress-up room a free item is picked, a locked one asks for a rewarded ad.</summary>
    public void ClickButton()
    {
        var scene = CurrentScene.Index;
        if (scene == SceneList.SCENE_INDEX.CAR_SELECTION)
        {
            if (GarageCustomisation.itself != null) GarageCustomisation.itself.ItemClicked(this, true);
            return;
        }
        if (scene != SceneList.SCENE_INDEX.CHARACTER_SELECTION) return;
        if (sound_effects != null) sound_effects.PlayOneShot(sound_effects.ui_click);
        if (!locked) SelectAndRefreshItem();
        else AdServices.ShowAd(AdLocation.KEYWORD_DRESS_UP_ITEM, RemoveAdLock);
    }

    /// <summary>Picks the item: clothing goes on the selected character, wheels and colours on the garage's car.</summary>
    public void SelectAndRefreshItem()
    {
        locked = false;
        if (DressUpData.IsClothing(type))
        {
            var dressUp = SelectedDressUp;
            if (dressUp != null) dressUp.SelectItem(type, index, cost);
            if (DressUpManager.itself != null) DressUpManager.itself.RefreshButtons(type);
        }
        else if (type == CUSTOMIZATION_ITEM_TYPE.WHEEL || type == CUSTOMIZATION_ITEM_TYPE.COLOR)
        {
            var garage = GarageCustomisation.itself;
            if (garage != null && garage.car_model != null) CarCustomization.AddNewItem(garage.car_model.car_model, type, color, index, 0);
        }
        Show(m_ads_lock, false);
        Show(m_equippedTick, true);
    }

    public const string MORE_COINS_MESSAGE = "Not enough coins.\nGet more?", MORE_COINS_TITLE = "Oh no!";

    /// <summary>Offers the item's cost in coins through the rewarded pop-up; accepting drops them. No scene button calls it.</summary>
    public void ShowMoreCoins() =>
        LivesPopUp.CreatePopUp(DropLoot, null, MORE_COINS_MESSAGE, MORE_COINS_TITLE, true, true, ResourceSystem.RESOURCE_TYPE.COIN, cost);

    /// <summary>Shakes the camera and drops the item's cost in coins toward the player, who collects them.</summary>
    public void DropLoot()
    {
        var player = GameManager.ReturnPlayerRefrence();
        var at = player != null ? player.transform.position : Vector3.Zero;
        ResourceSystem.DropLoot(ResourceSystem.RESOURCE_TYPE.COIN, Math.Max(0, cost), at, at);
    }

    /// <summary>The rewarded ad's completion: a completed ad unlocks and picks the item.</summary>
    public void RemoveAdLock(bool completed)
    {
        if (!completed) return;
        locked_with_ad = false;
        SelectAndRefreshItem();
        AnalyticsWrapper.TrackAdShown(AnalyticsWrapper.AD_TYPE.REWARDED, SceneList.SCENE_INDEX.CHARACTER_SELECTION);
        AnalyticsWrapper.TrackItemAdUnlock(type.ToString());
    }
}
