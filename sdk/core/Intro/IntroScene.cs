using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS.Ads;
using VexaWORKS.DeepLinking;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// Scene 0: the SDK root and the native-bridge facade (both persistent), the maker's animated owl
/// logo with its sound, and the loader with its hidden progress bar.
/// </summary>
public static class IntroScene
{
    public const string NAME = "VexaWORKS_Intro";
    public const string LOGO_STATE = "owl_full_4";
    public const string IDLE_STATE = "owl_idle";
    /// <summary>Length of the logo animation, seconds.</summary>
    public const float LOGO_LENGTH = 3.2f;

    public static void Build(Scene scene)
    {
        BuildPersistent();
        BuildCamera();
        var logo = OwlLogo.Build();
        var canvas = UIFactory.CreateCanvas("IntroCanvas");
        var vexa = BuildWordmark(canvas.transform);

        var fix = logo.root.AddComponent<OrientationFix>();
        fix.owl = logo.owl;
        fix.vexa = vexa;

        var audio = logo.root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var sound = logo.root.AddComponent<IntroSoundController>();
        sound.audioPlayer = audio;
        sound.intro = AudioSynth.Melody("intro_hoot", "G4:0.5 C5:0.5 E5:0.5 G5:1 R:0.25 E5:0.5 G5:1.5", 150f, Waveform.Triangle, null, 0.35f);

        var animator = logo.root.AddComponent<Animator>();
        animator.runtimeAnimatorController = BuildController();

        var (holder, bar) = BuildProgressBar(canvas.transform);

        var loader = new SceneObject("Loader").AddComponent<Loader>();
        loader.progressBarHolder = holder;
        loader.progressBar = bar;
        loader.sceneToLoad = "";
        loader.animator = animator;
        loader.animName = LOGO_STATE;
        loader.logoLength = LOGO_LENGTH;
    }

    /// <summary>
    /// The SDK objects that outlive the intro: the root with its "AdOverlay", the test network's
    /// overlay and the testers' console, the native bridge, the outside analytics adapters and the
    /// link router. A developer scene started directly builds them too, so the SDK runs as after the
    /// intro; built again later, each of them destroys the newcomer.
    /// </summary>
    public static void BuildPersistent()
    {
        var root = new SceneObject("VexaWORKS");
        BuildAdOverlay(root.transform);
        // The root wakes first: its start-up initialises the saved data the console reads, and a read
        // before that would initialise it early and make a new player's first run look like a return.
        root.AddComponent<VexaWORKS>();
        // The house-ads facade: the engine addresses its messages to this object by its name.
        root.AddComponent<VexaAds>();
        TestAdsBuilder.Build(root);
        DebugConsoleBuilder.Build(root.transform);
        // After the root, so the services it starts (saved data, configuration) are up when the client wakes.
        root.AddComponent<VexaMetricsWrapper>();

        new SceneObject("VexaTools").AddComponent<VexaTools>();

        // The outside analytics adapters; the attribution plugin's component sits beside its adapter.
        new SceneObject("FirebaseWrapper").AddComponent<FirebaseWrapper>();
        var singular = new SceneObject("SingularSDKObject");
        singular.AddComponent<Singular.SingularSDK>();
        singular.AddComponent<SingularWrapper>();

        // The link router persists from here; the build ships no enabled link and no controller.
        new SceneObject("DeepLinkingManager").AddComponent<DeepLinkingManager>();
    }

    /// <summary>The root's overlay: a full-screen dimming card on top of everything, hidden until an ad shows.</summary>
    static void BuildAdOverlay(Transform root)
    {
        var canvas = UIFactory.CreateCanvas(VexaWORKS.AD_OVERLAY_NAME, 1000);
        canvas.transform.SetParent(root, false);
        var dim = UIFactory.CreatePanel("Dim", canvas.transform, new Color(0.17f, 0.18f, 0.26f, 0.85f));
        dim.sprite = null;
        UIFactory.Fill(dim.rectTransform!);
    }

    static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.Hex("8ED6F5");
        camera.fieldOfView = 40f;
        cam.transform.position = new Vector3(0f, 0.6f, -9f);

        var light = new SceneObject("Sun").AddComponent<Light>();
        light.transform.rotation = Mathx.Euler(40f, -30f, 0f);
    }

    static RectTransform BuildWordmark(Transform canvas)
    {
        var label = UIFactory.CreateLabel("vexa", canvas, "<b>Vexa</b>WORKS", 96, TextAnchor.MiddleCenter, Color.white, new Vector2(900, 140));
        label.outlineWidth = 4f;
        label.outlineColor = Color.Hex("6C8CE3");
        return UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(900, 140));
    }

    /// <summary>The loading bar under a canvas: its holder (the track) and the bar on the fill.</summary>
    public static (SceneObject holder, ProgressBar bar) BuildProgressBar(Transform canvas)
    {
        var track = UIFactory.CreatePanel("ProgressBarHolder", canvas, Color.Hex("FFF4E0"), new Vector2(860, 72));
        UIFactory.Place(track.rectTransform!, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(860, 72));

        var barRect = UIFactory.CreateRect("ProgressBar", track.transform);
        UIFactory.Fill(barRect, 10);
        var fill = barRect.sceneObject.AddComponent<Image>();
        // The fill crops its sprite, so the sprite has the bar's own long shape: a stretched square
        // sprite would squash the rounded end into a point.
        fill.sprite = PillSprite(420, 26, Color.Hex("F7C548"));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.color = Color.white;
        var text = barRect.sceneObject.AddComponent<Label>();
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.Hex("2B2D42");
        text.raycastTarget = false;
        var bar = barRect.sceneObject.AddComponent<ProgressBar>();
        return (track.sceneObject, bar);
    }

    static Sprite PillSprite(int width, int height, Color colour)
    {
        var pixels = SpriteArt.RoundedRect(width, height, height / 2f, colour, Palette.Darker(colour, 0.25f), 3);
        var tex = new Texture2D(pixels.width, pixels.height) { name = "ui_progress_fill" };
        tex.SetPixels32(pixels.pixels);
        tex.Apply();
        return Sprite.Create(tex, 100f);
    }

    /// <summary>The logo plays once in its named state, then rests in a gentle idle loop.</summary>
    static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Intro Logo");
        var layer = controller.layers[0];
        var logoState = layer.stateMachine.AddState(LOGO_STATE, OwlLogo.LogoClip(LOGO_LENGTH));
        var idle = layer.stateMachine.AddState(IDLE_STATE, OwlLogo.IdleClip());
        layer.stateMachine.defaultState = logoState;
        var toIdle = logoState.AddTransition(idle);
        toIdle.hasExitTime = true;
        toIdle.exitTime = 1f;
        toIdle.duration = 0f;
        return controller;
    }
}
