using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Physics;
using Engine.UI;
using SKIN = Game.Skin.CHARACTER_SKIN;

namespace Game;

/// <summary>
/// The start screen's friends: nine characters on pedestals in a gentle arc, each in a gift (the
/// last four behind a padlock with a video badge), a hint hand by the middle gift, the line
/// "Choose your friend!" and the controller's pink arrow. The camera carries the choice.
/// </summary>
public static class ChoiceScreenContent
{
    public const string TEXT = "Choose your friend!";
    public const string TEXT_NAME = "ChooseText", ROW = "Friends", ARROW = "HighlightArrow", SPARKLE = "SelectionSparkle";
    public const float SPACING = 1.4f;
    /// <summary>Half a gift's width with a little room, kept in view beyond the row's end centres.</summary>
    const float GIFT_HALF_WIDTH = 0.9f;
    /// <summary>The friends stand a little smaller than in town, so the tallest ears stay inside a closed gift.</summary>
    public const float CHARACTER_SCALE = 0.9f;
    /// <summary>The row, left to right; the last four are a video away.</summary>
    public static readonly SKIN[] order = { SKIN.DARK, SKIN.GINGER, SKIN.BLUE, SKIN.GIRL, SKIN.BOY, SKIN.MOONPUFF, SKIN.BRISKO, SKIN.TANSEL, SKIN.ROBOT };
    public const int FIRST_AD_LOCKED = 5;
    /// <summary>The friend whose gift the hint hand points at.</summary>
    public const int HINT_AT = 4;

    public static readonly Vector3 cameraPosition = new(0, 6.4f, -15.6f);
    public static readonly Vector3 cameraTarget = new(0, 1.0f, -1.9f);

    public static void Build(GameplaySceneKit kit)
    {
        var cam = kit.camera.transform;
        cam.position = cameraPosition;
        cam.LookAt(cameraTarget);

        // Narrow windows widen the view so the end gifts stay whole and in reach.
        var forward = Vector3.Normalize(cameraTarget - cameraPosition);
        var end = Place(order.Length - 1);
        var fit = kit.camera.sceneObject.AddComponent<KeepWidthInView>();
        fit.minFieldOfView = kit.camera.fieldOfView;
        fit.halfWidthTangent = (end.X + GIFT_HALF_WIDTH) / Vector3.Dot(end - cameraPosition, forward);

        var row = new SceneObject(ROW);
        var characters = new List<Transform>();
        for (int i = 0; i < order.Length; i++)
            characters.Add(Friend(row.transform, order[i], i, i >= FIRST_AD_LOCKED, i == HINT_AT).transform);

        var selection = kit.camera.sceneObject.AddComponent<CharacterSelection>();
        selection.m_characters = characters;
        selection.m_arrow = Arrow();
        selection.m_selectionParticle = Sparkle();
        selection.m_text = Text();
    }

    /// <summary>Where friend <paramref name="i"/> stands: a gentle arc, the ends a little further back.</summary>
    public static Vector3 Place(int i)
    {
        float x = (i - (order.Length - 1) / 2f) * SPACING;
        return new Vector3(x, 0, -2.6f + 0.05f * x * x);
    }

    static SceneObject Friend(Transform row, SKIN skin, int i, bool adLocked, bool hint)
    {
        var friend = new SceneObject("Friend " + skin);
        friend.transform.SetParent(row, false);
        friend.transform.localPosition = Place(i);
        // Each faces the camera.
        var toCamera = cameraPosition - friend.transform.position;
        friend.transform.rotation = Mathx.Euler(0, MathF.Atan2(toCamera.X, toCamera.Z) * 180f / MathF.PI, 0);

        var look = PlayerSkinContent.looks.First(l => l.skin == skin);
        var (plain, gold) = GiftContent.Pedestals(Palette.Lighter(look.body, 0.55f));
        var pedestal = new SceneObject("Pedestal");
        pedestal.transform.SetParent(friend.transform, false);
        var column = pedestal.AddComponent<MeshFilter>();
        column.sharedMesh = plain;
        pedestal.AddComponent<MeshRenderer>().sharedMaterial = Props.LitMaterial;

        var stand = new SceneObject("Stand");
        stand.transform.SetParent(friend.transform, false);
        stand.transform.localPosition = new Vector3(0, GiftContent.PEDESTAL_HEIGHT, 0);
        // The model looks along its +z, toward the camera like the friend.
        DisplayModels.Character(skin, stand.transform, Vector3.Zero, 0f).transform.localScale = new Vector3(CHARACTER_SCALE);
        var gift = GiftContent.Gift(stand.transform);

        var collider = friend.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.2f, 1.9f, 1.2f);
        collider.center = new Vector3(0, 0.95f, 0);

        var lockUi = friend.AddComponent<CharLockUI>();
        lockUi.locked_with_ad = adLocked;
        lockUi.collum = column;
        lockUi.unlocked_collum = gold;
        lockUi.click_effect = Resources.Load<SceneObject>(CustomisationEffects.TAP);
        lockUi.konfeti_effect = Resources.Load<SceneObject>(CustomisationEffects.CONFETTI);
        lockUi.shine_effect = Resources.Load<SceneObject>(CustomisationEffects.SHINE);
        lockUi.lock_disapear_effect = Resources.Load<SceneObject>(CustomisationEffects.LOCK_POP);
        if (adLocked)
        {
            var (padlock, animator) = GiftContent.Padlock(stand.transform, new Vector3(0, 0.72f, GiftContent.WIDTH / 2 + 0.1f));
            padlock.transform.localRotation = Mathx.Euler(0, 180, 0);
            lockUi.lock_object = padlock;
            lockUi.ad_lock_animator = animator;
        }
        if (hint) lockUi.tutorial = GiftContent.Hint(friend.transform, new Vector3(0.55f, 0.75f, 0.75f));

        var selectable = friend.AddComponent<CharSelectable>();
        selectable.gift_animator = gift;
        selectable.char_lock = lockUi;
        return friend;
    }

    static SceneObject Arrow()
    {
        var arrow = Props.Part(ARROW, MeshGenerator.Cone(0.22f, 0.4f, 16), Palette.pink, Vector3.Zero, rotation: Mathx.Euler(180, 0, 0), variation: 0.02f);
        arrow.SetActive(false);
        return arrow;
    }

    static SceneObject Sparkle()
    {
        var template = Resources.Load<SceneObject>(CustomisationEffects.PICK)!;
        var sparkle = EngineObject.Instantiate(template);
        sparkle.name = SPARKLE;
        // It stays in the scene: shown again at each pick, it plays once more.
        var lifetime = sparkle.GetComponent<EffectLifetime>();
        if (lifetime != null) EngineObject.DestroyImmediate(lifetime);
        sparkle.SetActive(false);
        return sparkle;
    }

    static SceneObject? Text()
    {
        var canvas = SceneObject.Find(StartScreenScene.CANVAS_NAME);
        if (canvas == null) return null;
        var label = UIFactory.CreateLabel(TEXT_NAME, canvas.transform, "<b>" + TEXT + "</b>", 64, TextAnchor.MiddleCenter, Color.white, new Vector2(1200, 100));
        label.outlineWidth = 5f;
        label.outlineColor = Palette.pink;
        UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1200, 100));
        return label.sceneObject;
    }
}
