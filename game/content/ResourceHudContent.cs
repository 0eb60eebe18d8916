using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The resource slots of the HUD (wood, stone and coins, top right, left of the HUD toggle: icon,
/// count and get-more "+" button each), the resource system that owns them with its sparkles, and
/// the rewarded pop-up's window "UI/LivesPopUp".
/// </summary>
public static class ResourceHudContent
{
    public const string SYSTEM_NAME = "ResourceSystem";
    public const float SLOT_WIDTH = 230, SLOT_HEIGHT = 100, SLOT_GAP = 18;
    public const float ADD_BUTTON = 96;

    public static void Register() => Resources.Register(LivesPopUp.TEMPLATE, BuildPopUp);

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
        var o = Effects.Burst(name + ResourceSystem.SPARKLES_SUFFIX, parent, [Palette.white, Palette.Lighter(tint, 0.3f)], 10, 1.6f, 0.65f, 0f, 0.6f);
        o.GetComponent<ParticleSystem>()!.main.simulationSpace = ParticleSystemSimulationSpace.Local;
    }

    // ---- the rewarded pop-up ----

    public const string POP_UP_WINDOW = "Window";
    /// <summary>Where the window waits when it is not centred: low on the screen, clear of the player.</summary>
    public static readonly Vector2 popUpRestPosition = new(0, -150);

    /// <summary>
    /// A dimmed screen holding the window card: title, message, the resource's icon and amount, a green
    /// accept button with a video badge and a red decline button. It pops in with a small overshoot;
    /// "PopOff" pops it out and removes it.
    /// </summary>
    static SceneObject BuildPopUp()
    {
        var o = new SceneObject("LivesPopUp", typeof(RectTransform));
        var root = UIFactory.Fill((RectTransform)o.transform);
        var dim = o.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.5f);

        var card = UIFactory.CreatePanel(POP_UP_WINDOW, root, Palette.wall, new Vector2(880, 580));
        var window = card.rectTransform!;
        window.anchoredPosition = popUpRestPosition;

        var title = UIFactory.CreateLabel("Title", window, "", 64, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 90));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(800, 90));
        title.fontStyle = FontStyle.Bold;
        var message = UIFactory.CreateLabel("Message", window, "", 48, TextAnchor.MiddleCenter, Palette.text, new Vector2(800, 130));
        UIFactory.Place(message.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(800, 130));
        message.fontStyle = FontStyle.Bold;
        message.horizontalOverflow = HorizontalWrapMode.Wrap;

        var reward = UIFactory.CreateRect("Reward", window, new Vector2(360, 130));
        UIFactory.Place(reward, new Vector2(0.5f, 0.5f), new Vector2(0, -20), reward.sizeDelta);
        var badge = UIFactory.CreatePanel("Badge", reward, Palette.Lighter(Palette.coin, 0.6f), reward.sizeDelta);
        UIFactory.Fill(badge.rectTransform!);
        var icon = UIFactory.CreateImage("Icon", reward, UIIcon.WoodLog, new Vector2(110, 110));
        UIFactory.Place(icon.rectTransform!, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 110));
        var amount = UIFactory.CreateLabel("Amount", reward, "0", 72, TextAnchor.MiddleCenter, Palette.text, new Vector2(190, 120));
        UIFactory.Place(amount.rectTransform!, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(190, 120));
        amount.fontStyle = FontStyle.Bold;

        var accept = UIFactory.CreateButton("AcceptButton", window, "", Palette.grassDark, null, new Vector2(300, 130));
        UIFactory.Place((RectTransform)accept.transform, new Vector2(0.5f, 0), new Vector2(170, 40), new Vector2(300, 130));
        var play = UIFactory.CreateImage("Video", accept.transform.Find("Face")!, UIIcon.Play, new Vector2(80, 80));
        play.raycastTarget = false;
        var camera = UIFactory.CreateImage("VideoBadge", accept.transform, UIIcon.Circle, new Vector2(64, 64), Palette.roofRed);
        UIFactory.Place(camera.rectTransform!, new Vector2(1, 1), new Vector2(18, 18), new Vector2(64, 64));
        camera.raycastTarget = false;
        var camIcon = UIFactory.CreateImage("Icon", camera.rectTransform!, UIIcon.Camera, new Vector2(40, 40));
        camIcon.raycastTarget = false;

        var decline = UIFactory.CreateButton("DeclineButton", window, "", Palette.roofRed, null, new Vector2(300, 130));
        UIFactory.Place((RectTransform)decline.transform, new Vector2(0.5f, 0), new Vector2(-170, 40), new Vector2(300, 130));
        var close = UIFactory.CreateImage("Close", decline.transform.Find("Face")!, UIIcon.Close, new Vector2(76, 76));
        close.raycastTarget = false;

        var popUp = o.AddComponent<LivesPopUp>();
        popUp.m_acceptButton = accept;
        popUp.m_declineButton = decline;
        popUp.title_text = title;
        popUp.message_text = message;
        popUp.add_count_text = amount;
        popUp.resource_image = icon;
        popUp.live_sprite = UISprites.Get(UIIcon.Heart);
        popUp.stone_sprite = UISprites.Get(UIIcon.Stone);
        popUp.wood_sprite = UISprites.Get(UIIcon.WoodLog);
        popUp.coin_sprite = UISprites.Get(UIIcon.Coin);

        o.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.RewardPopUp(POP_UP_WINDOW, LivesPopUp.POP_OFF_TRIGGER, nameof(LivesPopUp.DestroyPopUp));
        window.localScale = Vector3.Zero;
        return o;
    }
}
