using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The tennis court (scene 11): a blue court with white lines between the baselines z 5.8 and 14.6,
/// sidelines x ±2.7 and the net at z 10.2; the collider under the player's half that the steering
/// ray meets; the six opponents; the lime ball with its trail and the ring marking where it lands; the
/// "3", "2", "1", "Play!" countdown; and the rig framing both baselines.
/// </summary>
public static partial class TennisContent
{
    public const string TENNIS_NAME = "Tennis", BALL_NAME = "Ball", MARKER_NAME = "BallTarget", COUNTDOWN_NAME = "Countdown", STEERING_NAME = "PlayerHalf";
    public const float NET_Z = 10.2f;
    public const float PARABOLICA_HEIGHT = 1.6f;
    public const float RIG_SIZE = 5.6f;
    public static readonly Color courtBlue = Color.Hex("6C8CE3");
    public static readonly Color ballLime = Color.Hex("C8F060");
    /// <summary>When the countdown's events fire, seconds from the scene's start.</summary>
    public const float COUNTDOWN_FOG_OFF = 2.9f, COUNTDOWN_START = 3f, COUNTDOWN_END = 3.6f;

    static partial void RegisterCourt() => ContentRegistry.ReplaceScene(SceneList.SCENE_INDEX.TENNIS_MINIGAME, Court);

    static void Court(GameplaySceneKit kit)
    {
        Ground();
        // The steering ray's floor, under the player's half only; the player stands on it too.
        var half = new SceneObject(STEERING_NAME);
        half.transform.position = new Vector3(0, -0.25f, (NET_Z - 14f) / 2);
        half.AddComponent<BoxCollider>().size = new Vector3(30, 0.5f, NET_Z + 14f);

        var match = new SceneObject(TENNIS_NAME).AddComponent<Tennis>();
        match.m_allOpponents = opponents.Select(o => Resources.Load<SceneObject>(OPPONENTS_FOLDER + o.name)!).ToArray();
        match.m_konfetiParticle = Resources.Load<SceneObject>(PodiumContent.KONFETI_TEMPLATE);
        match.m_countdownCanvas = Countdown();
        Ball();

        // The rig looks at the middle of the court, seeing both baselines.
        var rig = kit.rig;
        if (rig != null) rig.transform.position = new Vector3(0, 0, NET_Z - 0.8f);
        kit.camera.orthographicSize = RIG_SIZE;
        match.sceneObject.AddComponent<CourtFraming>();
    }

    static void Ground()
    {
        var s = new StaticBatch();
        Terrain.Ground(s, -16, 16, -8, 28, Palette.grass);
        s.Add(MeshGenerator.Box(new Vector3(7.4f, 0.04f, 11.2f)), Palette.Darker(courtBlue, 0.12f), new Vector3(0, 0.02f, NET_Z), variation: 0.01f);
        s.Add(MeshGenerator.Box(new Vector3(6.2f, 0.05f, 9.6f)), courtBlue, new Vector3(0, 0.025f, NET_Z), variation: 0.01f);
        const float line = 0.08f, y = 0.055f;
        foreach (float x in new[] { -Tennis.FIELD_BOUNDS_X, Tennis.FIELD_BOUNDS_X })
            s.Add(MeshGenerator.Box(new Vector3(line, 0.01f, Tennis.OPPONENT_Z - Tennis.PLAYER_Z + line)), Palette.white, new Vector3(x, y, NET_Z), variation: 0f);
        foreach (float z in new[] { Tennis.PLAYER_Z, Tennis.OPPONENT_Z })
            s.Add(MeshGenerator.Box(new Vector3(2 * Tennis.FIELD_BOUNDS_X + line, 0.01f, line)), Palette.white, new Vector3(0, y, z), variation: 0f);
        s.Add(MeshGenerator.Box(new Vector3(line, 0.01f, Tennis.OPPONENT_Z - Tennis.PLAYER_Z)), Palette.white, new Vector3(0, y, NET_Z), variation: 0f);
        // The net: two posts, a see-through mesh and a white band on top.
        foreach (float x in new[] { -3.3f, 3.3f })
            s.Add(MeshGenerator.Cylinder(0.06f, 1f, 10), Palette.text, new Vector3(x, 0.5f, NET_Z), variation: 0f);
        s.Add(MeshGenerator.Box(new Vector3(6.6f, 0.75f, 0.03f)), new Color(0.17f, 0.18f, 0.26f, 0.55f), new Vector3(0, 0.45f, NET_Z), variation: 0f);
        s.Add(MeshGenerator.Box(new Vector3(6.6f, 0.09f, 0.06f)), Palette.white, new Vector3(0, 0.86f, NET_Z), variation: 0f);
        // Stands of bushes round the court.
        for (int i = 0; i < 9; i++)
            foreach (float x in new[] { -6.5f, 6.5f })
                s.Add(MeshGenerator.Sphere(0.8f, 12, 8), i % 2 == 0 ? Palette.leaves : Palette.leavesLight, new Vector3(x, 0.5f, 4.5f + i * 1.5f), scale: new Vector3(1, 0.8f, 1), variation: 0.04f);
        s.Build(MainMapScene.SCENERY);
    }

    static void Ball()
    {
        var ball = new SceneObject(BALL_NAME);
        ball.transform.position = new Vector3(0.35f, 1.0f, Tennis.OPPONENT_Z - 0.3f);
        var behaviour = ball.AddComponent<BallBehavior>();
        var mesh = Props.Part("Mesh", MeshGenerator.Sphere(0.12f, 14, 10), ballLime, Vector3.Zero, ball.transform, variation: 0f);
        behaviour.m_meshRenderer = mesh.GetComponent<MeshRenderer>();
        var c = new AnimatorController("Ball");
        c.AddParameter(BallBehavior.SERVE_BOOL, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Rest", new ClipBuilder("Rest", 0.1f, false).Move("", 'y', (0, 0), (1, 0)));
        var toss = sm.AddState("Serve", new ClipBuilder("Serve", 1.1f, false).Move("", 'y', (0, 0), (0.55f, 0.8f), (1, 0.1f)));
        sm.defaultState = rest;
        rest.AddTransition(toss).AddCondition(AnimatorConditionMode.If, 0, BallBehavior.SERVE_BOOL);
        toss.AddTransition(rest).AddCondition(AnimatorConditionMode.IfNot, 0, BallBehavior.SERVE_BOOL);
        mesh.AddComponent<Animator>().runtimeAnimatorController = c;
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.startWidth = 0.18f;
        trail.startColor = new Color(ballLime.r, ballLime.g, ballLime.b, 0.8f);
        trail.endColor = new Color(1, 1, 1, 0);
        trail.emitting = false;
        behaviour.m_trail = trail;
        // A 1.2 s flight at the player's shot rate: high over the net, down at the baseline.
        behaviour.m_accelerationCurve = AnimationCurve.Linear(0, 0.75f, 1, 0.95f);
        behaviour.m_yBounceCurve = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.5f, 1f), new Keyframe(0.85f, 0.05f), new Keyframe(1, 0.25f));
        // A dead ball rolls 4 units in about a second, hopping twice.
        behaviour.m_ballFellDeceleration = AnimationCurve.Linear(0, 1.4f, 1, 0.6f);
        behaviour.m_ballFellYBounce = new AnimationCurve(new Keyframe(0, 0.15f), new Keyframe(0.2f, 0.3f), new Keyframe(0.45f, 0.02f), new Keyframe(0.65f, 0.12f), new Keyframe(1, 0.05f));
        behaviour.parabolicaHeight = PARABOLICA_HEIGHT;
        behaviour.m_ballTargetIndicator = Marker();
    }

    /// <summary>The ring where the opponent's shot lands; "TargetOn" pops it in.</summary>
    static SceneObject Marker()
    {
        var marker = new SceneObject(MARKER_NAME);
        Props.Part("Ring", PlayerSkinContent.Torus(0.55f, 0.06f, 28, 6), Palette.coin, Vector3.Zero, marker.transform, variation: 0f);
        Props.Part("Dot", MeshGenerator.Cylinder(0.12f, 0.02f, 14), Palette.white, Vector3.Zero, marker.transform, variation: 0f);
        marker.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.PopOnTrigger("TargetOn", "Ring", BallBehavior.TARGET_ON_TRIGGER, 0.35f);
        return marker;
    }

    /// <summary>"3", "2", "1", "Play!" a second apart; the clip's events lift the fog, start play and remove the countdown.</summary>
    static SceneObject Countdown()
    {
        var canvas = UIFactory.CreateCanvas(COUNTDOWN_NAME, HudContent.CANVAS_ORDER + 1);
        var words = new[] { "3", "2", "1", "Play!" };
        var clip = new AnimationClip("Countdown") { wrapMode = WrapMode.Clamp, length = COUNTDOWN_END };
        for (int i = 0; i < words.Length; i++)
        {
            var label = UIFactory.CreateLabel(words[i] == "Play!" ? "Play" : "N" + words[i], canvas.transform, "<b>" + words[i] + "</b>", 260, TextAnchor.MiddleCenter, Palette.coin, new Vector2(900, 360));
            label.outlineWidth = 10;
            label.outlineColor = Palette.Darker(Palette.roofOrange, 0.3f);
            UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 360));
            float from = i, to = i == words.Length - 1 ? COUNTDOWN_END - 0.01f : i + 1;
            var keys = new[] { new Keyframe(0, 0), new Keyframe(from, 0), new Keyframe(from + 0.15f, 1.15f), new Keyframe(from + 0.3f, 1), new Keyframe(to - 0.12f, 1), new Keyframe(to, 0), new Keyframe(COUNTDOWN_END, 0) }
                .Where((k, j) => j == 0 || k.time > 0).DistinctBy(k => k.time).OrderBy(k => k.time).ToArray();
            foreach (var axis in "xyz")
                clip.SetCurve(label.name, typeof(Transform), "localScale." + axis, new AnimationCurve(keys));
        }
        clip.AddEvent(COUNTDOWN_FOG_OFF, nameof(TennisCountdown.SetFogOff));
        clip.AddEvent(COUNTDOWN_START, nameof(TennisCountdown.StartGame));
        clip.AddEvent(COUNTDOWN_END, nameof(TennisCountdown.DestroyCountdown));
        var c = new AnimatorController("Countdown");
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Count", clip);
        canvas.sceneObject.AddComponent<Animator>().runtimeAnimatorController = c;
        canvas.sceneObject.AddComponent<TennisCountdown>();
        return canvas.sceneObject;
    }
}

/// <summary>The court's framing: the rig's zoom holds the whole court and both baselines; the heart bars take the top.</summary>
public class CourtFraming : Behaviour
{
    protected override void Start()
    {
        var rig = PlayerCameraController.itself;
        if (rig == null) return;
        for (int i = 0; i < rig.cameraZoomSizes.Length; i++) rig.cameraZoomSizes[i] = TennisContent.RIG_SIZE;
        rig.ChangeCameraState(PlayerCameraController.CAMERA_STATE.ZOOM_IN);
        // The opponent's heart bar stands where the counters would.
        if (ResourceSystem.itself != null) ResourceSystem.itself.SetResourceUIActive(false);
    }
}

/// <summary>The countdown's clip events, handed to the match.</summary>
public class TennisCountdown : Behaviour
{
    public void SetFogOff()
    {
        if (Tennis.itself != null) Tennis.itself.SetFogOff();
    }

    public void StartGame()
    {
        if (Tennis.itself != null) Tennis.itself.StartGame();
    }

    public void DestroyCountdown()
    {
        if (Tennis.itself != null) Tennis.itself.DestroyCountdown();
    }
}
