/*
 * Sets up the start screen on a kit that already has a camera and a game manager. Build aims the
 * camera, has Diorama place the scenery, then makes the canvas and the StartSceneManager before
 * the buttons, since the buttons are parented to the one and wired to the other. ResetPopup comes
 * last: it returns the window that the reset button opens, and its two buttons are handed to the
 * manager as well. The manager's fields are filled in here as the widgets are made.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The start screen: a little grass island with trees and two houses under a perspective camera, the
/// title, the big round Play button, the privacy and start-again buttons in the corners with the
/// start-again confirmation pop-up, and the start panel's ad controller.
/// </summary>
public static class StartScreenScene
{
    public const float FIELD_OF_VIEW = 30f;
    public const string TITLE = "Vexa Town";
    public const string CANVAS_NAME = "StartCanvas";
    public const string PLAY_BUTTON = "PlayButton";
    public const string PRIVACY_BUTTON = "PrivacyButton";
    public const string RESET_BUTTON = "ResetButton";
    public const string RESET_POPUP = "ResetPopup";
    public const string RESET_CONFIRM = "ResetConfirm";
    public const string RESET_CANCEL = "ResetCancel";
    /// <summary>The Play button's diameter at 1080p.</summary>
    public const float PLAY_SIZE = 240;

    public static void Build(GameplaySceneKit kit)
    {
        var cam = kit.camera.transform;
        // The camera stands 11 up and 22 back and looks slightly above the island's middle, so the
        // scenery is seen from above at a slant. Moving the island means moving the look-at point
        // too.
        cam.position = new Vector3(0, 11f, -22f);
        cam.LookAt(new Vector3(0, 0.5f, 0.6f));
        Diorama();

        var canvas = UIFactory.CreateCanvas(CANVAS_NAME);
        var title = UIFactory.CreateLabel("Title", canvas.transform, "<b>" + TITLE + "</b>", 140, TextAnchor.MiddleCenter, Color.white, new Vector2(1400, 200));
        title.outlineWidth = 6f;
        title.outlineColor = Palette.roofBlue;
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1400, 200));

        var manager = new SceneObject("StartSceneManager").AddComponent<StartSceneManager>();
        // Kept in a local for the click handler below, which captures it and uses it long after
        // Build has returned.
        var game = kit.manager;
        // The start panel: shown once a panel placement is ready, hidden when the screen goes.
        var panelAd = manager.sceneObject.AddComponent<PanelAdController>();
        // Both flags are set right after the component is added, on the manager's own object, so
        // the ad controller goes away together with the manager.
        panelAd.autoShow = true;
        panelAd.autoClose = true;

        var play = UIFactory.CreateIconButton(PLAY_BUTTON, canvas.transform, UIIcon.Play, Palette.pink, PLAY_SIZE);
        UIFactory.Place((RectTransform)play.transform, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(PLAY_SIZE, PLAY_SIZE));
        // The last scene is read inside the handler, at the moment of the click. Reading it into a
        // local here would freeze the value the save data had when the screen was built.
        play.onClick.AddListener(() => game.GoToNextScene(SceneList.ReturnSceneData().lastSceneIndex));
        manager.m_startBtn = play;

        var privacy = UIFactory.CreateButton(PRIVACY_BUTTON, canvas.transform, "Privacy", Palette.roofBlue, null, new Vector2(260, 100));
        UIFactory.Place((RectTransform)privacy.transform, new Vector2(0, 0), new Vector2(HudContent.MARGIN, HudContent.MARGIN), new Vector2(260, 100));
        privacy.onClick.AddListener(manager.ShowPrivacyPolicy);

        var reset = UIFactory.CreateIconButton(RESET_BUTTON, canvas.transform, UIIcon.Reset, Palette.roofOrange, HudContent.CORNER_BUTTON);
        // Anchored to the bottom right corner, so the x offset is negative to move inward; the
        // privacy button at the bottom left uses the same margin with a positive x.
        UIFactory.Place((RectTransform)reset.transform, new Vector2(1, 0), new Vector2(-HudContent.MARGIN, HudContent.MARGIN), new Vector2(HudContent.CORNER_BUTTON, HudContent.CORNER_BUTTON));
        manager.m_resetBtn = reset;

        // Measures the start screen's frame rate once per installation, 5 s after it starts.
        new SceneObject("SceneFPSTracker").AddComponent<VexaWORKS.SceneFPSTracker>();

        // Made after the title and the other buttons, so it is the last of them in the canvas and
        // its full-screen dim can lie over them. It must also exist before the reset button is
        // given its Show method.
        var popup = ResetPopup(canvas.transform, manager);
        reset.onClick.AddListener(popup.Show);
        manager.m_popup = popup;
        Log.Info("StartScreen: start screen loaded");
    }

    /// <summary>"Start again?" with a tick (forget everything) and a cross (keep it); hidden until the reset button opens it.</summary>
    static PopUpWindow ResetPopup(Transform parent, StartSceneManager manager)
    {
        // Fills the whole parent, so the dim image added to this same object covers the screen
        // behind the card.
        var root = UIFactory.Fill(UIFactory.CreateRect(RESET_POPUP, parent));
        var dim = root.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.17f, 0.18f, 0.26f, 0.45f);

        // The name "Card" is also passed to UIAnimations.PopUpWindow below, which finds the part
        // to animate by it; rename both or neither.
        var card = UIFactory.CreatePanel("Card", root, Palette.wall, new Vector2(760, 440));
        var question = UIFactory.CreateLabel("Question", card.transform, "<b>Start again?</b>", 64, TextAnchor.MiddleCenter, Palette.text, new Vector2(700, 100));
        UIFactory.Place(question.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 100));
        var note = UIFactory.CreateLabel("Note", card.transform, "Your town, your things and your photos will be gone.", 30, TextAnchor.MiddleCenter, Palette.text, new Vector2(680, 60));
        UIFactory.Place(note.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(680, 60));

        var confirm = UIFactory.CreateIconButton(RESET_CONFIRM, card.transform, UIIcon.Tick, Palette.grassDark, 150);
        UIFactory.Place((RectTransform)confirm.transform, new Vector2(0.5f, 0), new Vector2(-120, 50), new Vector2(150, 150));
        var cancel = UIFactory.CreateIconButton(RESET_CANCEL, card.transform, UIIcon.Close, Palette.roofRed, 150);
        UIFactory.Place((RectTransform)cancel.transform, new Vector2(0.5f, 0), new Vector2(120, 50), new Vector2(150, 150));

        var window = root.sceneObject.AddComponent<PopUpWindow>();
        window.state = 0;
        var animator = root.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = UIAnimations.PopUpWindow("Card");
        window.animator = animator;

        // Confirm has two listeners, added in the order they should run: the data is reset first,
        // then the window closes. Cancel gets just the second one, so it leaves the data alone.
        confirm.onClick.AddListener(manager.ResetSavedData);
        confirm.onClick.AddListener(window.Hide);
        cancel.onClick.AddListener(window.Hide);
        manager.m_resetData = confirm;
        manager.m_resetCancel = cancel;
        return window;
    }

    /// <summary>A round grass island in the sky with a sandy path, trees and two houses.</summary>
    static void Diorama()
    {
        // Parent of the ground, pond, flowers and stones. The houses and trees below are placed
        // without it, so moving or hiding the island would leave them behind.
        var island = new SceneObject("Island");
        // A disc 1 high centred on y = -0.5 has its top at y = 0, the level on which the houses,
        // trees and stones are placed.
        Props.Part("Grass", MeshGenerator.Cylinder(6.5f, 1f, 40), Palette.grass, new Vector3(0, -0.5f, 0), island.transform, variation: 0.035f);
        // Its top lies at y = -0.35 and its radius is 0.3 larger than the grass, so it shows as a
        // darker ledge below the edge. Its underside at -1.15 reaches just into the earth, whose
        // top is at -1.1, so no gap opens.
        Props.Part("Rim", MeshGenerator.Cylinder(6.8f, 0.8f, 40), Palette.grassDark, new Vector3(0, -0.75f, 0), island.transform, variation: 0.03f);
        Props.Part("Earth", MeshGenerator.Cylinder(6.3f, 1.1f, 40), Palette.trunk, new Vector3(0, -1.65f, 0), island.transform, variation: 0.05f);
        // The friends' pedestals stand in an arc across the front; the pond and flowers keep clear of it.
        Props.Part("Pond", MeshGenerator.Cylinder(0.95f, 0.06f, 28), Palette.water, new Vector3(-4.75f, 0.03f, 0.9f), island.transform, variation: 0.02f);
        // The rim's top is at y = 0.04 and the water's at 0.06, so the wider rim disc shows as a
        // ring 0.17 wide around the water and does not flicker through it.
        Props.Part("Pond Rim", MeshGenerator.Cylinder(1.12f, 0.04f, 28), Palette.waterRim, new Vector3(-4.75f, 0.02f, 0.9f), island.transform, variation: 0.02f);
        // The third value picks the flower's colour: pink when true, the coin colour when false.
        foreach (var (x, z, pink) in new[] { (2.9f, -4.3f, true), (3.5f, -3.9f, false), (-2.6f, -4.6f, true), (-1.6f, -4.9f, false), (1.7f, -4.9f, true), (-5.2f, -0.4f, false) })
            Props.Part("Flower", MeshGenerator.Sphere(0.16f, 10, 6), pink ? Palette.pink : Palette.coin, new Vector3(x, 0.14f, z), island.transform, variation: 0.02f);
        foreach (var (x, z, r) in new[] { (0.2f, -5.2f, 0.5f), (-0.3f, -4.2f, 0.45f), (0.3f, -0.6f, 0.45f) })
            Props.Stone(new Vector3(x, 0, z), r, island.transform);

        Props.House("House Red", new Vector3(-2.6f, 0, 0.8f), Palette.wall, Palette.roofRed, -20);
        Props.House("House Blue", new Vector3(2.4f, 0, 1.6f), Palette.wallWarm, Palette.roofBlue, 25);
        foreach (var (at, size) in new[] { (new Vector3(-2.0f, 0, 3.3f), 0.8f), (new Vector3(5.0f, 0, 1.3f), 0.9f), (new Vector3(-0.2f, 0, 4.2f), 1.1f), (new Vector3(-4.2f, 0, 3.2f), 0.9f), (new Vector3(4.3f, 0, 3.8f), 0.75f) })
            Props.Tree(at, size);
    }
}
