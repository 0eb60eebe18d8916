using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The runner scene (22): the road in six looping pieces of toy town (lanes, verges, fences, trees,
/// little houses, cheering townsfolk), the runner with its coins and obstacles, the robot boss, a
/// perspective camera behind and above the player and the run's HUD. Every material is bent by the
/// curved world.
/// </summary>
public static class RunnerContent
{
    public const int PIECES = 6;
    /// <summary>Each piece's length: six of them make the 90-unit loop a recycled piece jumps.</summary>
    public const float PIECE_LENGTH = RunnerBackgroundLoop.LOOP_LENGTH / PIECES;
    /// <summary>The first piece starts here, so the road runs from just behind the camera to far ahead.</summary>
    public const float FIRST_PIECE_Z = -7.5f;
    public const float START_SPEED = 8f;
    public static readonly Vector3 playerStart = new(0, 0.02f, 5.15f);
    /// <summary>The camera behind and above the player, looking down the road.</summary>
    public static readonly Vector3 cameraPosition = new(0, 2.75f, 0.6f);
    public const float CAMERA_PITCH = 17f, FIELD_OF_VIEW = 60f, CAMERA_NEAR = 0.1f, CAMERA_FAR = 160f;
    public const float ROAD_HALF_WIDTH = 2.1f;
    public const float FENCE_X = 2.75f;
    public const float SHADOW_SIZE = 0.75f;
    /// <summary>How high the feet rise in a jump: well over the 0.8-high obstacles.</summary>
    public const float JUMP_PEAK = 1.35f;

    public const string RUNNER_NAME = "Runner";
    public const string TEMPLATES_NAME = "RunnerTemplates";
    public const string METERS_NAME = "Meters";
    public const string COUNTDOWN_NAME = "BossCountdown";
    public const string CONFETTI_NAME = "WinConfetti";

    public static void Register() => ContentRegistry.ReplaceScene(SceneList.SCENE_INDEX.RUNNER_MINIGAME, Build);

    public static void Build(GameplaySceneKit kit)
    {
        SwitchOffWorldInput();
        PlaceCamera(kit);
        BuildFloor();

        var templates = new SceneObject(TEMPLATES_NAME);
        templates.SetActive(false);

        var runnerObject = new SceneObject(RUNNER_NAME);
        var runner = runnerObject.AddComponent<RunnerManager>();
        var coins = runnerObject.AddComponent<CoinsManager>();
        var loop = runnerObject.AddComponent<RunnerBackgroundLoop>();
        runner.speed = START_SPEED;
        runner.m_curvedShader = new[] { RunnerArt.CurvedShader };
        var start = new SceneObject("PlayerPosition");
        start.transform.position = playerStart;
        runner.m_playerPositionCont = start.transform;
        runner.m_playerRotationCurve = LeanCurve();
        runner.m_playerMovementCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        runner.m_jumpCurve = JumpCurve(JUMP_PEAK, GameManager.FIXED_STEP);
        runner.m_playerShadow = Shadow("PlayerShadow");
        runner.m_petShadow = Shadow("PetShadow");
        coins.m_coinObject = RunnerPropsContent.Coin(templates.transform);

        var pieces = new Transform[PIECES];
        for (int i = 0; i < PIECES; i++) pieces[i] = RunnerScenery.Piece(i, new Vector3(0, 0, FIRST_PIECE_Z + i * PIECE_LENGTH));
        loop.m_backgroundSamples = pieces;

        RunnerPropsContent.Obstacles();
        var hud = kit.hud != null ? BuildHud(kit.hud, runner) : null;
        RunnerBossContent.Build(templates.transform, hud);
        runner.m_winKonfeti = Confetti();
    }

    /// <summary>The runner reads swipes only: the town's tap-to-walk, the controller cursor and the stick stay off.</summary>
    static void SwitchOffWorldInput()
    {
        foreach (var name in new[] { WorldInputContent.SELECTOR_NAME, WorldInputContent.JOYSTICK_NAME, WorldInputContent.ANALOG_NAME })
        {
            var o = SceneObject.Find(name);
            if (o != null) o.SetActive(false);
        }
    }

    /// <summary>The rig becomes the camera itself (its child at the rig's pose), seeing in perspective down the road.</summary>
    static void PlaceCamera(GameplaySceneKit kit)
    {
        var rig = kit.rig;
        if (rig == null) return;
        rig.transform.SetPositionAndRotation(cameraPosition, Mathx.Euler(CAMERA_PITCH, 0, 0));
        foreach (var camera in rig.GetComponentsInChildren<Camera>(true))
        {
            camera.orthographic = false;
            camera.fieldOfView = FIELD_OF_VIEW;
            camera.nearClipPlane = CAMERA_NEAR;
            camera.farClipPlane = CAMERA_FAR;
            camera.transform.localPosition = Vector3.Zero;
            camera.transform.localRotation = Quaternion.Identity;
        }
        var shake = kit.camera.GetComponent<Animator>();
        if (shake != null) shake.runtimeAnimatorController = GameplaySceneKit.ShakeController(Vector3.Zero);
    }

    /// <summary>What the player stands on: a still floor on the scenery's layer, so obstacles running over it do not stop.</summary>
    static void BuildFloor()
    {
        var floor = new SceneObject("RunnerFloor") { layer = LayerMask.NameToLayer(Obstacle.SCENERY_LAYER) };
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(2 * ROAD_HALF_WIDTH + 2, 1, 60);
        box.center = new Vector3(0, -0.5f, 0);
    }

    /// <summary>A soft shadow lying flat on the road, bent with it.</summary>
    static SpriteRenderer Shadow(string name)
    {
        var o = new SceneObject(name) { layer = LayerMask.NameToLayer(Obstacle.SCENERY_LAYER) };
        o.transform.position = new Vector3(playerStart.X, RunnerPlayerController.SHADOW_HEIGHT, playerStart.Z);
        o.transform.rotation = Mathx.Euler(90, 0, 0);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.sprite = RunnerArt.SoftShadow(SHADOW_SIZE);
        sprite.color = new Color(0, 0, 0, 85f / 255f);
        sprite.sharedMaterial = RunnerArt.CurvedSeeThrough("RunnerShadow", (Texture2D)sprite.sprite.texture);
        return sprite;
    }

    /// <summary>The lean into a lane change (radians over the change's time): in, then back to straight.</summary>
    public static AnimationCurve LeanCurve() => new(new Keyframe(0, 0, 0, 2.4f), new Keyframe(0.35f, 0.36f, 0, 0), new Keyframe(1, 0, 0, 0));

    /// <summary>
    /// The jump: the lift of each physics step (times the jump's time) that, on top of gravity, carries the
    /// feet along an arc <paramref name="peak"/> high that lands after 2/3 s. Keyed at every step's time.
    /// </summary>
    public static AnimationCurve JumpCurve(float peak, float step)
    {
        float dt = step;
        float dtJump = RunnerPlayerController.JUMP_SPEED * dt;
        int steps = (int)MathF.Ceiling(1f / dtJump);
        float g = -Engine.Physics.Physics.gravity.Y;
        var keys = new List<Keyframe>();
        float Height(int n) => peak * MathF.Sin(MathF.PI * Math.Min(1f, n * dtJump));
        for (int n = 1; n <= steps; n++)
        {
            float t = Math.Min(1f, n * dtJump);
            // The step's lift: the arc's rise plus what gravity took since take-off.
            float lift = Height(n) - Height(n - 1) + g * n * dt * dt;
            float value = lift / (RunnerPlayerController.JUMP_STEP_HEIGHT * t);
            if (n == steps) value = 0;
            keys.Add(new Keyframe(t, value));
            if (n == 1) keys.Insert(0, new Keyframe(0, value));
        }
        return new AnimationCurve(keys.ToArray());
    }

    // ---- the HUD ----

    /// <summary>The distance top centre, the boss countdown under it and the boss's hearts; under the scene-change cover.</summary>
    static Transform BuildHud(UISystem hud, RunnerManager runner)
    {
        var root = UIFactory.Fill(UIFactory.CreateRect("RunnerHUD", hud.transform));
        var cover = hud.m_transition_animator != null ? hud.m_transition_animator.transform : null;
        if (cover != null) root.SetSiblingIndex(cover.GetSiblingIndex());

        var meters = UIFactory.CreateLabel(METERS_NAME, root, "0m", 96, TextAnchor.MiddleCenter, Color.white, new Vector2(600, 130));
        meters.fontStyle = FontStyle.Bold;
        meters.outlineWidth = 6f;
        meters.outlineColor = Palette.roofBlue;
        UIFactory.Place(meters.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(600, 130));
        runner.m_metersText = meters;

        runner.m_progressSlider = Countdown(root);
        return root;
    }

    /// <summary>A chunky bar filling toward the robot's head at its right end.</summary>
    static Slider Countdown(RectTransform parent)
    {
        const float width = 640, height = 44;
        var rt = UIFactory.CreateRect(COUNTDOWN_NAME, parent, new Vector2(width, height));
        UIFactory.Place(rt, new Vector2(0.5f, 1f), new Vector2(-30, -170), new Vector2(width, height));
        var back = UIFactory.CreateImage("Background", rt, UIIcon.RoundedRect, null, new Color(1, 1, 1, 0.75f));
        UIFactory.Fill(back.rectTransform!);
        back.raycastTarget = false;
        var rim = UIFactory.CreateImage("Rim", rt, UIIcon.RoundedPanel, null, Palette.roofBlue);
        UIFactory.Fill(rim.rectTransform!, -4);
        rim.raycastTarget = false;
        rim.transform.SetAsFirstSibling();
        var area = UIFactory.Fill(UIFactory.CreateRect("Fill Area", rt), 6);
        var fill = UIFactory.CreateImage("Fill", area, UIIcon.RoundedRect, null, Palette.roofOrange);
        fill.raycastTarget = false;
        var frt = fill.rectTransform!;
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = new Vector2(0, 1);
        frt.sizeDelta = Vector2.Zero;
        frt.anchoredPosition = Vector2.Zero;
        var head = UIFactory.CreateRect("RobotHead", rt, new Vector2(112, 112));
        UIFactory.Place(head, new Vector2(1, 0.5f), new Vector2(70, 0), new Vector2(112, 112));
        var picture = head.sceneObject.AddComponent<Image>();
        picture.sprite = RunnerArt.RobotHead();
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.fillRect = frt;
        slider.interactable = false;
        return slider;
    }

    /// <summary>Confetti in the accent colours raining over the player, shown on a win.</summary>
    static SceneObject Confetti()
    {
        var o = new SceneObject(CONFETTI_NAME);
        o.transform.position = new Vector3(0, 3.2f, playerStart.Z);
        foreach (var (a, b) in new[] { (Palette.pink, Palette.lilac), (Palette.coin, Palette.roofOrange), (Palette.roofBlue, Palette.leavesLight) })
        {
            var child = new SceneObject("Confetti");
            child.transform.SetParent(o.transform, false);
            child.transform.localRotation = Mathx.Euler(90, 0, 0);
            var ps = child.AddComponent<ParticleSystem>();
            ps.main.duration = 2f;
            ps.main.loop = true;
            ps.main.startLifetime = new MinMaxCurve(1.6f, 2.4f);
            ps.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
            ps.main.startSize = new MinMaxCurve(0.08f, 0.14f);
            ps.main.startRotation = new MinMaxCurve(0, 6.28f);
            ps.main.gravityModifier = 0.25f;
            ps.main.startColor = new MinMaxGradient(a, b);
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shape.shapeType = ParticleSystemShapeType.Box;
            ps.shape.scale = new Vector3(3.5f, 1.5f, 0.2f);
            ps.emission.rateOverTime = 25;
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Every mesh under <paramref name="root"/> draws with the runner's bent material, and the parts that
    /// move together are baked into one mesh each: the parts under one bone (the nearest parent that is
    /// not itself a part) become a single "Baked" mesh there. A renderer with more than one material
    /// stays as it is. Scenery that the run merges itself is left unbaked (<paramref name="bake"/> false).
    /// </summary>
    public static void Bend(SceneObject root, bool bake = true)
    {
        var groups = new Dictionary<Transform, List<MeshRenderer>>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.sharedMaterials.Length > 1) continue;
            r.sharedMaterial = RunnerArt.Curved;
            if (!bake) continue;
            var holder = r.transform.parent;
            while (holder != null && holder.GetComponent<MeshRenderer>() != null) holder = holder.parent;
            if (holder == null) continue;
            if (!groups.TryGetValue(holder, out var list)) groups[holder] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (holder, parts) in groups)
        {
            if (parts.Count < 2) continue;
            var toLocal = holder.worldToLocalMatrix;
            var instances = new CombineInstance[parts.Count];
            for (int i = 0; i < parts.Count; i++)
                instances[i] = new CombineInstance(parts[i].GetComponent<MeshFilter>()!.sharedMesh!, 0, parts[i].transform.localToWorldMatrix * toLocal);
            var mesh = new Mesh(holder.name + " Baked");
            mesh.CombineMeshes(instances, true, true);
            var baked = new SceneObject("Baked") { layer = parts[0].sceneObject.layer };
            baked.transform.SetParent(holder, false);
            baked.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = baked.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = RunnerArt.Curved;
            renderer.shadowCastingMode = parts[0].shadowCastingMode;
            foreach (var part in parts)
                if (part != null) EngineObject.DestroyImmediate(part.sceneObject);
        }
    }
}
