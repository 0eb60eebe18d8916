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
    public const float SLOT_WIDTH = 230, SLOT_HEIGHT = 100, SLOT_GAP = 18;
    public const float ADD_BUTTON = 96;

    /// <summary>The three slots in the HUD canvas <paramref name="root"/>, and the resource system beside the canvas.</summary>
    public static ResourceSystem Build(Transform root)
    {
        var system = new SceneObject(SYSTEM_NAME).AddComponent<ResourceSystem>();
        system.woodSprite = UISprites.Get(UIIcon.WoodLog);
        system.stoneSprite = UISprites.Get(UIIcon.Stone);
        system.coinSprite = UISprites.Get(UIIcon.Coin);
        // Right to left from the HUD toggle: coins, stone, wood.
        float right = -HudContent.MARGIN - HudContent.CORNER_BUTTON - SLOT_GAP - 12;
        float centreY = -HudContent.MARGIN - (HudContent.CORNER_BUTTON - SLOT_HEIGHT) / 2;
        system.coinPlaceholderUI = Slot(ResourceUI.COIN_GO_NAME, root, system, UIIcon.Coin, Palette.coin, right, centreY);
        system.stonePlaceholderUI = Slot(ResourceUI.STONE_GO_NAME, root, system, UIIcon.Stone, Palette.rock, right - (SLOT_WIDTH + SLOT_GAP), centreY);
        system.woodPlaceholderUI = Slot(ResourceUI.LOG_GO_NAME, root, system, UIIcon.WoodLog, Palette.wood, right - 2 * (SLOT_WIDTH + SLOT_GAP), centreY);
        return system;
    }

    /// <summary>A rounded pill with the resource's icon, its count and a green "+" at its right end.</summary>
    static SceneObject Slot(string name, Transform root, ResourceSystem system, UIIcon icon, Color tint, float right, float top)
    {
        var slot = UIFactory.CreateRect(name, root, new Vector2(SLOT_WIDTH, SLOT_HEIGHT));
        UIFactory.Place(slot, new Vector2(1, 1), new Vector2(right, top), slot.sizeDelta);
        var pill = UIFactory.CreatePanel("Panel", slot, new Color(1, 1, 1, 0.9f), slot.sizeDelta);
        UIFactory.Fill(pill.rectTransform!);
        pill.raycastTarget = false;

        var image = UIFactory.CreateImage("Icon", slot, icon, new Vector2(84, 84));
        UIFactory.Place(image.rectTransform!, new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(92, 92));
        image.raycastTarget = false;

        var count = UIFactory.CreateLabel("Count", slot, "0", 50, TextAnchor.MiddleCenter, Palette.text, new Vector2(110, SLOT_HEIGHT));
        UIFactory.Place(count.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-6, 0), new Vector2(110, SLOT_HEIGHT));
        count.fontStyle = FontStyle.Bold;
        count.horizontalOverflow = HorizontalWrapMode.Overflow;

        var add = UIFactory.CreateIconButton("AddButton", slot, UIIcon.Plus, Palette.grassDark, ADD_BUTTON);
        UIFactory.Place((RectTransform)add.transform, new Vector2(1, 0.5f), new Vector2(ADD_BUTTON / 2 - 30, 0), new Vector2(ADD_BUTTON, ADD_BUTTON));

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
