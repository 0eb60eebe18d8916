using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;

namespace Game;

/// <summary>
/// What every game scene starts from, in waking order: the game manager with the scene's type, the
/// event system, the HUD where the scene has one (else the scene-change cover alone), the sun and a
/// diorama camera (the follow camera replaces it with its rig).
/// </summary>
public sealed class GameplaySceneKit
{
    public const float DIORAMA_SIZE = 6.5f;
    public const float DIORAMA_DISTANCE = 20f;
    public static readonly Vector3 dioramaAngles = new(38f, 45f, 0f);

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

        RenderSettings.fogColor = Palette.sky;
        RenderSettings.ambientLight = new Color(0.68f, 0.72f, 0.78f);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.55f;
        light.shadowStrength = 0.55f;
        sun.transform.rotation = Mathx.Euler(50f, 10f, 0f);

        float? perspective = spec.kind == ContentRegistry.SceneKind.StartScreen ? StartScreenScene.FIELD_OF_VIEW : null;
        return new GameplaySceneKit(spec, eventSystem, manager, hud, transition, BuildCamera(perspective));
    }

    static Camera BuildCamera(float? perspective)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        if (perspective is float fov)
        {
            camera.fieldOfView = fov;
            return camera;
        }
        camera.orthographic = true;
        camera.orthographicSize = DIORAMA_SIZE;
        camera.nearClipPlane = -40f;
        camera.farClipPlane = 100f;
        cam.transform.rotation = Mathx.Euler(dioramaAngles);
        cam.transform.position = new Vector3(0, 1, 0) - cam.transform.forward * DIORAMA_DISTANCE;
        return camera;
    }
}
