/*
 * Builds the car models in code, on demand. Register only hands factories to the resource system;
 * on a template's first load Build asks DesignOf for that model's measurements and shapes, then
 * assembles the body, the trim, the steering wheel, four wheel holders and a seat holder under one
 * root and wires them into a CarModel component. The palette texture, the body material and the
 * wheel meshes are made at first use and kept in static fields, so the car templates share them.
 * ResetStatics drops those three together, and the next use makes them afresh.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using COLOR = Game.CustomizationItem.COLOR;
using MODEL = Game.CarModel.CAR_MODEL;

namespace Game;

/// <summary>
/// The seven car templates "Cars/TRUCK" … "Cars/BURGER" and the body texture "CarPalette". A body is
/// one mesh whose texture coordinates all sit on a palette point, so painting a car moves its points;
/// windows, lights and fillings are other meshes. Four wheel holders show one of five wheel sets.
/// </summary>
public static class CarContent
{
    public const string FOLDER = "Cars";
    public const string PALETTE = "CarPalette";
    public const int PALETTE_SIZE = 256;
    /// <summary>
    /// Build gives these names to the objects it makes under the car's root. SEAT is the exception
    /// in depth: it is a child of SEAT_CONT, so its path from the root is "SeatCont/Seat".
    /// </summary>
    public const string BODY = "Body", SEAT_CONT = "SeatCont", SEAT = "Seat", STEERING_WHEEL = "SteeringWheel";

    /// <summary>The wheel sets by wheel button index: plain, chunky, star, flower, donut.</summary>
    public static readonly string[] wheelSets = { "Plain", "Chunky", "Star", "Flower", "Donut" };

    /// <summary>
    /// Only the colour is stored here; its place in the texture comes from
    /// CarCustomization.ReturnColorXY. A colour that is missing from this list gets no patch, and a
    /// body whose points were moved to its place would show the nearest listed colour instead. The
    /// order matters only for a texel equally far from two points, which goes to the earlier row.
    /// </summary>
    public static readonly IReadOnlyList<(COLOR colour, Color rgb)> palette = new[]
    {
        (COLOR.RED, Color.Hex("E8574F")), (COLOR.BLUE, Color.Hex("6C8CE3")), (COLOR.CYAN, Color.Hex("4FB4E8")),
        (COLOR.BLACK, Color.Hex("2B2D42")), (COLOR.WHITE, Color.Hex("FFF4E0")), (COLOR.GREEN_BRIGHT, Color.Hex("6CC04A")),
        (COLOR.GREEN, Color.Hex("3FA34D")), (COLOR.YELLOW, Color.Hex("F7C548")), (COLOR.VIOLET, Color.Hex("B48CF2")),
        (COLOR.PINK, Color.Hex("FF7BAC")),
    };

    static readonly Color tyre = Palette.text;
    static readonly Color glass = Palette.waterRim;
    static readonly Color lamp = Color.Hex("FFF0A8");
    static readonly Color tailLamp = Palette.roofRed;
    static readonly Color seat = Palette.wood;

    /// <summary>
    /// The enum member's own name becomes part of the path, so MODEL.TRUCK gives "Cars/TRUCK".
    /// Renaming a member therefore changes the path its template loads from.
    /// </summary>
    public static string TemplatePath(MODEL model) => FOLDER + "/" + model;

    /// <summary>
    /// Caches filled at first use. The material holds a reference to the texture, so clearing the
    /// texture alone would leave car bodies drawn with the old one.
    /// </summary>
    static Texture2D? paletteTexture;
    static Material? bodyMaterial;
    static Mesh[]? wheelMeshes;

    /// <summary>
    /// Nothing is built here, as both registrations pass a lambda that runs later. The cars go
    /// through ContentRegistry rather than straight to Resources so that hooks added with
    /// ExtendTemplate run on them; the texture is registered directly and gets no such hooks.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PALETTE, () => PaletteTexture);
        foreach (MODEL model in Enum.GetValues<MODEL>())
        {
            var m = model;
            ContentRegistry.AddTemplate(TemplatePath(m), () => Build(m));
        }
    }

    /// <summary>Each texel takes the colour of its nearest palette point, so every point sits in a patch of its own colour.</summary>
    public static Texture2D PaletteTexture
    {
        get
        {
            // The first read compares 256 × 256 texels with 10 points, about 655,000 distances, so
            // the result is kept and later reads return at once.
            if (paletteTexture != null) return paletteTexture;
            var tex = new Texture2D(PALETTE_SIZE, PALETTE_SIZE) { name = PALETTE };
            // The points are looked up once before the loops, so the per-texel work is only
            // distance comparisons.
            var points = palette.Select(p => (uv: CarCustomization.ReturnColorXY(p.colour), p.rgb)).ToArray();
            var pixels = new Color32[PALETTE_SIZE * PALETTE_SIZE];
            for (int y = 0; y < PALETTE_SIZE; y++)
                for (int x = 0; x < PALETTE_SIZE; x++)
                {
                    // Half a texel is added to measure from the texel's centre: x = 0 gives 0.5 /
                    // 256 ≈ 0.002 and x = 255 gives about 0.998, so the samples lie evenly inside
                    // 0 to 1.
                    var uv = new Vector2((x + 0.5f) / PALETTE_SIZE, (y + 0.5f) / PALETTE_SIZE);
                    int best = 0;
                    float bestD = float.MaxValue;
                    for (int i = 0; i < points.Length; i++)
                    {
                        float d = Vector2.DistanceSquared(uv, points[i].uv);
                        // Squared distance ranks the points the same as true distance and saves a
                        // square root. The strict comparison keeps the earlier point on a tie.
                        if (d < bestD) { bestD = d; best = i; }
                    }
                    // Pixels are stored row by row, with y = 0 holding the lowest v: x = 3, y = 2
                    // lands at 2 × 256 + 3 = 515.
                    pixels[y * PALETTE_SIZE + x] = points[best].rgb;
                }
            tex.SetPixels32(pixels);
            tex.Apply();
            // The field is set only after the pixels are applied, so an exception on the way
            // leaves the cache empty and the next read starts again.
            return paletteTexture = tex;
        }
    }

    /// <summary>
    /// One material serves the bodies of all models. A car's colour lies in its mesh's texture
    /// coordinates, so tinting this material would change the other cars too.
    /// </summary>
    static Material BodyMaterial => bodyMaterial ??= new Material(Engine.Rendering.Shader.Lit) { name = "Car-Body", mainTexture = PaletteTexture };

    /// <summary>The five wheel sets at radius 1, their axle along x.</summary>
    public static Mesh[] WheelMeshes => wheelMeshes ??= wheelSets.Select((_, i) => Wheel(i)).ToArray();

    /// <summary>
    /// wheelPlace is the centre of the front right wheel; Build mirrors it for the other three.
    /// body and trim each fill their own ModelBuilder, because the body needs the palette material
    /// on its whole mesh while trim parts carry their own colours.
    /// </summary>
    sealed record Design(float wheelRadius, Vector3 wheelPlace, Action<ModelBuilder> body, Action<ModelBuilder> trim);

    /// <summary>
    /// In each design wheelPlace.Y equals wheelRadius, so a wheel of that radius rests exactly on y
    /// = 0; change both together or the car floats or sinks. Body parts are all white, leaving the
    /// paint to the palette texture, and anything that must keep its colour belongs in trim. The
    /// last arm is a catch-all, so a model added to the enum without its own arm comes out as the
    /// burger.
    /// </summary>
    static Design DesignOf(MODEL model) => model switch
    {
        MODEL.TRUCK => new(0.25f, new(0.6f, 0.25f, 0.68f), b => b
                .Add(Box(1.2f, 0.34f, 2.1f, 0.12f), Color.white, new Vector3(0, 0.44f, 0))
                .Add(Box(1.12f, 0.24f, 0.72f, 0.11f), Color.white, new Vector3(0, 0.7f, 0.64f))
                .Add(Box(1.2f, 0.5f, 0.12f, 0.05f), Color.white, new Vector3(0, 0.86f, -0.14f))
                .Add(Box(0.1f, 0.26f, 0.86f, 0.04f), Color.white, new Vector3(-0.55f, 0.72f, -0.6f))
                .Add(Box(0.1f, 0.26f, 0.86f, 0.04f), Color.white, new Vector3(0.55f, 0.72f, -0.6f))
                .Add(Box(1.2f, 0.26f, 0.1f, 0.04f), Color.white, new Vector3(0, 0.72f, -1.0f)),
            b => b.Add(Box(1.02f, 0.34f, 0.05f, 0.04f), glass, new Vector3(0, 1.0f, 0.36f), rotation: Mathx.Euler(-14, 0, 0))
                .Add(Box(1.16f, 0.06f, 0.1f, 0.03f), Palette.rock, new Vector3(0, 0.34f, 1.06f))),
        MODEL.MONSTER => new(0.4f, new(0.64f, 0.4f, 0.62f), b => b
                .Add(Box(1.1f, 0.4f, 1.7f, 0.16f), Color.white, new Vector3(0, 0.82f, 0))
                .Add(Box(1.0f, 0.22f, 0.5f, 0.1f), Color.white, new Vector3(0, 1.08f, 0.55f))
                .Add(Sphere(0.08f), Color.white, new Vector3(-0.5f, 1.45f, -0.4f))
                .Add(Sphere(0.08f), Color.white, new Vector3(0.5f, 1.45f, -0.4f)),
            b => b.Add(MeshGenerator.Cylinder(0.05f, 0.7f, 10), Palette.rock, new Vector3(-0.5f, 1.12f, -0.4f))
                .Add(MeshGenerator.Cylinder(0.05f, 0.7f, 10), Palette.rock, new Vector3(0.5f, 1.12f, -0.4f))
                .Add(MeshGenerator.Cylinder(0.05f, 1.0f, 10), Palette.rock, new Vector3(0, 1.45f, -0.4f), rotation: Mathx.Euler(0, 0, 90))
                .Add(Box(0.9f, 0.16f, 0.1f, 0.04f), Palette.rock, new Vector3(0, 0.6f, 0.9f))),
        MODEL.RACE => new(0.22f, new(0.55f, 0.22f, 0.72f), b => b
                .Add(Box(0.86f, 0.24f, 2.0f, 0.11f), Color.white, new Vector3(0, 0.34f, 0))
                .Add(Sphere(0.3f), Color.white, new Vector3(0, 0.36f, 0.9f), new Vector3(1.3f, 0.7f, 1.6f))
                .Add(Box(1.3f, 0.06f, 0.36f, 0.03f), Color.white, new Vector3(0, 0.78f, -0.95f))
                .Add(Box(0.06f, 0.34f, 0.2f, 0.02f), Color.white, new Vector3(-0.45f, 0.6f, -0.95f))
                .Add(Box(0.06f, 0.34f, 0.2f, 0.02f), Color.white, new Vector3(0.45f, 0.6f, -0.95f)),
            b => b.Add(Box(0.5f, 0.2f, 0.05f, 0.04f), glass, new Vector3(-0.2f, 0.6f, 0.35f), rotation: Mathx.Euler(-30, 0, 0))
                .Add(MeshGenerator.Cylinder(0.09f, 0.1f, 12), Palette.rock, new Vector3(0, 0.34f, -1.04f), rotation: Mathx.Euler(90, 0, 0))),
        MODEL.BEETLE => new(0.24f, new(0.55f, 0.24f, 0.62f), b => b
                .Add(Sphere(0.5f), Color.white, new Vector3(0, 0.6f, 0), new Vector3(1.15f, 0.8f, 2.0f))
                .Add(Sphere(0.2f), Color.white, new Vector3(-0.55f, 0.42f, 0.62f), new Vector3(0.8f, 1f, 1.3f))
                .Add(Sphere(0.2f), Color.white, new Vector3(0.55f, 0.42f, 0.62f), new Vector3(0.8f, 1f, 1.3f))
                .Add(Sphere(0.2f), Color.white, new Vector3(-0.55f, 0.42f, -0.62f), new Vector3(0.8f, 1f, 1.3f))
                .Add(Sphere(0.2f), Color.white, new Vector3(0.55f, 0.42f, -0.62f), new Vector3(0.8f, 1f, 1.3f)),
            b => b.Add(Box(0.9f, 0.26f, 0.05f, 0.05f), glass, new Vector3(0, 0.92f, 0.42f), rotation: Mathx.Euler(-35, 0, 0))
                .Add(Box(1.0f, 0.08f, 0.1f, 0.04f), Palette.rock, new Vector3(0, 0.3f, 1.02f))),
        MODEL.SUPER => new(0.22f, new(0.56f, 0.22f, 0.74f), b => b
                .Add(Box(1.12f, 0.24f, 2.1f, 0.1f), Color.white, new Vector3(0, 0.34f, 0))
                .Add(Box(1.0f, 0.14f, 0.9f, 0.06f), Color.white, new Vector3(0, 0.48f, 0.6f), rotation: Mathx.Euler(8, 0, 0))
                .Add(Box(1.12f, 0.3f, 0.7f, 0.1f), Color.white, new Vector3(0, 0.52f, -0.72f))
                .Add(Box(0.08f, 0.24f, 0.4f, 0.03f), Color.white, new Vector3(-0.5f, 0.74f, -0.85f))
                .Add(Box(0.08f, 0.24f, 0.4f, 0.03f), Color.white, new Vector3(0.5f, 0.74f, -0.85f)),
            b => b.Add(Box(0.9f, 0.22f, 0.05f, 0.05f), glass, new Vector3(0, 0.62f, 0.12f), rotation: Mathx.Euler(-45, 0, 0))),
        MODEL.CART => new(0.17f, new(0.46f, 0.17f, 0.52f), b => b
                .Add(Box(0.8f, 0.1f, 1.3f, 0.04f), Color.white, new Vector3(0, 0.2f, 0))
                .Add(Box(0.9f, 0.14f, 0.16f, 0.06f), Color.white, new Vector3(0, 0.22f, 0.7f))
                .Add(Box(0.5f, 0.24f, 0.3f, 0.08f), Color.white, new Vector3(0, 0.34f, -0.56f)),
            b => b.Add(MeshGenerator.Cylinder(0.05f, 0.1f, 10), Palette.rock, new Vector3(0.16f, 0.44f, -0.66f))
                .Add(MeshGenerator.Cylinder(0.05f, 0.1f, 10), Palette.rock, new Vector3(-0.16f, 0.44f, -0.66f))),
        _ => new(0.24f, new(0.56f, 0.24f, 0.6f), b => b // BURGER: two buns
                .Add(Sphere(0.6f), Color.white, new Vector3(0, 0.42f, 0), new Vector3(1.05f, 0.4f, 1.6f))
                .Add(Sphere(0.6f), Color.white, new Vector3(0, 1.02f, -0.5f), new Vector3(1.0f, 0.5f, 0.7f)),
            b => b.Add(MeshGenerator.Cylinder(0.62f, 0.14f, 28), Color.Hex("8A5A3B"), new Vector3(0, 0.64f, 0), new Vector3(1f, 1f, 1.55f))
                .Add(MeshGenerator.Cylinder(0.66f, 0.05f, 28), Palette.leavesLight, new Vector3(0, 0.74f, 0), new Vector3(1f, 1f, 1.55f))
                .Add(Box(0.95f, 0.04f, 1.5f, 0.02f), Palette.coin, new Vector3(0, 0.78f, 0), rotation: Mathx.Euler(0, 6, 0))
                .Add(Sphere(0.04f), Palette.wall, new Vector3(0.2f, 1.3f, -0.4f))
                .Add(Sphere(0.04f), Palette.wall, new Vector3(-0.15f, 1.28f, -0.6f))
                .Add(Sphere(0.04f), Palette.wall, new Vector3(0.05f, 1.31f, -0.3f))),
    };

    static Mesh Box(float x, float y, float z, float r) => MeshGenerator.RoundedBox(new Vector3(x, y, z), r, 2);
    static Mesh Sphere(float r) => MeshGenerator.Sphere(r, 20, 14);

    static SceneObject Build(MODEL model)
    {
        var d = DesignOf(model);
        // The cushion, its back, the steering column and the steering wheel are all placed
        // relative to this offset, so they move together when CarModel changes it.
        var sit = CarModel.SeatOffset(model);
        var root = new SceneObject(model.ToString());

        var bodyParts = new ModelBuilder();
        d.body(bodyParts);
        var body = bodyParts.Build(BODY, root.transform);
        // Replaces the material that the builder set, since the body's colour shows only through
        // the palette texture.
        body.GetComponent<MeshRenderer>()!.sharedMaterial = BodyMaterial;

        var trim = new ModelBuilder();
        d.trim(trim);
        // Lamps are placed from the wheels, so they follow a change to the design. For the truck
        // the front pair sits at x = ±0.6 × 0.62 = ±0.372, y = 0.25 + 0.28 = 0.53 and z = 1.03;
        // the tail pair uses the same distance negated.
        trim.Add(Sphere(0.07f), lamp, new Vector3(-d.wheelPlace.X * 0.62f, d.wheelPlace.Y + 0.28f, FrontZ(d)), variation: 0f)
            .Add(Sphere(0.07f), lamp, new Vector3(d.wheelPlace.X * 0.62f, d.wheelPlace.Y + 0.28f, FrontZ(d)), variation: 0f)
            .Add(Sphere(0.06f), tailLamp, new Vector3(-d.wheelPlace.X * 0.7f, d.wheelPlace.Y + 0.3f, -FrontZ(d)), variation: 0f)
            .Add(Sphere(0.06f), tailLamp, new Vector3(d.wheelPlace.X * 0.7f, d.wheelPlace.Y + 0.3f, -FrontZ(d)), variation: 0f)
            // The cushion under the seated driver, its back, and the steering wheel in front.
            .Add(Box(0.42f, 0.1f, 0.4f, 0.04f), seat, sit + new Vector3(0, 0.12f, -0.02f))
            .Add(Box(0.42f, 0.36f, 0.1f, 0.04f), seat, sit + new Vector3(0, 0.32f, -0.24f))
            .Add(MeshGenerator.Cylinder(0.025f, 0.3f, 8), Palette.rock, sit + new Vector3(0, 0.38f, 0.44f), rotation: Mathx.Euler(30, 0, 0));
        trim.Build("Trim", root.transform);
        // The steering wheel on its own, its forward axis through its hub, so steering can turn it.
        new ModelBuilder()
            .Add(PlayerSkinContent.Torus(0.12f, 0.025f, 18, 6), tyre, Vector3.Zero, rotation: Mathx.Euler(90, 0, 0))
            .Add(Box(0.2f, 0.03f, 0.03f, 0.01f), tyre, Vector3.Zero)
            .Build(STEERING_WHEEL, root.transform, sit + new Vector3(0, 0.5f, 0.38f)).transform.localRotation = Mathx.Euler(30, 0, 0);

        var car = root.AddComponent<CarModel>();
        car.car_model = model;
        car.m_meshCarBody = body.GetComponent<MeshFilter>();
        // The array is in wheelSets order, so an index means the same set in both. Each template
        // receives the same array instance, not a copy of its own.
        car.m_wheelModels = WheelMeshes;
        var holders = new List<MeshFilter>();
        // The signs mirror wheelPlace into the order front left, front right, back left, back
        // right, and m_allWheelMeshFilter keeps that order. The truck's first wheel lands at
        // (-0.6, 0.25, 0.68).
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            var wheel = new SceneObject(z > 0 ? (x < 0 ? "WheelFL" : "WheelFR") : (x < 0 ? "WheelBL" : "WheelBR"));
            wheel.transform.SetParent(root.transform, false);
            wheel.transform.localPosition = new Vector3(x * d.wheelPlace.X, d.wheelPlace.Y, z * d.wheelPlace.Z);
            // The right side's wheels face outward too.
            wheel.transform.localRotation = Mathx.Euler(0, x < 0 ? 0 : 180, 0);
            // Wheel meshes are modelled at radius 1, so the uniform scale is the radius itself.
            // Width shrinks along with it: the plain tyre, 0.5 wide, becomes 0.125 on the truck.
            wheel.transform.localScale = new Vector3(d.wheelRadius);
            // The filter gets no mesh here; the sets to choose from are in m_wheelModels.
            holders.Add(wheel.AddComponent<MeshFilter>());
            wheel.AddComponent<MeshRenderer>().sharedMaterial = Props.LitMaterial;
        }
        car.m_allWheelMeshFilter = holders.ToArray();

        // Both seat objects stay at the car's origin, as the seat offset is applied above only to
        // the visible seat and steering parts.
        var seatCont = new SceneObject(SEAT_CONT);
        seatCont.transform.SetParent(root.transform, false);
        var seatPoint = new SceneObject(SEAT);
        seatPoint.transform.SetParent(seatCont.transform, false);
        return root;
    }

    /// <summary>
    /// A point 0.1 beyond the front edge of the front wheels: 0.68 + 0.25 + 0.1 = 1.03 for the
    /// truck.
    /// </summary>
    static float FrontZ(Design d) => d.wheelPlace.Z + d.wheelRadius + 0.1f;

    /// <summary>Wheel set <paramref name="set"/> at radius 1, axle along x, its face outward to −x.</summary>
    static Mesh Wheel(int set)
    {
        var b = new ModelBuilder();
        // Cylinders and rings are made around the y axis; a quarter turn about z lays that axis
        // along x.
        var axle = Mathx.Euler(0, 0, 90);
        // Standard tyres are 0.5 wide and end at x = -0.25, so hub decorations centred at -0.26
        // show on the outer side instead of being buried.
        var face = new Vector3(-0.26f, 0, 0);
        var faceTurn = Mathx.Euler(0, -90, 0);
        // The case numbers must follow the order of wheelSets, which also supplies the mesh name
        // at the end. Index 0 is drawn by the default case.
        switch (set)
        {
            case 1: // chunky: wide with tread blocks
                b.Add(MeshGenerator.Cylinder(1.05f, 0.7f, 24), tyre, Vector3.Zero, rotation: axle);
                for (int i = 0; i < 10; i++)
                {
                    // Ten blocks, 36° apart. Each is turned by the same angle, converted to
                    // degrees, so it keeps pointing away from the axle: i = 1 sits at y ≈ 0.63, z
                    // ≈ 0.87 and is turned by -36°.
                    float a = i * MathF.PI / 5;
                    b.Add(Box(0.72f, 0.22f, 0.3f, 0.06f), tyre, new Vector3(0, MathF.Sin(a) * 1.08f, MathF.Cos(a) * 1.08f), rotation: Mathx.Euler(-a * 180 / MathF.PI, 0, 0));
                }
                // Slightly longer than the tyre (0.74 against 0.7), so the hub stands out 0.02 on
                // both sides and does not flicker against the tyre's flat ends.
                b.Add(MeshGenerator.Cylinder(0.5f, 0.74f, 18), Palette.rock, Vector3.Zero, rotation: axle);
                break;
            case 2: // star hub
                b.Add(MeshGenerator.Cylinder(1f, 0.5f, 24), tyre, Vector3.Zero, rotation: axle);
                b.Add(PartShapes.Slab(PartShapes.Star(0.7f), 0.1f), Palette.coin, face, rotation: faceTurn);
                break;
            case 3: // flower hub
                b.Add(MeshGenerator.Cylinder(1f, 0.5f, 24), tyre, Vector3.Zero, rotation: axle);
                for (int i = 0; i < 5; i++)
                {
                    // Five petals, 72° apart, on a circle of radius 0.42. They are squashed along
                    // x to lie nearly flat against the tyre.
                    float a = i * 2 * MathF.PI / 5;
                    b.Add(Sphere(0.26f), Palette.pink, face + new Vector3(0, MathF.Sin(a) * 0.42f, MathF.Cos(a) * 0.42f), new Vector3(0.35f, 1f, 1f));
                }
                b.Add(Sphere(0.22f), Palette.coin, face, new Vector3(0.4f, 1f, 1f));
                break;
            case 4: // donut: a pink-iced ring with sprinkles
                // The dough is the tyre here: 0.7 + 0.32 gives an outer radius of 1.02, close to
                // the other sets. The icing ring is shifted toward -x, the outward side.
                b.Add(PlayerSkinContent.Torus(0.7f, 0.32f, 22, 10), Color.Hex("E9B87A"), Vector3.Zero, rotation: axle);
                b.Add(PlayerSkinContent.Torus(0.7f, 0.3f, 22, 10), Palette.pink, new Vector3(-0.06f, 0, 0), new Vector3(0.8f, 1f, 1f), axle);
                var sprinkles = new[] { Palette.coin, Palette.waterRim, Palette.leavesLight, Palette.wall };
                for (int i = 0; i < 8; i++)
                {
                    // Eight sprinkles, 45° apart, starting at 0.3 radians. Four colours over eight
                    // places put each colour on twice, at opposite sides of the ring, and the tilt
                    // grows by 40° a step so they look scattered.
                    float a = i * MathF.PI / 4 + 0.3f;
                    b.Add(Box(0.06f, 0.18f, 0.06f, 0.02f), sprinkles[i % 4], new Vector3(-0.3f, MathF.Sin(a) * 0.7f, MathF.Cos(a) * 0.7f), rotation: Mathx.Euler(i * 40, 0, 0), variation: 0f);
                }
                break;
            default: // plain
                b.Add(MeshGenerator.Cylinder(1f, 0.5f, 24), tyre, Vector3.Zero, rotation: axle);
                b.Add(MeshGenerator.Cylinder(0.52f, 0.54f, 18), Palette.wall, Vector3.Zero, rotation: axle);
                break;
        }
        return b.Bake(out _, "Wheel " + wheelSets[set]);
    }

    /// <summary>
    /// Only the references are dropped; cars already built keep the texture, material and meshes
    /// they were given.
    /// </summary>
    internal static void ResetStatics()
    {
        paletteTexture = null;
        bodyMaterial = null;
        wheelMeshes = null;
    }
}
