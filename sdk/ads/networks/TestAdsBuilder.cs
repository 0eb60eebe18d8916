using System.Numerics;
using Engine;
using Engine.UI;

namespace VexaWORKS;

/// <summary>
/// The test network's overlay on the persistent SDK root and its test card: a full-window canvas over
/// the root's "AdOverlay", a cream card with the keyword in large bold type and the ad type below it,
/// and two large buttons, "Completed" and "Not completed".
/// </summary>
public static class TestAdsBuilder
{
    public const string TEMPLATE_TEST_AD = "Vexaworks/TestAd";
    public const string CARD_NAME = "TestAd";
    /// <summary>Over the root's "AdOverlay" (1000).</summary>
    public const int SORTING_ORDER = 1001;
    public const string COMPLETED_BUTTON = "Completed";
    public const string NOT_COMPLETED_BUTTON = "NotCompleted";

    public static readonly Color CARD_COLOUR = Palette.wall;
    public static readonly Color COMPLETED_COLOUR = Palette.grassDark;
    public static readonly Color NOT_COMPLETED_COLOUR = Palette.roofRed;

    static readonly Vector2 CardSize = new(1320, 780);
    static readonly Vector2 ButtonSize = new(560, 160);

    public static void RegisterTemplates() => Resources.Register(TEMPLATE_TEST_AD, BuildCard);

    /// <summary>The overlay component on <paramref name="root"/> (the persistent SDK root).</summary>
    public static TestAdsController Build(SceneObject root)
    {
        RegisterTemplates();
        var controller = root.AddComponent<TestAdsController>();
        controller.testAdTemplate = Resources.Load(TEMPLATE_TEST_AD);
        return controller;
    }

    static SceneObject BuildCard()
    {
        var canvas = UIFactory.CreateCanvas(CARD_NAME, SORTING_ORDER);
        var root = (RectTransform)canvas.transform;
        // The whole window takes the taps, so nothing under the card reacts while it is up.
        var blocker = UIFactory.Fill(UIFactory.CreateRect("Blocker", root)).sceneObject.AddComponent<Image>();
        blocker.color = Color.clear;

        var card = UIFactory.CreatePanel("Card", root, CARD_COLOUR, CardSize);
        var caption = UIFactory.CreateLabel("Caption", card.transform, "Test ad", 40, TextAnchor.MiddleCenter, Palette.Lighter(Palette.text, 0.35f), new Vector2(1200, 64));
        UIFactory.Place(caption.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1200, 64));
        var location = UIFactory.CreateLabel("AdLocationName", card.transform, "", 110, TextAnchor.MiddleCenter, Palette.text, new Vector2(1240, 170));
        location.fontStyle = FontStyle.Bold;
        location.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIFactory.Place(location.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(1240, 170));
        var type = UIFactory.CreateLabel("AdTypeName", card.transform, "", 64, TextAnchor.MiddleCenter, Palette.roofBlue, new Vector2(1200, 100));
        UIFactory.Place(type.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(1200, 100));

        var references = canvas.sceneObject.AddComponent<TestAdsReferences>();
        references.textAdLocationName = location;
        references.textAdTypeName = type;

        var completed = CloseButton(COMPLETED_BUTTON, card.transform, "Completed", COMPLETED_COLOUR, UIIcon.Star, -310);
        completed.onClick.AddListener(completed.sceneObject.AddComponent<TestAdsEvents>().CloseCompleted);
        var notCompleted = CloseButton(NOT_COMPLETED_BUTTON, card.transform, "Not completed", NOT_COMPLETED_COLOUR, UIIcon.Close, 310);
        notCompleted.onClick.AddListener(notCompleted.sceneObject.AddComponent<TestAdsEvents>().CloseNotCompleted);
        return canvas.sceneObject;
    }

    static Button CloseButton(string name, Transform card, string text, Color colour, UIIcon icon, float x)
    {
        var button = UIFactory.CreateButton(name, card, text, colour, icon, ButtonSize);
        UIFactory.Place((RectTransform)button.transform, new Vector2(0.5f, 0), new Vector2(x, 80), ButtonSize);
        return button;
    }
}
