/*
 * Builds a complete scene in code: a camera, a light, an event system and one canvas with a title,
 * three columns of sample widgets and a status line. Register only puts Build in the scene table,
 * so nothing exists until Build is run for a scene. Build makes the status label first and hands
 * each column builder a callback that writes to it, which is how most widgets show that their
 * events arrive. The column builders share the Column helper for their panel and layout. The right
 * column also takes the camera, because its model preview has to be hidden from the main view.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A developer scene that shows every widget of the UI toolkit, for the screenshot test and for
/// people checking the look. Registered at a build index outside the game's own scenes.
/// </summary>
public static class UIDevScene
{
    public const int BuildIndex = 901;
    public const string SceneName = "UIDevScene";

    /// <summary>Adds the scene to the scene table (the desktop start-up calls this before loading).</summary>
    public static void Register() => SceneTable.Register(BuildIndex, SceneName, Build);

    /// <summary>
    /// The order matters in two places: the canvas must exist before anything is parented to its
    /// root, and the status label before the columns whose listeners write to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Palette.sky;
        camObj.transform.position = new Vector3(0, 0, -10);
        var sun = new SceneObject("Sun").AddComponent<Light>()!;
        sun.transform.rotation = Mathx.Euler(50, -30, 0);

        UIFactory.CreateEventSystem();
        var canvas = UIFactory.CreateCanvas("Widgets Canvas");
        // The three columns need the whole 1920-wide layout: a screen narrower than 16:9 (portrait)
        // scales by its width so that none is cut off.
        if (Screen.width * 1080 < Screen.height * 1920) canvas.sceneObject.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 0;
        var root = canvas.rectTransform!;

        var title = UIFactory.CreateLabel("Title", root, "VexaWORKS UI widgets", 56, TextAnchor.MiddleCenter, Color.white, new Vector2(1200, 90));
        title.fontStyle = FontStyle.Bold;
        title.outlineWidth = 3;
        title.outlineColor = new Color(0, 0, 0, 0.3f);
        UIFactory.Place(title.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1200, 90));

        var status = UIFactory.CreateLabel("Status", root, "Tap something!", 30, TextAnchor.MiddleCenter, Palette.text, new Vector2(1200, 50));
        UIFactory.Place(status.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1200, 50));
        // Captures the status label, so the column builders can report an event without knowing
        // about the label. Each message replaces the previous one.
        void Say(string s) => status.text = s;

        BuildLeftColumn(root, Say);
        BuildMiddleColumn(root, Say);
        BuildRightColumn(root, Say, cam);
    }

    /// <summary>
    /// Makes one panel, centred x units from the middle of the canvas, whose children stack from
    /// the top in the order they are created. Reordering the Create calls in a builder therefore
    /// reorders the widgets on screen.
    /// </summary>
    private static RectTransform Column(RectTransform root, string name, float x)
    {
        var panel = UIFactory.CreatePanel(name, root, Palette.wall, new Vector2(560, 880));
        var rt = panel.rectTransform!;
        // With x at -620, 0 and 620, panels 580 wide leave gaps of 40. The outer edges lie at 620
        // + 290 = 910, inside the 960 that half of a 1920 layout offers. A wider panel or a fourth
        // column needs these numbers worked out again.
        UIFactory.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(x, -10), new Vector2(580, 880));
        var group = rt.sceneObject.AddComponent<VerticalLayoutGroup>()!;
        // Padding leaves 580 - 48 = 532 for the children, enough for the 520-wide headings and
        // rows.
        group.padding = new RectOffset(24, 24, 24, 24);
        group.spacing = 12;
        group.childAlignment = TextAnchor.UpperCenter;
        // With control and expansion both off, the group only positions its children, and each
        // widget keeps the size it was created with.
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        return rt;
    }

    private static void BuildLeftColumn(RectTransform root, Action<string> say)
    {
        var col = Column(root, "Buttons", -620);
        UIFactory.CreateLabel("Heading", col, "<b>Buttons</b> and <color=#E8574FFF>toggles</color>", 34, TextAnchor.MiddleCenter, Palette.text, new Vector2(520, 50));
        var play = UIFactory.CreateButton("Play Button", col, "Play", Palette.grassDark, UIIcon.Play);
        play.onClick.AddListener(() => say("Play pressed"));
        var off = UIFactory.CreateButton("Disabled Button", col, "Locked", Palette.rock, UIIcon.Lock);
        off.interactable = false;

        var row = UIFactory.CreateRect("Icon Buttons", col, new Vector2(520, 120));
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>()!;
        // Four buttons of 104 with three gaps of 16 take 464 of the row's 520.
        h.spacing = 16; h.childAlignment = TextAnchor.MiddleCenter;
        h.childControlWidth = h.childControlHeight = false; h.childForceExpandWidth = h.childForceExpandHeight = false;
        foreach (var (icon, color) in new[] { (UIIcon.Camera, Palette.roofOrange), (UIIcon.House, Palette.roofRed), (UIIcon.Gear, Palette.lilac), (UIIcon.Close, Palette.pink) })
        {
            var b = UIFactory.CreateIconButton(icon + " Button", row, icon, color, 104);
            // A local of the loop body, so each listener keeps the name of its own icon.
            var name = icon.ToString();
            b.onClick.AddListener(() => say(name + " pressed"));
        }

        var groupRt = UIFactory.CreateRect("Toggle Group", col, new Vector2(10, 1));
        // The object only carries the ToggleGroup and shows nothing, so it is left out of the
        // column's layout. Otherwise it would take a slot and add an extra gap between the
        // widgets.
        groupRt.sceneObject.AddComponent<LayoutElement>()!.ignoreLayout = true;
        var group = groupRt.sceneObject.AddComponent<ToggleGroup>()!;
        var music = UIFactory.CreateToggle("Music Toggle", col, "Music", true);
        music.onValueChanged.AddListener(v => say("Music " + (v ? "on" : "off")));
        foreach (var (n, on) in new[] { ("Small", true), ("Big", false) })
        {
            var t = UIFactory.CreateToggle(n + " Toggle", col, n + " (one of two)", on, group);
            // Choosing one toggle turns the other off, and both raise the event. Only the one that
            // went on speaks, so the status line names the new choice whichever event comes last.
            t.onValueChanged.AddListener(v => { if (v) say(n + " chosen"); });
        }

        var slider = UIFactory.CreateSlider("Zoom Slider", col, 15, 60, 15);
        // The starting text is written by hand to match the slider's initial value of 15, since
        // the listener updates it only on a later change. Change both together.
        var sliderLabel = UIFactory.CreateLabel("Slider Value", col, "Zoom 15", 28, TextAnchor.MiddleCenter, Palette.text, new Vector2(420, 40));
        slider.wholeNumbers = true;
        slider.onValueChanged.AddListener(v => sliderLabel.text = "Zoom " + v.ToString(CultureInfo.InvariantCulture));
    }

    private static void BuildMiddleColumn(RectTransform root, Action<string> say)
    {
        var col = Column(root, "Text", 0);
        UIFactory.CreateLabel("Heading", col, "<b>Text</b> and <i>lists</i>", 34, TextAnchor.MiddleCenter, Palette.text, new Vector2(520, 50));
        var name = UIFactory.CreateInputField("Name Field", col, "Your name...");
        name.characterLimit = 16;
        name.onEndEdit.AddListener(t => say("Hello, " + t + "!"));
        var pass = UIFactory.CreateInputField("Password Field", col, "Password", password: true);
        // Reports only that something was submitted and ignores the text, so the password never
        // appears in the status line.
        pass.onSubmit.AddListener(_ => say("Password entered"));
        var sort = UIFactory.CreateDropdown("Sort Dropdown", col, new[] { "Name", "Date" });
        // Selects "Date" (index 1) without raising the change event, so building the scene leaves
        // the status text alone.
        sort.SetValueWithoutNotify(1);
        sort.onValueChanged.AddListener(v => say("Sort by " + sort.options[v].text));

        var log = UIFactory.CreateScrollView("Log View", col, new Vector2(520, 400));
        var content = log.content!;
        var v = content.sceneObject.AddComponent<VerticalLayoutGroup>()!;
        v.padding = new RectOffset(10, 10, 10, 10);
        v.spacing = 6;
        // Unlike the columns, this group sets the height of its rows, which are created without a
        // size. Expansion stays off so that rows are not stretched to fill spare space.
        v.childControlHeight = true; v.childForceExpandHeight = false;
        string[] colours = { "2B2D42", "E8574F", "5FB35A", "6C8CE3", "F29E4C" };
        // Colours repeat every five rows while the printed number counts from 1: i = 7 takes
        // colour 2 and shows [8].
        for (int i = 0; i < 24; i++)
        {
            var row = UIFactory.CreateLabel("Row " + i.ToString(CultureInfo.InvariantCulture), content,
                "<color=#" + colours[i % colours.Length] + ">[" + (i + 1).ToString(CultureInfo.InvariantCulture) + "]</color> log line with <b>bold</b> and <size=20>small</size> text",
                24, TextAnchor.UpperLeft);
        }
        // The scroll position is relative to the content's height, which is known only after
        // layout. The rebuild must therefore come after the last row and before the position is
        // set.
        LayoutRebuilder.ForceRebuildLayoutImmediate(log.content);
        log.verticalNormalizedPosition = 0; // a log view starts at its newest line
    }

    private static void BuildRightColumn(RectTransform root, Action<string> say, Camera worldCamera)
    {
        var col = Column(root, "Images", 620);
        UIFactory.CreateLabel("Heading", col, "<b>Images</b>", 34, TextAnchor.MiddleCenter, Palette.text, new Vector2(520, 50));

        var grid = UIFactory.CreateScrollView("Item Grid", col, new Vector2(520, 300));
        var g = grid.content!.sceneObject.AddComponent<GridLayoutGroup>()!;
        g.cellSize = new Vector2(110, 110);
        g.spacing = new Vector2(12, 12);
        g.padding = new RectOffset(12, 12, 12, 12);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four cells of 110, three gaps of 12 and 12 of padding on each side make 500, which fits
        // the 520-wide view.
        g.constraintCount = 4;
        // Leaves out the plain shapes used as widget backgrounds and parts. Any other value added
        // to UIIcon gets a cell here without further changes.
        var icons = Enum.GetValues<UIIcon>().Where(i => i is not (UIIcon.RoundedRect or UIIcon.RoundedPanel or UIIcon.Circle or UIIcon.Ring or UIIcon.Knob)).ToArray();
        foreach (var icon in icons)
        {
            var cell = UIFactory.CreatePanel(icon + " Cell", grid.content, Color.white, new Vector2(110, 110));
            var b = cell.sceneObject.AddComponent<Button>()!;
            var n = icon.ToString();
            b.onClick.AddListener(() => say(n));
            // The icons listed here are drawn with white, which leaves their own colours as they
            // are; the rest get a blue tint.
            bool tinted = icon is not (UIIcon.Coin or UIIcon.WoodLog or UIIcon.Stone or UIIcon.Heart or UIIcon.Star or UIIcon.Lock or UIIcon.Hand);
            var img = UIFactory.CreateImage("Icon", cell.rectTransform!, icon, new Vector2(80, 80), tinted ? Palette.roofBlue : Color.white);
            // Keeps the icon out of ray casts, so the hit lands on the cell that carries the
            // button.
            img.raycastTarget = false;
        }

        var fills = UIFactory.CreateRect("Fills", col, new Vector2(520, 150));
        var hl = fills.sceneObject.AddComponent<HorizontalLayoutGroup>()!;
        hl.spacing = 20; hl.childAlignment = TextAnchor.MiddleCenter;
        hl.childControlWidth = hl.childControlHeight = false; hl.childForceExpandWidth = hl.childForceExpandHeight = false;
        var ring = UIFactory.CreateImage("Radial Timer", fills, UIIcon.Ring, new Vector2(130, 130), Palette.roofOrange);
        ring.preserveAspect = false;
        ring.type = Image.Type.Filled; ring.fillMethod = Image.FillMethod.Radial360; ring.fillAmount = 0.7f;
        var barBack = UIFactory.CreateImage("Bar", fills, UIIcon.RoundedRect, new Vector2(300, 48), Palette.Darker(Palette.wallWarm, 0.1f));
        var bar = UIFactory.CreateImage("Bar Fill", barBack.rectTransform!, UIIcon.RoundedRect, new Vector2(300, 48), Color.white);
        // A filled image crops its sprite, so the fill gets a sprite of its own long shape (a stretched
        // square one would squash the rounded end into a point).
        bar.sprite = PillSprite(300, 48, Palette.coin);
        // The image keeps its full 300 width and shows the left part or right part by fill amount:
        // 0.6 gives 180 units.
        bar.type = Image.Type.Filled; bar.fillMethod = Image.FillMethod.Horizontal; bar.fillAmount = 0.6f;
        bar.raycastTarget = false;

        var portrait = UIFactory.CreatePanel("Model View", col, Palette.Lighter(Palette.lilac, 0.5f), new Vector2(260, 260));
        var rawRt = UIFactory.Fill(UIFactory.CreateRect("Raw Image", portrait.rectTransform!), 10);
        var raw = rawRt.sceneObject.AddComponent<RawImage>()!;
        var model = new SceneObject("Preview Ball");
        model.AddComponent<MeshFilter>()!.sharedMesh = MeshGenerator.Sphere(1f);
        var mr = model.AddComponent<MeshRenderer>()!;
        mr.sharedMaterial = new Material("Standard") { color = Palette.pink };
        // Far from the origin, so the ball stands apart from anything placed near the main camera.
        model.transform.position = new Vector3(1000, 0, 0);
        // The layer passed here must equal the bit cleared from the camera's mask below. If only
        // one changes, the main camera no longer leaves out the ball's layer.
        UIModelView.Show(raw, model, 256, 256, layer: 30);
        worldCamera.cullingMask &= ~(1 << 30); // the ball shows only in its portrait
    }

    /// <summary>
    /// Draws a bar whose corner radius is half its height, so the ends are half circles: 24 for a
    /// height of 48. The texture takes its size from the generated pixels, and Apply must follow
    /// SetPixels32 for them to reach the graphics card.
    /// </summary>
    private static Sprite PillSprite(int width, int height, Color colour)
    {
        var pixels = SpriteArt.RoundedRect(width, height, height / 2f, colour, Palette.Darker(colour, 0.25f), 3);
        var tex = new Texture2D(pixels.width, pixels.height) { name = "ui_bar_fill" };
        tex.SetPixels32(pixels.pixels);
        tex.Apply();
        return Sprite.Create(tex, 100f);
    }
}
