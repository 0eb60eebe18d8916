using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The resource slots of the HUD (wood, stone and coins, top right, left of the HUD toggle: icon,
/// count and get-more "+" button each), and the resource system that owns them with its sparkles.
/// </summary>
public static class ResourceHudContent
{
    public const string SYSTEM_NAME = "ResourceSystem";
    /// <summary>A slot's whole width: the icon at its left end and the "+" at its right end stand over the pill's ends, inside the slot.</summary>
    public const float SLOT_WIDTH = 240, SLOT_HEIGHT = 96, SLOT_GAP = 14;
    public const float ICON = 88, ADD_BUTTON = 84, PILL_INSET_LEFT = 26, PILL_INSET_RIGHT = 20;

    /// <summary>The three slots in the HUD canvas <paramref name="root"/>, and the resource system beside the canvas.</summary>
    public static ResourceSystem Build(Transform root)
    {
        var system = new SceneObject(SYSTEM_NAME).AddComponent<ResourceSystem>();
        system.woodSprite = UISprites.Get(UIIcon.WoodLog);
        system.stoneSprite = UISprites.Get(UIIcon.Stone);
        system.coinSprite = UISprites.Get(UIIcon.Coin);
        // Left to right: wood, stone, coins; the row keeps clear of the top-centre titles (ResourceHudLayout).
        var row = UIFactory.CreateRect("ResourceRow", root, new Vector2(ResourceHudLayout.RowWidth, SLOT_HEIGHT));
        UIFactory.Place(row, new Vector2(1, 1), Vector2.Zero, row.sizeDelta);
        row.sceneObject.AddComponent<ResourceHudLayout>();
        system.woodPlaceholderUI = Slot(ResourceUI.LOG_GO_NAME, row, system, UIIcon.WoodLog, Palette.wood, 0);
        system.stonePlaceholderUI = Slot(ResourceUI.STONE_GO_NAME, row, system, UIIcon.Stone, Palette.rock, 1);
        system.coinPlaceholderUI = Slot(ResourceUI.COIN_GO_NAME, row, system, UIIcon.Coin, Palette.coin, 2);
        return system;
    }

    /// <summary>A rounded pill with the resource's icon, its count and a green "+" at its right end.</summary>
    static SceneObject Slot(string name, Transform row, ResourceSystem system, UIIcon icon, Color tint, int index)
    {
        var slot = UIFactory.CreateRect(name, row, new Vector2(SLOT_WIDTH, SLOT_HEIGHT));
        UIFactory.Place(slot, new Vector2(0, 0.5f), new Vector2(index * (SLOT_WIDTH + SLOT_GAP), 0), slot.sizeDelta);
        var pill = UIFactory.CreatePanel("Panel", slot, new Color(1, 1, 1, 0.9f), new Vector2(SLOT_WIDTH - PILL_INSET_LEFT - PILL_INSET_RIGHT, SLOT_HEIGHT - 8));
        UIFactory.Place(pill.rectTransform!, new Vector2(0, 0.5f), new Vector2(PILL_INSET_LEFT, 0), pill.rectTransform!.sizeDelta);
        pill.raycastTarget = false;

        var image = UIFactory.CreateImage("Icon", slot, icon, new Vector2(ICON, ICON));
        UIFactory.Place(image.rectTransform!, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ICON, ICON));
        image.raycastTarget = false;

        float countWidth = SLOT_WIDTH - ICON - ADD_BUTTON;
        var count = UIFactory.CreateLabel("Count", slot, "0", 46, TextAnchor.MiddleCenter, Palette.text, new Vector2(countWidth, SLOT_HEIGHT));
        UIFactory.Place(count.rectTransform!, new Vector2(0, 0.5f), new Vector2(ICON, 0), new Vector2(countWidth, SLOT_HEIGHT));
        count.fontStyle = FontStyle.Bold;
        count.horizontalOverflow = HorizontalWrapMode.Overflow;

        var add = UIFactory.CreateIconButton("AddButton", slot, UIIcon.Plus, Palette.grassDark, ADD_BUTTON);
        UIFactory.Place((RectTransform)add.transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ADD_BUTTON, ADD_BUTTON));

        var ui = slot.sceneObject.AddComponent<ResourceUI>();
        ui.log_sprite = UISprites.Get(UIIcon.WoodLog);
        ui.stone_sprite = UISprites.Get(UIIcon.Stone);
        ui.coin_sprite = UISprites.Get(UIIcon.Coin);
        ui.resource_image = image;
        ui.add_button = add;
        add.onClick.AddListener(ui.ShowGetMore);

        Sparkles(name, system.transform, tint);
        return slot.sceneObject;
    }

    /// <summary>A slot's sparkles: a small burst of glints, kept at the slot's world point (and following the camera) by the resource system.</summary>
    static void Sparkles(string name, Transform parent, Color tint)
    {
        var o = Effects.Burst(name + ResourceSystem.SPARKLES_SUFFIX, parent, [Palette.coin, Palette.Lighter(tint, 0.2f)], 12, 1.8f, 1f, 0f, 0.6f);
        o.GetComponent<ParticleSystem>()!.main.simulationSpace = ParticleSystemSimulationSpace.Local;
    }
}
