using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// What the world input needs in every scene with a HUD, and the look of its pieces: the grid, the
/// selector, the walk cursor (a popping marker and a dotted line), the controller cursor, the stick on
/// handheld devices, the selection ring ("Circle") and the controller pop-up ("InteractionPopUp"). Also
/// the wiring of a pickable item, for the scenes' templates.
/// </summary>
public static class WorldInputContent
{
    public const string WORLD_GRID_NAME = "WorldGrid";
    public const string SELECTOR_NAME = "ObjectSelector";
    public const string WALK_CURSOR_NAME = "WalkCursor";
    public const string JOYSTICK_NAME = "JoystickManager";
    public const string ANALOG_NAME = "Analog";
    /// <summary>The selection ring's diameter, world units.</summary>
    public const float RING_SIZE = 1.5f;
    /// <summary>The stick's diameter on the 1920 × 1080 HUD.</summary>
    public const float STICK_SIZE = 260f;

    static readonly Color ringRim = Palette.pink;

    public static void Register()
    {
        Resources.Register(WalkCursor.RING_RESOURCE, BuildRing);
        Resources.Register(InteractableObject.POPUP_RESOURCE, BuildPopUp);
    }

    /// <summary>
    /// The world input of a scene with a HUD: the grid (not in tennis), the selector, the walk cursor,
    /// the controller cursor and, on handheld devices, the stick.
    /// </summary>
    public static void BuildSceneInput(ContentRegistry.SceneSpec spec, UISystem? hud)
    {
        if (spec.index != SceneList.SCENE_INDEX.TENNIS_MINIGAME) new SceneObject(WORLD_GRID_NAME).AddComponent<WorldGrid>();
        new SceneObject(SELECTOR_NAME).AddComponent<ObjectSelector>();
        BuildWalkCursor();
        if (hud == null) return;
        BuildJoystickCursor(hud);
        if (Application.isHandheld) BuildStick(hud);
    }

    // ---- the walk cursor ----

    public static WalkCursor BuildWalkCursor()
    {
        var root = new SceneObject(WALK_CURSOR_NAME);
        var cursor = root.AddComponent<WalkCursor>();

        var marker = new SceneObject("Marker");
        marker.transform.SetParent(root.transform, false);
        var pin = Props.Part("Pin", MeshGenerator.Sphere(0.16f, 14, 10), Palette.pink, new Vector3(0, 0.12f, 0), marker.transform);
        pin.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var drop = Props.Part("Drop", MeshGenerator.Cone(0.12f, 0.26f, 12), Palette.pink, new Vector3(0, -0.08f, 0), marker.transform, rotation: Mathx.Euler(180, 0, 0));
        drop.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var spot = Flat("Spot", marker.transform, 0.5f, SoftDisc(Palette.white, Palette.pink, 0.55f), new Vector3(0, -0.28f, 0));
        spot.name = "Spot";
        cursor.m_animatorPoint = PopAnimator(marker, "");
        marker.SetActive(false);

        var lineObject = new SceneObject("Line");
        lineObject.transform.SetParent(root.transform, false);
        var line = lineObject.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.22f;
        line.startColor = line.endColor = Color.white;
        var dots = new Material(Engine.Rendering.Shader.Transparent) { name = "WalkLine", mainTexture = DotTexture() };
        dots.color = Color.white;
        line.sharedMaterial = dots;
        cursor.m_lineRenderer = line;
        cursor.m_animatorLine = PopAnimator(lineObject, "");
        lineObject.SetActive(false);
        return cursor;
    }

    /// <summary>An animator that pops its object (at <paramref name="path"/>) in on "PopIn".</summary>
    static Animator PopAnimator(SceneObject target, string path)
    {
        var controller = new AnimatorController("WalkCursorPop");
        controller.AddParameter(WalkCursor.POP_IN_TRIGGER, AnimatorControllerParameterType.Trigger);
        var machine = controller.layers[0].stateMachine;
        var rest = machine.AddState("shown", UIAnimations.ScaleClip("shown", path, 0.1f, (0, 1), (1, 1)));
        var pop = machine.AddState("pop", UIAnimations.PopIn("pop", path));
        machine.defaultState = pop;
        UIAnimations.OnTrigger(controller, pop, WalkCursor.POP_IN_TRIGGER);
        UIAnimations.After(pop, rest);
        var animator = target.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    // ---- the ring and the pop-up ----

    static SceneObject BuildRing() => Flat(WalkCursor.RING_RESOURCE, null, RING_SIZE, SoftDisc(new Color(1, 1, 1, 0.45f), ringRim, 0.8f), Vector3.Zero);

    /// <summary>A flat square facing up with a transparent painted texture, no shadows.</summary>
    static SceneObject Flat(string name, Transform? parent, float size, Texture2D texture, Vector3 at)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Plane(size, size, 1);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Engine.Rendering.Shader.Transparent) { name = name, mainTexture = texture, color = Color.white };
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        return o;
    }

    /// <summary>A disc of <paramref name="fill"/> with a soft rim of <paramref name="rim"/> beyond <paramref name="rimStart"/> of the radius.</summary>
    static Texture2D SoftDisc(Color fill, Color rim, float rimStart)
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { wrapMode = TextureWrapMode.Clamp };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                Color colour;
                if (r > 1) colour = Color.clear;
                else if (r < rimStart) colour = fill;
                else
                {
                    float edge = Mathx.Clamp01((1 - r) / 0.08f);
                    colour = new Color(rim.r, rim.g, rim.b, rim.a * edge);
                }
                texture.SetPixel(x, y, colour);
            }
        texture.Apply();
        return texture;
    }

    /// <summary>One round white dot in a tile, repeated along the walk line.</summary>
    static Texture2D DotTexture()
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { wrapMode = TextureWrapMode.Repeat };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size * 0.3f);
                texture.SetPixel(x, y, new Color(1, 1, 1, Mathx.Clamp01((1 - r) * 4)));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>The controller pop-up: a round pink badge with a white hand, made under the HUD when a controller is in use.</summary>
    static SceneObject BuildPopUp()
    {
        var badge = UIFactory.CreateImage(InteractableObject.POPUP_RESOURCE, null!, UIIcon.Circle, new Vector2(110, 110), Palette.Darker(Palette.pink, 0.2f));
        badge.raycastTarget = false;
        var face = UIFactory.CreateImage("Face", badge.transform, UIIcon.Circle, new Vector2(96, 96), Palette.pink);
        face.raycastTarget = false;
        var hand = UIFactory.CreateImage("Icon", face.transform, UIIcon.Hand, new Vector2(60, 60), Color.white);
        hand.raycastTarget = false;
        return badge.sceneObject;
    }

    // ---- the controller cursor and the stick ----

    static void BuildJoystickCursor(UISystem hud)
    {
        var manager = new SceneObject(JOYSTICK_NAME).AddComponent<JoystickManager>();
        var cursor = UIFactory.CreateImage("JoystickCursor", hud.transform, UIIcon.Hand, new Vector2(96, 96), Color.white);
        cursor.raycastTarget = false;
        cursor.sceneObject.SetActive(false);
        manager.m_cursor = cursor.rectTransform;
        manager.m_raycaster = hud.m_Raycaster.Length > 0 ? hud.m_Raycaster[0] : null;
    }

    static void BuildStick(UISystem hud)
    {
        var stick = UIFactory.CreateRect(ANALOG_NAME, hud.transform, new Vector2(STICK_SIZE, STICK_SIZE));
        UIFactory.Place(stick, new Vector2(0, 0), new Vector2(HudContent.MARGIN + STICK_SIZE / 2 + 40, HudContent.MARGIN + STICK_SIZE / 2 + 40), stick.sizeDelta);
        stick.pivot = new Vector2(0.5f, 0.5f);
        var pad = stick.sceneObject.AddComponent<Image>();
        pad.sprite = UISprites.Get(UIIcon.Circle);
        pad.color = new Color(1, 1, 1, 0.35f);
        pad.raycastTarget = false;
        var knob = UIFactory.CreateImage("Knob", stick, UIIcon.Circle, new Vector2(STICK_SIZE * 0.45f, STICK_SIZE * 0.45f), Palette.roofBlue);
        knob.raycastTarget = false;
        var controller = new AnimatorController("Analog");
        controller.AddParameter(Analog.ANALOG_STATE_BOOL, AnimatorControllerParameterType.Bool);
        controller.layers[0].stateMachine.AddState("idle", UIAnimations.ScaleClip("idle", "", 0.1f, (0, 1), (1, 1)));
        stick.sceneObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        stick.sceneObject.AddComponent<Analog>();
    }

    // ---- items ----

    /// <summary>
    /// Makes <paramref name="root"/> a pickable item of <paramref name="kind"/>: on "Interactable", a
    /// rigid body and a sphere collider of <paramref name="radius"/>, an interactable whose use picks
    /// it up (ringed at its root), and the item.
    /// </summary>
    public static PickableItem WireItem(SceneObject root, PickableItem.ITEM_TYPE kind, PickableItem.ACTION_TYPE action, float radius, float interactionRadius = 1f)
    {
        root.layer = LayerMask.NameToLayer("Interactable");
        var body = root.AddComponent<RigidBody>();
        body.mass = 1f;
        var collider = root.AddComponent<SphereCollider>();
        collider.radius = radius;
        collider.center = new Vector3(0, radius, 0);
        var interactable = root.AddComponent<InteractableObject>();
        interactable.interactionRadius = interactionRadius;
        interactable.m_objectToHighlight = root.transform;
        var item = root.AddComponent<PickableItem>();
        item.itemType = kind;
        item.actionType = action;
        item.m_rigidbody = body;
        interactable.Action.AddListener(item.PickItem);
        return item;
    }
}
