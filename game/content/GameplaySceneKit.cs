using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// What every game scene starts from, in waking order: the game manager with the scene's type, the
/// event system, the HUD where the scene has one (else the scene-change cover alone), the sun and the
/// follow camera's rig (the start screen looks through a plain perspective camera).
/// </summary>
public sealed class GameplaySceneKit
{
    public const string RIG_NAME = "CameraRig";
    public const string CAMERA_NAME = "Main Camera";
    /// <summary>The rig's camera: pitched down, this far back along its view, orthographic.</summary>
    public const float RIG_PITCH = 38f;
    public const float RIG_DISTANCE = 20f;
    public const float RIG_SIZE = 5f;
    public const float RIG_FAR = 100f;
    /// <summary>How far the camera shakes, units.</summary>
    public const float SHAKE_AMPLITUDE = 0.12f;

    /// <summary>Set by a developer start: the first scene built brings up the SDK's persistent objects.</summary>
    internal static bool buildSdkObjects;

    public ContentRegistry.SceneSpec spec { get; }
    public EventSystem eventSystem { get; }
    public GameManager manager { get; }
    /// <summary>The HUD, in scenes that have one.</summary>
    public UISystem? hud { get; }
    /// <summary>The scene-change cover's animation (inside the HUD where there is one).</summary>
    public Animator transition { get; }
    public Camera camera { get; }
    /// <summary>The follow camera's rig (every scene but the start screen).</summary>
    public PlayerCameraController? rig => camera.GetComponentInParent<PlayerCameraController>();

    GameplaySceneKit(ContentRegistry.SceneSpec spec, EventSystem eventSystem, GameManager manager, UISystem? hud, Animator transition, Camera camera)
    {
        this.spec = spec;
        this.eventSystem = eventSystem;
        this.manager = manager;
        this.hud = hud;
        this.transition = transition;
        this.camera = camera;
    }

    /// <summary>Builds the kit of <paramref name="spec"/>'s scene (the start screen looks through a perspective camera).</summary>
    public static GameplaySceneKit Build(ContentRegistry.SceneSpec spec)
    {
        if (buildSdkObjects)
        {
            buildSdkObjects = false;
            IntroScene.BuildPersistent();
        }
        // The manager comes first: it wakes before everything else, and its frame sees a text field's
        // Escape before the event system hands the key to the field (which lets go of it).
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.scene_type = spec.index;
        var eventSystem = UIFactory.CreateEventSystem();

        UISystem? hud = null;
        Animator transition;
        if (spec.hasHud)
        {
            hud = HudContent.Build(spec.isInterior, spec.kind is ContentRegistry.SceneKind.Map or ContentRegistry.SceneKind.Tutorial);
            transition = hud.m_transition_animator!;
        }
        else transition = HudContent.BuildStandaloneCover();

        BuildSun();

        // The rig starts where the player is spawned, so the player's follow offset is nil and it sees the player centred.
        var camera = spec.kind == ContentRegistry.SceneKind.StartScreen ? BuildCamera(null) : BuildRig(spec.isInterior, PlayerSkinContent.START_POSITION).GetComponentInChildren<Camera>()!;
        // The world input: the grid, the selector and the walk cursor (a finished walk puts the player at
        // rest through it), the controller cursor and, on handheld devices, the stick.
        if (spec.hasHud) WorldInputContent.BuildSceneInput(spec, hud);
        return new GameplaySceneKit(spec, eventSystem, manager, hud, transition, camera);
    }

    /// <summary>The warm sun from above and the side, the sky's ambient light and fog colour.</summary>
    public static Light BuildSun()
    {
        RenderSettings.fogColor = Palette.sky;
        RenderSettings.ambientLight = new Color(0.68f, 0.72f, 0.78f);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.55f;
        light.shadowStrength = 0.55f;
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);
        return light;
    }

    static Camera BuildCamera(Transform? parent)
    {
        var cam = new SceneObject(CAMERA_NAME) { tag = "MainCamera" };
        if (parent != null) cam.transform.SetParent(parent, false);
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        camera.fieldOfView = StartScreenScene.FIELD_OF_VIEW;
        return camera;
    }

    /// <summary>
    /// The follow camera's rig at the player's start <paramref name="at"/>, looking along +z: its child
    /// camera pitched down and set back, orthographic, hearing for the scene, with a shake animation.
    /// </summary>
    public static PlayerCameraController BuildRig(bool interior, Vector3 at)
    {
        var root = new SceneObject(RIG_NAME);
        root.transform.position = at;
        var camera = BuildCamera(root.transform);
        camera.orthographic = true;
        camera.orthographicSize = RIG_SIZE;
        camera.nearClipPlane = PlayerCameraController.NEAR_CAMERA_ZOOMED_OUT;
        camera.farClipPlane = RIG_FAR;
        // The heart bars' head pictures live on the interface layer, seen only by their own cameras.
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        var t = camera.transform;
        t.localRotation = Mathx.Euler(RIG_PITCH, 0, 0);
        var rest = -(Mathx.Forward(t.localRotation) * RIG_DISTANCE);
        t.localPosition = rest;
        camera.sceneObject.AddComponent<Engine.Audio.AudioListener>();
        camera.sceneObject.AddComponent<Animator>().runtimeAnimatorController = ShakeController(rest);

        var rig = root.AddComponent<PlayerCameraController>();
        rig.interior_mode = interior;
        rig.m_lerpCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        rig.m_MovementTresholdCurve = AnimationCurve.Linear(PlayerCameraController.PAN_EDGE, 0, 1, 0.25f);
        SeeThroughContent.AddTo(rig, camera);
        return rig;
    }

    /// <summary>"Shake": a short jolt of the camera about its rest place, faster the higher "ShakeStrength".</summary>
    internal static AnimatorController ShakeController(Vector3 rest)
    {
        var controller = new AnimatorController("CameraShake");
        controller.AddParameter(PlayerCameraController.SHAKE_TRIGGER, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(PlayerCameraController.SHAKE_STRENGTH, AnimatorControllerParameterType.Float).defaultFloat = 1f;
        var sm = controller.layers[0].stateMachine;
        var still = sm.AddState("Still");
        sm.defaultState = still;
        const float a = SHAKE_AMPLITUDE, length = 0.4f;
        var clip = new AnimationClip("Shake") { length = length };
        // It is back at rest well before its end, so leaving it on its last frame leaves the camera in place.
        (float at, float x, float y)[] jolts = { (0, 0, 0), (0.08f, a, -a * 0.5f), (0.2f, -a * 0.8f, a * 0.6f), (0.36f, a * 0.5f, a * 0.3f), (0.52f, -a * 0.3f, -a * 0.2f), (0.7f, 0, 0), (1, 0, 0) };
        clip.SetCurve("", typeof(Transform), "localPosition.x", new AnimationCurve(jolts.Select(j => new Keyframe(j.at * length, rest.X + j.x)).ToArray()));
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(jolts.Select(j => new Keyframe(j.at * length, rest.Y + j.y)).ToArray()));
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Constant(0, length, rest.Z));
        var shake = sm.AddState("Shake", clip);
        shake.speedParameter = PlayerCameraController.SHAKE_STRENGTH;
        var to = sm.AddAnyStateTransition(shake);
        to.AddCondition(AnimatorConditionMode.If, 0, PlayerCameraController.SHAKE_TRIGGER);
        to.duration = 0;
        var back = shake.AddTransition(still, true);
        back.exitTime = 1f;
        back.duration = 0;
        return controller;
    }

    /// <summary>
    /// The kit of a developer scene started directly, as inside the editor: the SDK's objects the intro
    /// would leave, and no jump to the saved scene.
    /// </summary>
    public static GameplaySceneKit BuildStandalone(ContentRegistry.SceneSpec spec)
    {
        GameManager.SkipNextSceneJump();
        if (EngineObject.FindObjectOfType<VexaWORKS.VexaWORKS>() == null) buildSdkObjects = true;
        return Build(spec);
    }

    /// <summary>Spawns the player at <paramref name="at"/> (the manager reads the "PlayerStart" marker).</summary>
    public void StartPlayerAt(Vector3 at)
    {
        var start = new SceneObject("PlayerStart").transform;
        start.position = at;
        manager.m_customPlayerStartPositionCont = start;
    }
}
