using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// A resource slot's get-more button: it offers free wood, stone or coins for a rewarded ad through
/// the rewarded pop-up and, once granted, drops the pieces beside the player, who collects them as
/// usual. The slot's object name tells its resource. Hidden while rewarded ads are off.
/// </summary>
public class ResourceUI : Behaviour
{
    public const string LOG_GO_NAME = "LogResourcePlaceholder";
    public const string STONE_GO_NAME = "StoneResourcePlaceholder";
    public const string COIN_GO_NAME = "CoinResourcePlaceholder";
    public const int ADD_COUNT = 10;
    public const int COINS_ADD_COUNT = 60;

    // Set in the scene.
    public Sprite? log_sprite;
    public Sprite? coin_sprite;
    public Sprite? stone_sprite;
    public Image? resource_image;
    public Button? add_button;

    public string go_name = "";
    public ResourceSystem.RESOURCE_TYPE type;
    public int resource_add_count;
    public bool button_enabled = true;

    protected override void Start()
    {
        go_name = sceneObject.name;
        switch (go_name)
        {
            case LOG_GO_NAME: SetType(log_sprite, ResourceSystem.RESOURCE_TYPE.WOOD); break;
            case STONE_GO_NAME: SetType(stone_sprite, ResourceSystem.RESOURCE_TYPE.STONE); break;
            case COIN_GO_NAME: SetType(coin_sprite, ResourceSystem.RESOURCE_TYPE.COIN); break;
        }
        if (!AdServices.RewardedAdsEnabled) SetButtonState(false);
    }

    void SetType(Sprite? sprite, ResourceSystem.RESOURCE_TYPE resource)
    {
        type = resource;
        if (resource_image != null) resource_image.sprite = sprite;
    }

    public void SetButtonState(bool state)
    {
        button_enabled = state;
        if (add_button != null) add_button.sceneObject.SetActive(state);
    }

    /// <summary>The get-more button: opens the offer of the slot's resource (only over the free town, with the button on).</summary>
    public void ShowGetMore()
    {
        if (UISystem.itself == null || UISystem.currentMenuState != UISystem.MENU_STATE.NONE || !button_enabled) return;
        resource_add_count = ADD_COUNT;
        string message;
        switch (type)
        {
            case ResourceSystem.RESOURCE_TYPE.STONE: message = "Get Free Stone!"; break;
            case ResourceSystem.RESOURCE_TYPE.COIN:
                resource_add_count = COINS_ADD_COUNT;
                message = "Get Free Coins!";
                break;
            case ResourceSystem.RESOURCE_TYPE.LIVE: message = "Get Free Lives!"; break;
            default: message = "Get Free Wood!"; break;
        }
        LivesPopUp.CreatePopUp(DropLoot, null, message, "", true, true, type, resource_add_count);
    }

    /// <summary>The granted offer: the pieces drop beside the player, then fly in and count as collected.</summary>
    public void DropLoot()
    {
        var player = GameManager.ReturnPlayerRefrence();
        var at = player != null ? player.transform.position : Vector3.Zero;
        ResourceSystem.DropLoot(type, player != null ? resource_add_count : 0, at, at);
    }
}
