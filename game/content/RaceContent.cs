using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using VexaWORKS;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// The race field (10): six closed tracks of a sand road with a darker rim, kerbs on the bends, hay
/// bales as walls and trees beyond, the grid at the end of each lap, the player's placeholder car and
/// five computer drivers, the race camera behind and above, the minimap and the race HUD.
/// </summary>
public static class RaceContent
{
    public const string RACE_NAME = "Race", TRACK_PREFIX = "Track", CAMERA_NAME = "RaceCamera", MINIMAP_NAME = "Minimap";
    public const string HUD_NAME = "RaceHud", PLACE = "Place", PLACE_SUFFIX = "PlaceSuffix", LAPS = "Laps", LEAVE = "Leave";
    public const string COUNTDOWN = "RaceCountdown", HINT = "SteerHint", FINISH = "FinishPopUp", SCOREBOARD = "Scoreboard";
    public const string HINT_TEXT = "Hold left or right to steer";
    /// <summary>The top-line corner slots (the HUD toggle is 0): the car's exit, then the way out of the race.</summary>
    public const int EXIT_SLOT = 1, LEAVE_SLOT = 2;
    /// <summary>The minimap card bottom left; the steering hint sits clear above it.</summary>
    public const float MINIMAP_SIZE = 300, MINIMAP_BOTTOM = 190, HINT_BOTTOM = MINIMAP_BOTTOM + MINIMAP_SIZE + 70;
    /// <summary>The layer only the minimap camera draws: the discs over the cars.</summary>
    public const string MARKER_LAYER = "TransparentFX";
    public const float ROAD_WIDTH = 8f, RIM_WIDTH = 1f, BALE_DISTANCE = 6.6f, BALE_STEP = 7f;
    /// <summary>The cars' guides turn a car back along the line this far off it: its wheels stay on the sand, clear of the bales.</summary>
    public const float HELD_ON_ROAD = ROAD_WIDTH / 2 - 1.5f;
    public const int LAPS_TO_RACE = 2, SLOTS = 6;
    /// <summary>The placement tool's roadside step and its distance from the line.</summary>
    public const float SPAWN_STEP = 6f, SPAWN_DISTANCE = 5.5f;
    public const string WEAPON = "WeaponButton", SPEED_LINES = "SpeedLines";
    /// <summary>The top-down camera's height and the discs' height over the cars.</summary>
    public const float MINIMAP_HEIGHT = 30f, MINIMAP_DISC_HEIGHT = 14f;
    /// <summary>The grid slot the player's placeholder takes (0 = front).</summary>
    public const int PLAYER_SLOT = 3;
    public const float COUNTDOWN_START = 3f, COUNTDOWN_END = 3.6f;
    public static readonly Color kerbRed = Color.Hex("E8574F");

    public static readonly string[] driverNames = { "Zip", "Dot", "Pax", "Nova", "Rolo" };
    public static readonly MODEL[] botModels = { MODEL.MONSTER, MODEL.RACE, MODEL.BEETLE, MODEL.SUPER, MODEL.CART };
    public static readonly CustomizationItem.COLOR[] botColours =
        { CustomizationItem.COLOR.BLUE, CustomizationItem.COLOR.YELLOW, CustomizationItem.COLOR.GREEN_BRIGHT, CustomizationItem.COLOR.VIOLET, CustomizationItem.COLOR.PINK };

    public sealed record TrackDef(string name, Color ground, Vector3[] anchors, bool lake = false);

    /// <summary>The ladder's tracks, place 0 to 5: each a closed loop in xz, heading +z from its first anchor.</summary>
    public static readonly TrackDef[] tracks =
    {
        new("Meadow oval", Palette.grass, V((40, 0), (40, 16), (22, 27), (-22, 27), (-40, 16), (-40, -16), (-22, -27), (22, -27), (40, -16))),
        new("Beach bean", Palette.sand, V((38, 0), (18, 26), (-18, 22), (-38, 0), (-22, -24), (0, -12), (22, -26))),
        new("Forest S-bend", Palette.leavesLight, V((42, -12), (36, 22), (10, 14), (-12, 30), (-42, 18), (-38, -22), (0, -30))),
        new("Hill kidney", Palette.grassDark, V((40, 0), (26, 26), (0, 14), (-26, 26), (-40, 0), (-22, -26), (22, -26))),
        new("Town rounded L", Palette.grass, V((42, -28), (42, 6), (12, 10), (8, 34), (-36, 34), (-38, -28))),
        new("Lake loop", Palette.grass, V((44, 0), (32, 30), (0, 40), (-32, 30), (-44, 0), (-32, -30), (0, -40), (32, -30)), lake: true),
    };

    static Vector3[] V(params (float x, float z)[] points) => points.Select(p => new Vector3(p.x, 0, p.z)).ToArray();

    public static void Register() => ContentRegistry.ReplaceScene(SceneList.SCENE_INDEX.RACE_MINIGAME, Build);

    /// <summary>The racing line of a track: closed, in xz, its normals to the right of travel.</summary>
    public static BezierPath Path(TrackDef def) => new(def.anchors, true, PathSpace.xz) { flipNormals = true };

    static void Build(GameplaySceneKit kit)
    {
        var race = new SceneObject(RACE_NAME).AddComponent<NewRaceManager>();
        race.lap_to_race = LAPS_TO_RACE;
        var trackObjects = new SceneObject[tracks.Length];
        var paths = new PathCreator[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
            (trackObjects[i], paths[i]) = Track(i, tracks[i]);
        race.tracks_object = trackObjects;
        race.track_paths = paths;
        race.all_car_prefabs = Enum.GetValues<MODEL>().Select(m => Resources.Load<SceneObject>(CarContent.TemplatePath(m))!).ToArray();

        // The grid of the saved track: the scene is built for it (the race shows it again on its first frame).
        int track = Math.Clamp(SavedData.GetInt(NewRaceManager.TRACK_KEY, 0), 0, tracks.Length - 1);
        var line = paths[track].path;
        race.bot_cars = new CarController[botModels.Length];
        int bot = 0;
        for (int slot = 0; slot < SLOTS; slot++)
        {
            var (at, yaw) = Slot(line, slot);
            if (slot == PLAYER_SLOT)
            {
                race.player_car = Car(MODEL.TRUCK, at, yaw, false, "PlayerPlaceholder");
                continue;
            }
            var car = Bot(bot, at, yaw);
            var driver = car.sceneObject.AddComponent<CarBot>();
            driver.player_car = race.player_car;
            race.bot_cars[bot++] = car;
        }
        // The bots placed before the player's slot learn of the placeholder too.
        foreach (var c in race.bot_cars) c.GetComponent<CarBot>()!.player_car = race.player_car;

        race.cinema_camera = RaceCamera(kit);
        Minimap(Hud(race, kit.hud), race);
    }

    /// <summary>Grid slot <paramref name="slot"/>: two columns, 1.5 % of the lap apart, all within its last 10 %.</summary>
    public static (Vector3 at, float yaw) Slot(VertexPath line, int slot)
    {
        float d = line.length * (0.985f - 0.012f * slot);
        var dir = line.GetDirectionAtDistance(d);
        var right = new Vector3(dir.Z, 0, -dir.X);
        var at = line.GetPointAtDistance(d) + right * (slot % 2 == 0 ? -1.8f : 1.8f) + new Vector3(0, 0.4f, 0);
        return (at, MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI));
    }

    /// <summary>A race car with its guide beside it (the guide never sits inside the car, which the race may destroy).</summary>
    internal static CarController Car(MODEL model, Vector3 at, float yaw, bool bot, string name)
    {
        var o = EngineObject.Instantiate(Resources.Load<SceneObject>(CarContent.TemplatePath(model))!, at, Mathx.Euler(0, yaw, 0));
        o.name = name;
        var car = o.GetComponent<CarController>()!;
        car.race_controls = true;
        car.ai_controlled = bot;
        var guide = new SceneObject(name + "Guide").AddComponent<CarRaceGuide>();
        guide.car_rigid_body = o.GetComponent<RigidBody>();
        guide.on_line_distance = HELD_ON_ROAD;
        car.race_guide = guide;
        if (bot) car.state = CarController.CAR_STATE.WAIT;
        return car;
    }

    /// <summary>Computer driver <paramref name="index"/>: its own model, colour and name.</summary>
    internal static CarController Bot(int index, Vector3 at, float yaw)
    {
        var car = Car(botModels[index], at, yaw, true, driverNames[index]);
        car.sceneObject.AddComponent<BotPaint>().colour = botColours[index];
        return car;
    }

    internal static (SceneObject, PathCreator) Track(int index, TrackDef def)
    {
        var root = new SceneObject(TRACK_PREFIX + index);
        var creator = root.AddComponent<PathCreator>();
        creator.vertexSpacing = 0.5f;
        creator.bezierPath = Path(def);
        var line = creator.path;
        var s = new StaticBatch(40f);
        Terrain.Ground(s, -80, 80, -70, 70, def.ground, variation: 0.04f);
        if (def.lake) s.Add(MeshGenerator.Cylinder(22f, 0.1f, 40), Palette.water, new Vector3(0, 0.03f, 0), scale: new Vector3(1, 1, 0.7f), variation: 0.02f);
        s.Add(Ribbon(line, ROAD_WIDTH / 2 + RIM_WIDTH, 0.02f), Palette.Darker(Palette.sand, 0.22f), Vector3.Zero, variation: 0f);
        s.Add(Ribbon(line, ROAD_WIDTH / 2, 0.04f), Palette.sand, Vector3.Zero, variation: 0.02f);
        Kerbs(s, line);
        Bales(s, root.transform, line);
        Trees(s, line, index);
        Roadside(s, root.transform, creator, RaceProps.CONE, 0);
        Roadside(s, root.transform, creator, RaceProps.FLAG, 3f);
        s.Build(TRACK_PREFIX + index + "Scenery").transform.SetParent(root.transform, true);
        Pickups(root.transform, line);
        // The road's floor for the wheels: the ground collider of the whole field.
        var floor = new SceneObject("Floor") { layer = LayerMask.NameToLayer("Walkable") };
        floor.transform.SetParent(root.transform, false);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(160, 1, 140);
        return (root, creator);
    }

    /// <summary>Cones or flags laid by the placement tool along both sides, then baked into the scenery.</summary>
    static void Roadside(StaticBatch s, Transform track, PathCreator path, string template, float shift)
    {
        var tool = new SceneObject("Spawner").AddComponent<RaceTrackObjectSpawner>();
        tool.transform.SetParent(track, false);
        tool.follow_object = new SceneObject("Follow").transform;
        tool.spawn_object = Resources.Load<SceneObject>(template);
        tool.spawn_step = SPAWN_STEP;
        tool.distance_from_centre = SPAWN_DISTANCE;
        tool.path_creator = path;
        tool.RunSpawner();
        int n = 0;
        foreach (var part in tool.GetComponentsInChildren<MeshFilter>())
        {
            // Every other one of each kind, the flags between the cones.
            if (n++ % 4 >= 2 || part.sharedMesh == null) continue;
            var t = part.transform;
            // The template's meshes are shared and already tinted: white keeps their colours (a tint multiplies).
            s.Add(part.sharedMesh, Color.white, t.position + t.right * shift, rotation: t.rotation, variation: 0f);
        }
        EngineObject.DestroyImmediate(tool.follow_object.sceneObject);
        EngineObject.DestroyImmediate(tool.sceneObject);
    }

    /// <summary>Four boost boxes in two pairs, two coin boxes, a rocket and an energy, at set shares of the lap.</summary>
    static void Pickups(Transform track, VertexPath line)
    {
        void Place(string template, float share, float side)
        {
            float d = share * line.length;
            var dir = line.GetDirectionAtDistance(d);
            var left = new Vector3(-dir.Z, 0, dir.X);
            var o = EngineObject.Instantiate(Resources.Load<SceneObject>(template)!, track);
            o.transform.position = line.GetPointAtDistance(d) + left * side;
        }
        foreach (float share in new[] { 0.2f, 0.62f })
            foreach (float side in new[] { -2f, 2f }) Place(RaceProps.BOX, share, side);
        Place(RaceProps.COIN_BOX, 0.35f, 0);
        Place(RaceProps.COIN_BOX, 0.8f, 0);
        Place(RaceProps.ROCKET, 0.47f, 1.5f);
        Place(RaceProps.ENERGY, 0.1f, -1.5f);
    }

    /// <summary>A flat strip <paramref name="half"/> each side of the line, at <paramref name="y"/>.</summary>
    static Mesh Ribbon(VertexPath line, float half, float y)
    {
        int n = Math.Max(8, (int)(line.length / 1.5f));
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[n * 6];
        for (int i = 0; i <= n; i++)
        {
            float d = line.length * i / n;
            var p = line.GetPointAtDistance(d);
            var dir = line.GetDirectionAtDistance(d);
            var left = new Vector3(-dir.Z, 0, dir.X);
            vertices[2 * i] = new Vector3(p.X, y, p.Z) + left * half;
            vertices[2 * i + 1] = new Vector3(p.X, y, p.Z) - left * half;
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
        }
        for (int i = 0; i < n; i++)
        {
            int a = 2 * i, t = 6 * i;
            triangles[t] = a; triangles[t + 1] = a + 2; triangles[t + 2] = a + 1;
            triangles[t + 3] = a + 1; triangles[t + 4] = a + 2; triangles[t + 5] = a + 3;
        }
        var mesh = new Mesh("Road") { vertices = vertices, normals = normals, triangles = triangles };
        mesh.uv = new Vector2[vertices.Length];
        return mesh;
    }

    /// <summary>Red and white kerb blocks along both edges where the line bends.</summary>
    static void Kerbs(StaticBatch s, VertexPath line)
    {
        int k = 0;
        for (float d = 0; d < line.length; d += 1.2f, k++)
        {
            var a = line.GetDirectionAtDistance(d);
            var b = line.GetDirectionAtDistance(d + 4f);
            if (Vector3.Dot(a, b) > 0.985f) continue;
            var p = line.GetPointAtDistance(d);
            var left = new Vector3(-a.Z, 0, a.X);
            var rotation = Mathx.Euler(0, MathF.Atan2(a.X, a.Z) * (180f / MathF.PI), 0);
            var colour = k % 2 == 0 ? kerbRed : Palette.white;
            foreach (float side in new[] { 1f, -1f })
                s.Add(MeshGenerator.Box(new Vector3(0.7f, 0.08f, 1.2f)), colour, p + left * side * (ROAD_WIDTH / 2 + 0.35f) + new Vector3(0, 0.05f, 0), rotation: rotation, variation: 0f);
        }
    }

    /// <summary>Hay bales a little off both edges, wherever no other stretch of road runs close.</summary>
    static void Bales(StaticBatch s, Transform parent, VertexPath line)
    {
        var walls = new SceneObject("Bales");
        walls.transform.SetParent(parent, false);
        for (float d = 0; d < line.length; d += BALE_STEP)
        {
            var p = line.GetPointAtDistance(d);
            var dir = line.GetDirectionAtDistance(d);
            var left = new Vector3(-dir.Z, 0, dir.X);
            float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI) + 90f;
            foreach (float side in new[] { 1f, -1f })
            {
                var at = p + left * side * BALE_DISTANCE;
                if (Vector3.Distance(line.GetClosestPointOnPath(at), at) < BALE_DISTANCE - 0.5f) continue;
                s.Add(MeshGenerator.RoundedBox(new Vector3(1.6f, 0.8f, 1.0f), 0.2f), Palette.coin, at + new Vector3(0, 0.4f, 0), rotation: Mathx.Euler(0, yaw, 0), variation: 0.05f);
                var wall = new SceneObject("Bale");
                wall.transform.SetParent(walls.transform, false);
                wall.transform.SetPositionAndRotation(at + new Vector3(0, 0.4f, 0), Mathx.Euler(0, yaw, 0));
                wall.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.8f, 1.0f);
            }
        }
    }

    static void Trees(StaticBatch s, VertexPath line, int seed)
    {
        var random = new Random(31 + seed);
        for (float d = 0; d < line.length; d += 9f)
        {
            var p = line.GetPointAtDistance(d);
            var dir = line.GetDirectionAtDistance(d);
            var left = new Vector3(-dir.Z, 0, dir.X);
            float side = random.Next(2) == 0 ? 1 : -1;
            var at = p + left * side * (13f + (float)random.NextDouble() * 8f);
            if (Vector3.Distance(line.GetClosestPointOnPath(at), at) < 11f) continue;
            var look = random.Next(2) == 0 ? Props.TreeLook.Round : Props.TreeLook.Pine;
            s.Add(Props.TreeModel(look, 0.9f + (float)random.NextDouble() * 0.5f), at, (float)random.NextDouble() * 360f);
        }
    }

    /// <summary>The real camera follows the race camera: behind and above the car, 60° wide.</summary>
    internal static VirtualCamera RaceCamera(GameplaySceneKit kit)
    {
        var rig = kit.rig;
        if (rig != null) rig.sceneObject.SetActive(false);
        var camera = new SceneObject(CAMERA_NAME) { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 200f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.sky;
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI") | 1 << LayerMask.NameToLayer(MARKER_LAYER));
        camera.sceneObject.AddComponent<Engine.Audio.AudioListener>();
        camera.sceneObject.AddComponent<CameraBrain>();
        var virtualCamera = new SceneObject("RaceVirtualCamera").AddComponent<VirtualCamera>();
        virtualCamera.followOffset = new Vector3(0, 4.2f, -8.5f);
        virtualCamera.lookAtOffset = new Vector3(0, 1f, 2f);
        virtualCamera.fieldOfView = 60f;
        virtualCamera.followDamping = 0.3f;
        return virtualCamera;
    }

    static Transform Hud(NewRaceManager race, UISystem? hud)
    {
        var canvas = UIFactory.CreateCanvas(HUD_NAME, HudContent.CANVAS_ORDER - 1);
        var root = canvas.transform;

        var placeCont = UIFactory.CreateRect("PlaceDisplay", root, new Vector2(360, 200));
        UIFactory.Place(placeCont, new Vector2(0, 1), new Vector2(330, -110), new Vector2(360, 200));
        race.m_placeTextCont = placeCont.sceneObject;
        race.place_text = Big(PLACE, placeCont, "1", 150, new Vector2(-50, 0), new Vector2(160, 190), TextAnchor.MiddleRight);
        race.place_end_text = Big(PLACE_SUFFIX, placeCont, "st", 70, new Vector2(70, 30), new Vector2(120, 100), TextAnchor.MiddleLeft);
        race.lap_text = Big(LAPS, root, "1/" + LAPS_TO_RACE, 80, new Vector2(330, -240), new Vector2(300, 110), TextAnchor.MiddleCenter, new Vector2(0, 1));

        // On the corner line left of the HUD toggle and the car's exit; the resource row keeps clear of both.
        float corner = HudContent.CORNER_BUTTON;
        var leave = UIFactory.CreateIconButton(LEAVE, root, UIIcon.Home, Palette.roofOrange, corner);
        UIFactory.Place((RectTransform)leave.transform, new Vector2(1, 1), new Vector2(ResourceHudLayout.CornerSlotRight(LEAVE_SLOT), -HudContent.MARGIN), new Vector2(corner, corner));
        leave.onClick.AddListener(race.LeaveRace);
        var resources = hud != null ? hud.GetComponentInChildren<ResourceHudLayout>(true) : null;
        if (resources != null) resources.cornerClear = -ResourceHudLayout.CornerSlotRight(LEAVE_SLOT + 1);

        var hint = UIFactory.CreateLabel(HINT, root, "<b>" + HINT_TEXT + "</b>", 56, TextAnchor.MiddleCenter, Palette.white, new Vector2(1100, 90));
        hint.outlineWidth = 6;
        hint.outlineColor = Palette.text;
        UIFactory.Place(hint.rectTransform!, new Vector2(0.5f, 0), new Vector2(0, HINT_BOTTOM), new Vector2(1100, 90));
        hint.sceneObject.SetActive(false);
        race.race_tutorial = hint.sceneObject;

        Weapon(root, race);
        SpeedLines(root, race);
        Countdown(root);
        Finish(root, race);
        return root;
    }

    /// <summary>Bottom left: the top-down view of the whole field, a bright disc over every car.</summary>
    static void Minimap(Transform hud, NewRaceManager race)
    {
        int markers = LayerMask.NameToLayer(MARKER_LAYER);
        var frame = UIFactory.CreatePanel(MINIMAP_NAME, hud, Palette.white, new Vector2(MINIMAP_SIZE, MINIMAP_SIZE));
        UIFactory.Place(frame.rectTransform!, new Vector2(0, 0), new Vector2(560, MINIMAP_BOTTOM), new Vector2(MINIMAP_SIZE, MINIMAP_SIZE));
        frame.sprite = UISprites.Get(UIIcon.RoundedPanel);
        var image = UIFactory.CreateRect("View", frame.transform, new Vector2(276, 276)).sceneObject.AddComponent<RawImage>();
        UIFactory.Place(image.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(276, 276));
        image.raycastTarget = false;

        var camera = new SceneObject("MinimapCamera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 52f;
        // Low enough that the field lies nearer than the fog's start, so the map keeps its colours.
        camera.transform.SetPositionAndRotation(new Vector3(0, MINIMAP_HEIGHT, 0), Mathx.Euler(90, 0, 0));
        camera.nearClipPlane = 1f;
        camera.farClipPlane = MINIMAP_HEIGHT + 5f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.grassDark;
        camera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        var map = camera.sceneObject.AddComponent<TrackMinimap>();
        map.top_down_camera = camera;
        map.image_canvas = image;

        // On the guides: they stay with their cars on the line and outlive the placeholder car. Each disc
        // has its own mesh, as a tint is written into the mesh.
        void Mark(CarController? car, Color colour)
        {
            if (car == null || car.race_guide == null) return;
            var o = Props.Part("MinimapDisc", MeshGenerator.Cylinder(3.6f, 0.2f, 20), colour, new Vector3(0, MINIMAP_DISC_HEIGHT, 0), car.race_guide.transform, variation: 0f);
            o.layer = markers;
        }
        for (int i = 0; i < race.bot_cars.Length; i++) Mark(race.bot_cars[i], CarContent.palette[(int)botColours[i]].rgb);
        Mark(race.player_car, Palette.white);
    }

    /// <summary>The weapon button above the car's controls: a bomb, a rocket or a lightning bolt on it.</summary>
    static void Weapon(Transform root, NewRaceManager race)
    {
        var button = UIFactory.CreateIconButton(WEAPON, root, UIIcon.Circle, Palette.roofRed, 170);
        UIFactory.Place((RectTransform)button.transform, new Vector2(1, 0), new Vector2(-330, 340), new Vector2(170, 170));
        var face = PauseScreen.IconOf(button);
        if (face != null) face.enabled = false;
        var boost = button.sceneObject.AddComponent<BoostBtn>();
        boost.bomb = Resources.Load<SceneObject>(RaceProps.MINE);
        boost.rocket = Resources.Load<SceneObject>(RaceProps.MISSILE);
        boost.speed = Resources.Load<SceneObject>(RaceProps.ENERGY);
        var looks = new[] { (UIIcon.Circle, Palette.text), (UIIcon.ArrowUp, Palette.white), (UIIcon.Star, Palette.coin) };
        boost.icons = looks.Select((l, i) =>
        {
            var icon = UIFactory.CreateImage(((BoostBtn.BOOST_TYPE)i).ToString(), button.transform, l.Item1, new Vector2(96, 96), l.Item2);
            icon.raycastTarget = false;
            UIFactory.Place(icon.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(96, 96));
            return icon;
        }).ToArray();
        button.onClick.AddListener(boost.InitBoost);
        race.boost_btn = boost;
    }

    /// <summary>White streaks along the screen's edges while the player's car is boosted.</summary>
    static void SpeedLines(Transform root, NewRaceManager race)
    {
        var lines = UIFactory.CreateRect(SPEED_LINES, root);
        UIFactory.Fill(lines);
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            var streak = UIFactory.CreatePanel("Streak", lines, new Color(1, 1, 1, 0.55f), new Vector2(220, 10));
            streak.raycastTarget = false;
            float y = 80 + random.Next(0, 920);
            bool left = i % 2 == 0;
            UIFactory.Place(streak.rectTransform!, new Vector2(left ? 0 : 1, 0), new Vector2(left ? 140 : -140, y), new Vector2(180 + random.Next(0, 120), 10));
        }
        lines.sceneObject.SetActive(false);
        race.boost_camera_particles = lines.sceneObject;
    }

    internal static Label Big(string name, Transform parent, string text, float size, Vector2 at, Vector2 box, TextAnchor anchor, Vector2? corner = null)
    {
        var label = UIFactory.CreateLabel(name, parent, "<b>" + text + "</b>", size, anchor, Palette.coin, box);
        label.outlineWidth = 8;
        label.outlineColor = Palette.Darker(Palette.roofOrange, 0.3f);
        UIFactory.Place(label.rectTransform!, corner ?? new Vector2(0.5f, 0.5f), at, box);
        return label;
    }

    /// <summary>"3", "2", "1", "GO!" a second apart; the clip's events start the race and remove the countdown.</summary>
    internal static void Countdown(Transform root)
    {
        var holder = UIFactory.CreateRect(COUNTDOWN, root);
        UIFactory.Fill(holder);
        var words = new[] { "3", "2", "1", "GO!" };
        var clip = new AnimationClip("RaceCountdown") { wrapMode = WrapMode.Clamp, length = COUNTDOWN_END };
        for (int i = 0; i < words.Length; i++)
        {
            var label = Big("N" + i, holder, words[i], 260, new Vector2(0, 60), new Vector2(900, 360), TextAnchor.MiddleCenter);
            float from = i, to = i == words.Length - 1 ? COUNTDOWN_END - 0.01f : i + 1;
            var keys = new[] { new Keyframe(0, 0), new Keyframe(from, 0), new Keyframe(from + 0.15f, 1.15f), new Keyframe(from + 0.3f, 1), new Keyframe(to - 0.12f, 1), new Keyframe(to, 0), new Keyframe(COUNTDOWN_END, 0) }
                .Where((k, j) => j == 0 || k.time > 0).DistinctBy(k => k.time).OrderBy(k => k.time).ToArray();
            foreach (var axis in "xyz")
                clip.SetCurve(label.name, typeof(Transform), "localScale." + axis, new AnimationCurve(keys));
        }
        clip.AddEvent(COUNTDOWN_START, nameof(RaceCountdown.StartRace));
        clip.AddEvent(COUNTDOWN_END, nameof(RaceCountdown.Hide));
        var c = new AnimatorController("RaceCountdown");
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState("Count", clip);
        holder.sceneObject.AddComponent<Animator>().runtimeAnimatorController = c;
        holder.sceneObject.AddComponent<RaceCountdown>();
    }

    /// <summary>The finish pop-up: the scoreboard of six rows and the unlock panel over it.</summary>
    static void Finish(Transform root, NewRaceManager race)
    {
        var popUp = UIFactory.CreateRect(FINISH, root);
        UIFactory.Fill(popUp);
        var board = UIFactory.CreatePanel(SCOREBOARD, popUp, Palette.wall, new Vector2(520, 620));
        UIFactory.Place(board.rectTransform!, new Vector2(0, 0.5f), new Vector2(300, 0), new Vector2(520, 620));
        var names = new List<string> { "Zip", "Dot", "Pax", "Nova", "Rolo", "Truck" };
        for (int i = 0; i < SLOTS; i++)
        {
            var row = UIFactory.CreateRect("Row" + i, board.transform, new Vector2(480, 90));
            UIFactory.Place(row, new Vector2(0.5f, 1), new Vector2(0, -60 - i * 100), new Vector2(480, 90));
            var image = UIFactory.CreatePanel("Back", row, Palette.wallWarm, new Vector2(480, 90));
            UIFactory.Fill(image.rectTransform!);
            var label = UIFactory.CreateLabel("Name", row, (i + 1) + ". " + names[i], 48, TextAnchor.MiddleLeft, Palette.text, new Vector2(440, 90));
            UIFactory.Place(label.rectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 90));
        }
        race.scoreboard = board.transform;
        race.score_color = Palette.coin;
        var unlock = EngineObject.Instantiate(Resources.Load<SceneObject>(GarageContent.UNLOCK_PANEL)!);
        unlock.transform.SetParent(popUp, false);
        unlock.name = "CarsUnlock";
        popUp.sceneObject.SetActive(false);
        race.finish_pop_up = popUp.sceneObject;
    }
}

/// <summary>
/// A computer driver's own colour, painted once the car has woken (waking paints the saved colour of
/// the player's car of that model).
/// </summary>
public class BotPaint : Behaviour
{
    public CustomizationItem.COLOR colour;

    protected override void Start()
    {
        var model = GetComponent<CarModel>();
        if (model != null) model.SetColor(colour);
    }
}

/// <summary>The countdown clip's events: the race starts on "GO!", the numbers go after it.</summary>
public class RaceCountdown : Behaviour
{
    public void StartRace()
    {
        if (NewRaceManager.itself != null) NewRaceManager.itself.StartRace();
        else if (RaceManager.itself != null) RaceManager.itself.StartRace();
    }

    public void Hide() => sceneObject.SetActive(false);
}
