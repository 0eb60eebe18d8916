using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The garage panel of the car-selection scene. Only what the shared grid buttons and the ad lock call so far.</summary>
public class GarageCustomisation : Behaviour
{
    public static GarageCustomisation? itself;

    /// <summary>The shown car.</summary>
    public CarModel? car_model;

    protected override void Awake() => itself = this;

    public void ItemClicked(CustomizationItem item, bool playSound) { }

    public void ChooseItem(CustomizationItem item, bool playSound) { }

    public Sprite? GetItemSprite(CustomizationItem.CUSTOMIZATION_ITEM_TYPE type, int index) => null;
}
