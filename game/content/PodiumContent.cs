using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The podium scene (12): a stage of eleven steps, 1.5 apart and 0.4 higher each along +x, seen
/// through a perspective camera from z −16; the tennis opponents and the race drivers standing on the
/// steps above the player's, gold cups on the top three, the versus card with the two heads, the finish
/// card, the reward pop-up offering the next match, confetti and the resource counters.
/// </summary>
public static class PodiumContent
{
    public const int STEPS = 11;
    public const float STEP_SPACING = 1.5f, STEP_RISE = 0.4f, FIRST_X = -6f;
    public const float FIELD_OF_VIEW = 35f;
    public const string PODIUM_NAME = "Podium", CAMERA_NAME = "PodiumCamera";
    public const string VERSUS_CANVAS = "VersusCanvas", FINISH_CANVAS = "FinishCanvas", CONTINUE_BUTTON = "ContinueButton", REWARD_POPUP = "RewardPopUp";
    public const string KONFETI_TEMPLATE = "Effects/Konfeti";
    /// <summary>Where the versus card's plane stands before its camera.</summary>
    public const float VERSUS_PLANE = 3f;

    /// <summary>The race's bots, who also stand on the box game's and the runner's ladders.</summary>
    public static readonly (string name, Skin.CHARACTER_SKIN look, Color helmet)[] drivers =
    {
        ("Zip", Skin.CHARACTER_SKIN.ROBOT, Palette.roofRed),
        ("Dot", Skin.CHARACTER_SKIN.TANSEL, Palette.roofBlue),
        ("Pax", Skin.CHARACTER_SKIN.BOY, Palette.coin),
        ("Nova", Skin.CHARACTER_SKIN.MOONPUFF, Palette.leavesLight),
        ("Rolo", Skin.CHARACTER_SKIN.GINGER, Palette.lilac),
    };

    /// <summary>Confetti in the accent colours.</summary>
    public static readonly Color[] confettiColours = { Palette.pink, Palette.coin, Palette.lilac, Palette.roofBlue, Palette.leavesLight };

    public static void Register()
    {
        ContentRegistry.AddTemplate(KONFETI_TEMPLATE, () => Effects.Burst("Konfeti", null, confettiColours, 90, 6f, 0.9f, gravity: 0.6f, lifetime: 2.2f, playOnAwake: true));
        ContentRegistry.ReplaceScene(SceneList.SCENE_INDEX.PODIUM, Build);
    }

    /// <summary>Where step <paramref name="i"/>'s top is.</summary>
    public static Vector3 StepTop(int i) => new(FIRST_X + i * STEP_SPACING, STEP_RISE * (i + 1), 0);

    static void Build(GameplaySceneKit kit)
    {
        // The follow rig has no work here: the podium has its own camera.
        var rig = kit.rig;
        if (rig != null) rig.sceneObject.SetActive(false);
        var camera = new SceneObject(CAMERA_NAME) { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = FIELD_OF_VIEW;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 80f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camera.sceneObject.AddComponent<Engine.Audio.AudioListener>();
        camera.transform.position = new Vector3(0, 1.4f, PodiumScene.CAMERA_Z_POS);

        Stage();
        var podium = new SceneObject(PODIUM_NAME).AddComponent<PodiumScene>();
        podium.m_cameraTransform = camera.transform;
        podium.m_jumpUpCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 0));
        podium.m_cameraMoveCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Steps(podium);
        podium.m_opponentsTennisPlaceholder = Group("TennisOpponents", podium.m_opponentsTennis, TennisContent.opponents.Take(5).Select(o => (o.name, Opponent: (Func<SceneObject>)(() => TennisContent.OpponentModel(o)))));
        podium.m_opponentsRacePlaceholder = Group("RaceOpponents", podium.m_opponentsRace, drivers.Select(d => (d.name, Opponent: (Func<SceneObject>)(() => Driver(d.name, d.look, d.helmet)))));
        podium.m_konfeti = Resources.Load<SceneObject>(KONFETI_TEMPLATE);

        var hud = UIFactory.CreateCanvas("PodiumHUD", HudContent.CANVAS_ORDER);
        ResourceHudContent.Build(hud.transform);
        VersusCard(podium, camera);
        FinishCard(podium, hud.transform);
        RewardPopUp(hud.transform);
    }

    static void Stage()
    {
        var s = new StaticBatch(60f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(40, 0.4f, 14), 0.2f, 2), Palette.Lighter(Palette.lilac, 0.35f), new Vector3(0, -0.2f, 2), variation: 0.02f);
        // The hall floor reaches past the camera, which moves back from the finish card.
        s.Add(MeshGenerator.Box(new Vector3(60, 0.2f, 40)), Palette.Lighter(Palette.roofBlue, 0.25f), new Vector3(0, -0.5f, -15), variation: 0.03f);
        s.Add(MeshGenerator.RoundedBox(new Vector3(40, 14, 0.4f), 0.2f, 2), Palette.Lighter(Palette.roofBlue, 0.45f), new Vector3(0, 7, 6), variation: 0.02f);
        // Bunting over the ladder and garland lights along the back.
        for (int i = 0; i < 26; i++)
        {
            float x = -19 + i * 1.5f;
            s.Add(MeshGenerator.Cone(0.35f, 0.7f, 3), confettiColours[i % confettiColours.Length], new Vector3(x, 7.2f - 0.3f * MathF.Sin(i * 0.7f), 5.6f), rotation: Mathx.Euler(180, 0, 0), variation: 0f);
            s.Add(MeshGenerator.Sphere(0.14f, 8, 6), confettiColours[(i + 2) % confettiColours.Length], new Vector3(x + 0.75f, 5.6f + 0.2f * MathF.Sin(i), 5.7f), variation: 0f, material: Props.GlowMaterial);
        }
        s.Build("Stage");
    }

    static void Steps(PodiumScene podium)
    {
        var positions = new Transform[STEPS];
        var places = new SceneObject[STEPS];
        var trophies = new SceneObject("Trophies");
        for (int i = 0; i < STEPS; i++)
        {
            var top = StepTop(i);
            var colour = confettiColours[i % confettiColours.Length];
            places[i] = new ModelBuilder()
                .Add(MeshGenerator.RoundedBox(new Vector3(1.4f, top.Y, 1.6f), 0.08f, 2), colour, new Vector3(0, top.Y / 2, 0), variation: 0.02f)
                .Add(MeshGenerator.RoundedBox(new Vector3(1.46f, 0.08f, 1.66f), 0.04f, 1), Palette.white, new Vector3(0, top.Y - 0.04f, 0), variation: 0f)
                .Build("Step" + i, null, new Vector3(top.X, 0, 0));
            var marker = new SceneObject("Place" + i);
            marker.transform.position = top;
            positions[i] = marker.transform;
        }
        // Gold cups before the three top steps of the six-step ladder.
        for (int i = PodiumScene.TOTAL_RACE_LEVELS - 3; i < PodiumScene.TOTAL_RACE_LEVELS; i++)
        {
            var top = StepTop(i);
            float size = i == PodiumScene.TOTAL_RACE_LEVELS - 1 ? 1.3f : 1f;
            new ModelBuilder()
                .Add(MeshGenerator.Cylinder(0.12f * size, 0.06f, 14), Palette.Darker(Palette.coin, 0.2f), new Vector3(0, 0.03f, 0), variation: 0f)
                .Add(MeshGenerator.Cylinder(0.04f * size, 0.14f * size, 10), Palette.coin, new Vector3(0, 0.1f * size, 0), variation: 0f)
                .Add(MeshGenerator.Sphere(0.14f * size, 14, 10), Palette.coin, new Vector3(0, 0.26f * size, 0), scale: new Vector3(1, 0.9f, 1), variation: 0f)
                .Add(PlayerSkinContent.Torus(0.07f * size, 0.018f, 12, 6), Palette.coin, new Vector3(0.15f * size, 0.28f * size, 0), rotation: Mathx.Euler(90, 0, 0), variation: 0f)
                .Add(PlayerSkinContent.Torus(0.07f * size, 0.018f, 12, 6), Palette.coin, new Vector3(-0.15f * size, 0.28f * size, 0), rotation: Mathx.Euler(90, 0, 0), variation: 0f)
                .Build("Cup" + i, trophies.transform, new Vector3(top.X + 0.45f, top.Y, -0.6f));
        }
        podium.podiumPositions = positions;
        podium.podiumPlaces = places;
        podium.trophies_cont = trophies;
    }

    /// <summary>A group of opponents standing on steps 1 … n, facing the camera.</summary>
    static SceneObject Group(string name, List<Opponent> list, IEnumerable<(string name, Func<SceneObject> build)> members)
    {
        var group = new SceneObject(name);
        int i = 0;
        foreach (var (_, build) in members)
        {
            var model = build();
            model.transform.SetParent(group.transform, false);
            model.transform.position = StepTop(i + 1);
            model.transform.rotation = Mathx.Euler(0, 180, 0);
            list.Add(model.GetComponent<Opponent>()!);
            i++;
        }
        return group;
    }

    /// <summary>A race bot for the podium: a figure in a helmet.</summary>
    static SceneObject Driver(string name, Skin.CHARACTER_SKIN skin, Color helmet)
    {
        var look = PlayerSkinContent.looks.First(l => l.skin == skin);
        var figure = PlayerSkinContent.BuildFigure(look, name);
        var head = figure.transform.Find(HumanoidRig.Head)!;
        PlayerSkinContent.Part("Helmet", MeshGenerator.Sphere(0.37f, 18, 10), helmet, new Vector3(0, 0.24f, 0), head, new Vector3(1, 0.8f, 1));
        PlayerSkinContent.Part("Visor", MeshGenerator.RoundedBox(new Vector3(0.4f, 0.08f, 0.06f), 0.03f, 1), Palette.text, new Vector3(0, 0.2f, 0.33f), head, variation: 0f);
        var opponent = figure.AddComponent<Opponent>();
        opponent.opponentName = name;
        opponent.m_headTransform = head;
        return figure;
    }

    /// <summary>
    /// The versus card: a camera canvas close before the podium camera, so the 3D heads under its two
    /// anchors stand in the world before the steps; "VS" between them, the opponent's name below.
    /// The anchors turn and place the copies so that they stand upright, facing the camera.
    /// </summary>
    static void VersusCard(PodiumScene podium, Camera camera)
    {
        var canvas = UIFactory.CreateCanvas(VERSUS_CANVAS, 5);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = VERSUS_PLANE;
        var root = canvas.transform;
        // The card's paint stays clear of the heads: the canvas is drawn over what its camera sees.
        var ribbon = UIFactory.CreatePanel("Ribbon", root, new Color(Palette.pink.r, Palette.pink.g, Palette.pink.b, 0.85f), new Vector2(1920, 150));
        UIFactory.Place(ribbon.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(2200, 150));
        ribbon.raycastTarget = false;
        var burst = UIFactory.CreateImage("Burst", root, UIIcon.Star, new Vector2(420, 420));
        UIFactory.Place(burst.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 420));
        burst.raycastTarget = false;
        var vs = UIFactory.CreateLabel("VS", root, "<b>VS</b>", 170, TextAnchor.MiddleCenter, Palette.white, new Vector2(500, 300));
        vs.outlineWidth = 10;
        vs.outlineColor = Palette.Darker(Palette.roofRed, 0.1f);
        UIFactory.Place(vs.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(500, 300));
        var name = UIFactory.CreateLabel("OpponentName", root, "", 96, TextAnchor.MiddleCenter, Palette.white, new Vector2(700, 140));
        name.fontStyle = FontStyle.Bold;
        name.outlineWidth = 6;
        name.outlineColor = Palette.Darker(Palette.pink, 0.35f);
        UIFactory.Place(name.rectTransform!, new Vector2(0.5f, 0), new Vector2(560, 45), new Vector2(700, 140));
        podium.m_leftSide = Anchor("LeftSide", root, new Vector2(-560, -330), new Vector3(150, 115, -165), new Vector3(-20, 183, -98), 160);
        podium.m_rightSide = Anchor("RightSide", root, new Vector2(560, -330), new Vector3(172, -83, -161), new Vector3(19.8f, 177, 260), 200);
        podium.m_opponentName = name;
        podium.m_canvas = canvas.sceneObject;
        canvas.sceneObject.SetActive(false);
    }

    /// <summary>
    /// An anchor whose child, placed at <paramref name="childPosition"/> with <paramref name="childEuler"/>,
    /// ends up standing upright at <paramref name="feet"/> on the card (canvas units from its centre),
    /// turned <paramref name="yaw"/> about the vertical.
    /// </summary>
    static Transform Anchor(string name, Transform canvas, Vector2 feet, Vector3 childPosition, Vector3 childEuler, float yaw)
    {
        var anchor = new SceneObject(name).transform;
        anchor.SetParent(canvas, false);
        var rotation = Mathx.Euler(0, yaw, 0) * Quaternion.Inverse(Mathx.Euler(childEuler));
        anchor.localRotation = rotation;
        anchor.localPosition = new Vector3(feet.X, feet.Y, 0) - Vector3.Transform(childPosition, rotation);
        return anchor;
    }

    /// <summary>The finish card: "You finished", the placing, the coins and a big green continue button; its pop-in starts the camera's move back.</summary>
    static void FinishCard(PodiumScene podium, Transform parent)
    {
        var screen = UIFactory.Fill(UIFactory.CreateRect(FINISH_CANVAS, parent));
        var card = UIFactory.CreatePanel("FinishCard", screen, Palette.wall, new Vector2(760, 620));
        // Left of the middle: the player stands in the middle, the ladder goes up to the right.
        UIFactory.Place(card.rectTransform!, new Vector2(0, 0.5f), new Vector2(60, -20), new Vector2(760, 620));
        var title = UIFactory.CreateLabel("Title", card.transform, "<b>You finished</b>", 64, TextAnchor.MiddleCenter, Palette.text, new Vector2(700, 90));
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(700, 90));
        var placing = UIFactory.CreateLabel("Placing", card.transform, "", 150, TextAnchor.MiddleCenter, Palette.roofOrange, new Vector2(700, 170));
        placing.fontStyle = FontStyle.Bold;
        placing.outlineWidth = 6;
        placing.outlineColor = Palette.Darker(Palette.roofOrange, 0.35f);
        UIFactory.Place(placing.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -125), new Vector2(700, 170));
        var coin = UIFactory.CreateImage("Coin", card.transform, UIIcon.Coin, new Vector2(110, 110));
        UIFactory.Place(coin.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(-90, -60), new Vector2(110, 110));
        var money = UIFactory.CreateLabel("Money", card.transform, "", 88, TextAnchor.MiddleLeft, Palette.text, new Vector2(260, 120));
        money.fontStyle = FontStyle.Bold;
        UIFactory.Place(money.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(90, -60), new Vector2(260, 120));
        var go = UIFactory.CreateIconButton(CONTINUE_BUTTON, card.transform, UIIcon.Play, Palette.grassDark, 170);
        UIFactory.Place((RectTransform)go.transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(170, 170));

        var clip = UIAnimations.PopIn("PopIn", "FinishCard");
        clip.AddEvent(UIAnimations.POP_IN_TIME, nameof(AnimatorMethodCaller.Callback));
        var c = new AnimatorController("FinishCard");
        var state = c.layers[0].stateMachine.AddState("PopIn", clip);
        c.layers[0].stateMachine.defaultState = state;
        screen.sceneObject.AddComponent<Animator>().runtimeAnimatorController = c;
        screen.sceneObject.AddComponent<AnimatorMethodCaller>().m_event.AddListener(podium.ZoomOutCamera);

        podium.m_finishCanvas = screen.sceneObject;
        podium.m_placingText = placing;
        podium.m_moneyText = money;
        podium.m_ContinueButton = go;
        screen.sceneObject.SetActive(false);
    }

    /// <summary>The scene's own reward pop-up, waiting hidden: "You won!", "Play the next match?" and the coins of the step.</summary>
    static void RewardPopUp(Transform parent)
    {
        var popUp = EngineObject.Instantiate(Resources.Load<SceneObject>(LivesPopUp.TEMPLATE)!, parent);
        popUp.name = REWARD_POPUP;
        var p = popUp.GetComponent<LivesPopUp>()!;
        if (p.title_text != null) p.title_text.text = "You won!";
        if (p.message_text != null) p.message_text.text = "Play the next match?";
        p.SetResourceSprite(ResourceSystem.RESOURCE_TYPE.COIN, 0);
        popUp.SetActive(false);
    }
}
