/*
 * Builds small square sprites by layering shapes, each a function that gives the signed distance
 * from a point, negative inside. A portrait method or badge property hands Paint a key and a
 * painting routine; on a cache miss the routine runs on a new Painter, which turns unit shapes
 * into pixels, and the buffer then becomes a texture and a sprite. Later painting calls cover
 * earlier ones, so their order decides what is hidden. The dictionary of finished sprites is
 * shared state behind one lock, and DecorArt keeps its icons there too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using MODEL = Game.CarModel.CAR_MODEL;
using PET = Game.PetManager.PET_TYPE;
using SKIN = Game.Skin.CHARACTER_SKIN;

namespace Game;

/// <summary>
/// The customisation screens' pictures, painted in code from the palette: portraits of the
/// characters, pets and cars for the cells, the clothing icons, the video badge. Each is painted
/// once on first use.
/// </summary>
public static class CustomisationArt
{
    /// <summary>
    /// Side of a picture in pixels when Paint is given no size. At 160 a unit length of 0.1 covers
    /// 16 pixels, and the side is a whole number (20) of the cells that Bounds scans.
    /// </summary>
    public const int SIZE = 160;

    /// <summary>
    /// One dictionary serves portraits, badges and the garage and house icons, so keys built from a
    /// name or number carry a prefix such as char_, pet_ or car_ to keep them apart.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    /// <summary>Paints into unit coordinates (0..1 both ways, y up); shapes get a darker rim by default.</summary>
    public sealed class Painter
    {
        readonly PixelBuffer buffer;
        /// <summary>
        /// The width alone sets the scale for both axes, so the buffer has to be square, as Paint
        /// makes it.
        /// </summary>
        readonly float size;

        internal Painter(PixelBuffer buffer)
        {
            this.buffer = buffer;
            size = buffer.width;
        }

        /// <summary>
        /// The body is painted first and the rim over it, both within the same pixel bounds.
        /// Without a rimColour the rim is the fill colour darkened by 0.28; a rim of 0 or less
        /// skips the outline.
        /// </summary>
        public Painter Fill(Func<Vector2, float> shape, Color colour, float rim = 0.035f, Color? rimColour = null)
        {
            float s = size;
            // Asks the shape in unit coordinates, then scales its answer back to pixels. On 160
            // pixels the point (80, 40) becomes (0.5, 0.25), and a distance of 0.05 becomes 8.
            // Without the second step Bounds would compare unit distances with a reach in pixels.
            Func<Vector2, float> px = p => shape(p / s) * s;
            var (x0, y0, x1, y1) = cullCells ? Bounds(px) : (0, 0, buffer.width, buffer.height);
            // Bounds answers all zeros when no cell is near the shape, for instance one far off
            // the picture, and then there is nothing to paint.
            if (x1 <= x0) return this;
            buffer.Paint(px, colour, x0, y0, x1, y1);
            if (rim > 0) buffer.Outline(px, rimColour ?? Palette.Darker(colour, 0.28f), rim * s, x0, y0, x1, y1);
            return this;
        }

        /// <summary>Off only to check that skipping far cells paints the same pictures.</summary>
        internal static bool cullCells = true;
        const int CELL = 8;

        /// <summary>
        /// The pixels a shape can touch: the cells of 8 × 8 whose centre lies within reach of the shape
        /// (its distance is never more than the true one), so small shapes visit few pixels.
        /// </summary>
        (int x0, int y0, int x1, int y1) Bounds(Func<Vector2, float> px)
        {
            // Rounds up so that a last partial cell is scanned too: 160 gives 20 cells, 161 would
            // give 21.
            int n = (buffer.width + CELL - 1) / CELL;
            // Half a cell's diagonal (8 × 0.7072, about 5.66) plus a margin of 1.5 pixels, about
            // 7.16 in all. No point of a cell is farther from its centre than the half diagonal,
            // so a centre beyond this reach puts the whole cell more than 1.5 pixels outside the
            // shape. A shape function that overstated its distance would break this and lose parts
            // of its edge.
            float reach = CELL * 0.7072f + 1.5f;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
            for (int cy = 0; cy < n; cy++)
                for (int cx = 0; cx < n; cx++)
                {
                    if (px(new Vector2((cx + 0.5f) * CELL, (cy + 0.5f) * CELL)) > reach) continue;
                    // Grows a single rectangle round the cells kept, so a shape in two distant
                    // parts also takes in the empty cells between them.
                    x0 = Math.Min(x0, cx * CELL); y0 = Math.Min(y0, cy * CELL);
                    x1 = Math.Max(x1, (cx + 1) * CELL); y1 = Math.Max(y1, (cy + 1) * CELL);
                }
            return x0 == int.MaxValue ? (0, 0, 0, 0) : (x0, y0, x1, y1);
        }

        /// <summary>No rim: details on top of a shape.</summary>
        public Painter Flat(Func<Vector2, float> shape, Color colour) => Fill(shape, colour, 0);
    }

    // Signed distances in unit coordinates.
    public static float Circle(Vector2 p, float x, float y, float r) => Vector2.Distance(p, new Vector2(x, y)) - r;

    public static float Ellipse(Vector2 p, float x, float y, float rx, float ry)
    {
        // Scales the ellipse to a unit circle, measures there and scales back by the smaller
        // radius. The result is exact for a circle and otherwise never more than the true
        // distance, which Bounds relies on: with radii 0.2 and 0.1, a point 0.4 to the right of
        // the centre gives (2 - 1) × 0.1 = 0.1, where the true distance is 0.2.
        var q = new Vector2((p.X - x) / rx, (p.Y - y) / ry);
        return (q.Length() - 1) * MathF.Min(rx, ry);
    }

    /// <summary>
    /// hx and hy are half sizes, measured from the centre, and r rounds the corners. Thin boxes
    /// pass their own r, because the default of 0.02 would be more than half their thickness.
    /// </summary>
    public static float Box(Vector2 p, float x, float y, float hx, float hy, float r = 0.02f) =>
        Sdf.RoundedBox(p, new Vector2(x, y), new Vector2(hx, hy), r);

    public static float Segment(Vector2 p, float ax, float ay, float bx, float by, float r) =>
        Sdf.Segment(p, new Vector2(ax, ay), new Vector2(bx, by), r);

    /// <summary>A polygon through (x, y) pairs; its points are made once, not at every pixel.</summary>
    public static Func<Vector2, float> Polygon(params float[] xy)
    {
        // Integer division ignores an unpaired last number.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p => Sdf.Polygon(p, pts);
    }

    public static Func<Vector2, float> Star(float x, float y, float r)
    {
        // The inner corners lie at 0.45 of the radius. As with Polygon, the points are worked out
        // once and a function is returned, so build the star outside any lambda that runs for each
        // pixel.
        var pts = Sdf.StarPoints(new Vector2(x, y), r, r * 0.45f);
        return p => Sdf.Polygon(p, pts);
    }

    public static float Heart(Vector2 p, float x, float y, float size) => Sdf.Heart(p, new Vector2(x, y), size);

    /// <summary>The sprite painted by <paramref name="paint"/>, cached under <paramref name="key"/>.</summary>
    public static Sprite Paint(string key, Action<Painter> paint, int size = SIZE)
    {
        // The lock is held through the painting as well as the lookup, so two threads asking for
        // one key cannot both paint it. A routine may itself call Paint, since a thread can take a
        // lock it already holds.
        lock (gate)
        {
            // Only the key is compared: a later call with the same key but another size or routine
            // gets the first picture. Whatever changes the picture must therefore be part of the
            // key.
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            var buffer = new PixelBuffer(size, size);
            paint(new Painter(buffer));
            var tex = new Texture2D(size, size) { name = "art_" + key };
            tex.SetPixels32(buffer.pixels);
            tex.Apply();
            sprite = Sprite.Create(tex, 100f);
            sprite.name = key;
            // Stored only when complete, so a routine that throws leaves no entry and the next
            // call paints again.
            cache[key] = sprite;
            return sprite;
        }
    }

    internal static void ResetStatics()
    {
        // Forgets the sprites without touching them: those already handed out stay with their
        // holders, and the next request for a key paints a new one.
        lock (gate) cache.Clear();
    }

    static readonly Color ink = Palette.text;
    static readonly Color blush = Color.Hex("FF9CBF");

    /// <summary>
    /// Sets one eye at gap to each side of the middle: 0.11 gives x 0.39 and 0.61. The white glint
    /// is shifted up and right on both eyes, not mirrored, so the light falls from one side.
    /// </summary>
    static void Eyes(Painter p, float y, float gap, Color? colour = null)
    {
        foreach (var x in new[] { 0.5f - gap, 0.5f + gap })
        {
            p.Flat(q => Ellipse(q, x, y, 0.045f, 0.06f), colour ?? ink);
            p.Flat(q => Circle(q, x + 0.015f, y + 0.022f, 0.016f), Color.white);
        }
    }

    /// <summary>
    /// Everything hangs from the eye height y: at 0.42 the cheeks sit at 0.33 and the mouth at
    /// 0.32.
    /// </summary>
    static void Face(Painter p, float y = 0.42f, bool cheeks = true, Color? eyes = null)
    {
        Eyes(p, y, 0.11f, eyes);
        // This leaves out the mouth as well as the cheeks, so a caller that passes false draws its
        // own, as the robot character does.
        if (!cheeks) return;
        foreach (var x in new[] { 0.31f, 0.69f }) p.Flat(q => Ellipse(q, x, y - 0.09f, 0.045f, 0.028f), blush);
        p.Flat(q => Ellipse(q, 0.5f, y - 0.1f, 0.03f, 0.016f), ink);
    }

    // ---- characters ----

    /// <summary>The character's head, for its cell.</summary>
    public static Sprite CharacterPortrait(SKIN skin) => Paint("char_" + skin, p => PaintCharacter(p, skin));

    static void PaintCharacter(Painter p, SKIN skin)
    {
        // First throws when looks has no entry for the skin, so a skin needs one before its
        // portrait is asked for.
        var look = PlayerSkinContent.looks.First(l => l.skin == skin);
        Color head = look.head;
        // These parts belong behind the head, so they are painted before it and it covers their
        // inner ends. The factor s mirrors a part: an offset of 0.3 lands at x 0.2 and 0.8.
        switch (skin)
        {
            case SKIN.GINGER:
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(Polygon(0.5f + s * 0.3f, 0.55f, 0.5f + s * 0.14f, 0.68f, 0.5f + s * 0.3f, 0.86f), head);
                    p.Flat(Polygon(0.5f + s * 0.27f, 0.62f, 0.5f + s * 0.19f, 0.68f, 0.5f + s * 0.27f, 0.79f), Palette.pink);
                }
                break;
            case SKIN.BLUE:
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(q => Circle(q, 0.5f + s * 0.25f, 0.72f, 0.1f), head);
                    p.Flat(q => Circle(q, 0.5f + s * 0.25f, 0.72f, 0.055f), look.belly);
                }
                break;
            case SKIN.DARK:
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(Polygon(0.5f + s * 0.3f, 0.56f, 0.5f + s * 0.12f, 0.7f, 0.5f + s * 0.3f, 0.95f), head);
                    p.Flat(Polygon(0.5f + s * 0.28f, 0.82f, 0.5f + s * 0.24f, 0.86f, 0.5f + s * 0.3f, 0.95f), Palette.lilac);
                }
                break;
            case SKIN.MOONPUFF:
                foreach (var (x, y) in new[] { (0.22f, 0.6f), (0.78f, 0.6f), (0.32f, 0.74f), (0.68f, 0.74f), (0.5f, 0.79f), (0.2f, 0.42f), (0.8f, 0.42f) })
                    p.Fill(q => Circle(q, x, y, 0.1f), Color.Hex("E6DAFF"));
                break;
            case SKIN.TANSEL:
                foreach (var s in new[] { -1f, 1f })
                {
                    // The ears span y 0.63 to 0.97 while the head's top is at 0.73, so their lower
                    // ends disappear behind it.
                    p.Fill(q => Ellipse(q, 0.5f + s * 0.12f, 0.8f, 0.07f, 0.17f), head);
                    p.Flat(q => Ellipse(q, 0.5f + s * 0.12f, 0.8f, 0.035f, 0.12f), Color.Hex("FFD0E1"));
                }
                break;
            case SKIN.GIRL:
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(q => Circle(q, 0.5f + s * 0.33f, 0.5f, 0.1f), Color.Hex("9A6A42"));
                    p.Fill(q => Circle(q, 0.5f + s * 0.28f, 0.6f, 0.05f), Palette.pink);
                }
                break;
        }
        // The robot has a box for a head, so it is painted whole here and returns before the round
        // head and the common face.
        if (skin == SKIN.ROBOT)
        {
            p.Fill(q => Segment(q, 0.5f, 0.7f, 0.5f, 0.84f, 0.018f), Palette.rock);
            p.Fill(q => Circle(q, 0.5f, 0.86f, 0.05f), Palette.coin);
            p.Fill(q => Box(q, 0.5f, 0.45f, 0.3f, 0.26f, 0.09f), head);
            Face(p, cheeks: false, eyes: Color.Hex("2E9C8C"));
            p.Flat(q => Box(q, 0.5f, 0.32f, 0.08f, 0.015f, 0.01f), ink);
            return;
        }
        p.Fill(q => Ellipse(q, 0.5f, 0.45f, 0.3f, 0.28f), head);
        // Second pass, for what lies on the head. Face follows it so that the eyes, cheeks and
        // mouth stay above muzzles and hair. A skin with no case in either switch still gets a
        // plain head and face.
        switch (skin)
        {
            case SKIN.GINGER:
                foreach (var x in new[] { 0.43f, 0.5f, 0.57f }) p.Flat(q => Ellipse(q, x, 0.66f, 0.015f, 0.04f), Palette.Darker(head, 0.18f));
                p.Flat(q => Ellipse(q, 0.5f, 0.33f, 0.1f, 0.06f), Palette.wall);
                break;
            case SKIN.BLUE:
                p.Flat(q => Ellipse(q, 0.5f, 0.33f, 0.1f, 0.065f), Color.Hex("D7E2FA"));
                break;
            case SKIN.DARK:
                p.Flat(q => Ellipse(q, 0.5f, 0.32f, 0.12f, 0.07f), Palette.lilac);
                break;
            case SKIN.MOONPUFF:
                // Cutting a smaller circle, shifted up and right, out of the first leaves a
                // crescent that is thickest at its lower left.
                p.Flat(q => Sdf.Subtract(Circle(q, 0.5f, 0.62f, 0.06f), Circle(q, 0.53f, 0.64f, 0.05f)), Palette.coin);
                break;
            case SKIN.BOY:
                // The term 0.6 - q.Y is the signed distance to a half-plane: at y 0.7 it is -0.1
                // (inside), at 0.5 it is 0.1 (outside). The intersection therefore keeps only the
                // part of the ellipse above y 0.6. The beetle and burger cars cut their domes the
                // same way.
                p.Fill(q => Sdf.Intersect(Ellipse(q, 0.5f, 0.5f, 0.31f, 0.3f), 0.6f - q.Y), Palette.roofRed);
                p.Fill(q => Ellipse(q, 0.5f, 0.7f, 0.3f, 0.15f), Palette.roofRed);
                p.Fill(q => Ellipse(q, 0.62f, 0.6f, 0.22f, 0.05f), Palette.Darker(Palette.roofRed, 0.12f));
                break;
            case SKIN.BRISKO:
                p.Fill(q => Segment(q, 0.5f, 0.72f, 0.5f, 0.85f, 0.02f), Palette.leaves);
                p.Fill(q => Ellipse(q, 0.6f, 0.88f, 0.1f, 0.05f), Palette.leaves);
                p.Fill(q => Ellipse(q, 0.41f, 0.86f, 0.08f, 0.04f), Palette.leaves);
                break;
            case SKIN.TANSEL:
                p.Flat(q => Ellipse(q, 0.5f, 0.33f, 0.1f, 0.06f), Palette.wall);
                break;
            case SKIN.GIRL:
                // The brown repeats that of the bunches behind the head, so change the two
                // together.
                p.Fill(q => Sdf.Intersect(Ellipse(q, 0.5f, 0.47f, 0.31f, 0.3f), 0.6f - q.Y), Color.Hex("9A6A42"), 0);
                break;
        }
        Face(p);
    }

    // ---- pets ----

    public static Sprite PetPortrait(PET type) => Paint("pet_" + type, p => PaintPet(p, type));

    static void PaintPet(Painter p, PET type)
    {
        // The pet's own coat and second colour (its ears, spots or tufts), as its model has them.
        var pet = CharacterTemplates.pets.FirstOrDefault(p => p.type == (int)type);
        // A type with no entry leaves a default record whose name is null, and the first pet's
        // look is used instead. That needs at least one pet in the list; the picture is still
        // cached under the type asked for.
        if (pet.name == null) pet = CharacterTemplates.pets[0];
        var fur = pet.coat;
        var second = pet.spots;
        // The kind picks the drawing, so pets of one kind share their shapes and differ in coat
        // and second colour. A kind without a case is drawn as a dog.
        switch (pet.kind)
        {
            case "wuppet":
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(q => Ellipse(q, 0.5f + s * 0.14f, 0.76f, 0.045f, 0.13f), fur);
                    p.Fill(q => Circle(q, 0.5f + s * 0.16f, 0.9f, 0.05f), second);
                }
                p.Fill(q => Ellipse(q, 0.5f, 0.45f, 0.33f, 0.3f), fur);
                p.Flat(q => Ellipse(q, 0.5f, 0.32f, 0.16f, 0.1f), Palette.Lighter(fur, 0.45f));
                Face(p, 0.46f);
                break;
            case "cat":
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(Polygon(0.5f + s * 0.3f, 0.52f, 0.5f + s * 0.12f, 0.66f, 0.5f + s * 0.28f, 0.84f), fur);
                    p.Flat(Polygon(0.5f + s * 0.26f, 0.6f, 0.5f + s * 0.18f, 0.66f, 0.5f + s * 0.26f, 0.76f), Palette.pink);
                }
                p.Fill(q => Ellipse(q, 0.5f, 0.44f, 0.3f, 0.27f), fur);
                // The patch is intersected with an ellipse 0.01 smaller than the head each way, so
                // it cannot spill past the head's edge.
                p.Flat(q => Sdf.Intersect(Circle(q, 0.34f, 0.6f, 0.12f), Ellipse(q, 0.5f, 0.44f, 0.29f, 0.26f)), second);
                foreach (var s in new[] { -1f, 1f })
                    p.Flat(q => Segment(q, 0.5f + s * 0.18f, 0.33f, 0.5f + s * 0.34f, 0.35f + 0.02f * s, 0.008f), Palette.Darker(fur, 0.35f));
                Face(p);
                break;
            case "robot":
                p.Fill(q => Segment(q, 0.5f, 0.68f, 0.5f, 0.82f, 0.018f), Palette.rock);
                p.Fill(q => Circle(q, 0.5f, 0.84f, 0.05f), second);
                p.Fill(q => Box(q, 0.5f, 0.45f, 0.3f, 0.24f, 0.08f), fur);
                p.Flat(q => Box(q, 0.5f, 0.45f, 0.22f, 0.12f, 0.06f), Color.Hex("2F4858"));
                foreach (var x in new[] { 0.4f, 0.6f }) p.Flat(q => Circle(q, x, 0.46f, 0.04f), Color.Hex("8FF7E6"));
                break;
            default: // dog: floppy ears
                p.Fill(q => Ellipse(q, 0.5f, 0.46f, 0.29f, 0.27f), fur);
                p.Flat(q => Circle(q, 0.64f, 0.6f, 0.07f), second);
                // The ears go on after the head, unlike the cat's, so that they hang over its
                // sides.
                foreach (var s in new[] { -1f, 1f })
                    p.Fill(q => Ellipse(q, 0.5f + s * 0.3f, 0.5f, 0.08f, 0.17f), second);
                p.Flat(q => Ellipse(q, 0.5f, 0.32f, 0.12f, 0.08f), Palette.Lighter(fur, 0.5f));
                p.Flat(q => Ellipse(q, 0.5f, 0.36f, 0.04f, 0.03f), ink);
                Eyes(p, 0.47f, 0.11f);
                p.Flat(q => Ellipse(q, 0.5f, 0.25f, 0.035f, 0.03f), Palette.pink);
                break;
        }
    }

    // ---- cars ----

    /// <summary>The car from the side in its default red, facing right.</summary>
    public static Sprite CarPortrait(MODEL model) => Paint("car_" + model, p => PaintCar(p, model));

    static void PaintCar(Painter p, MODEL model)
    {
        var red = Palette.roofRed;
        var glass = Palette.waterRim;
        // Defaults that a case may change before the wheels are painted at the end. Wheel centres
        // lie 0.04 inside back and front: x 0.32 and 0.68 by default, 0.30 and 0.70 for the
        // monster truck.
        float wheelY = 0.3f, wheelR = 0.11f, front = 0.72f, back = 0.28f;
        switch (model)
        {
            case MODEL.TRUCK:
                p.Fill(q => Box(q, 0.5f, 0.4f, 0.38f, 0.1f, 0.05f), red);
                p.Fill(q => Box(q, 0.52f, 0.55f, 0.12f, 0.1f, 0.04f), red);
                p.Flat(q => Box(q, 0.56f, 0.57f, 0.06f, 0.06f, 0.02f), glass);
                break;
            case MODEL.MONSTER:
                wheelY = 0.28f; wheelR = 0.16f; front = 0.74f; back = 0.26f;
                p.Fill(q => Box(q, 0.5f, 0.5f, 0.34f, 0.1f, 0.06f), red);
                p.Fill(q => Box(q, 0.48f, 0.64f, 0.14f, 0.07f, 0.04f), red);
                p.Flat(q => Box(q, 0.53f, 0.65f, 0.06f, 0.04f, 0.02f), glass);
                break;
            case MODEL.RACE:
                p.Fill(Polygon(0.14f, 0.34f, 0.86f, 0.34f, 0.88f, 0.4f, 0.55f, 0.48f, 0.14f, 0.46f), red);
                p.Fill(q => Box(q, 0.2f, 0.56f, 0.08f, 0.02f, 0.01f), red);
                p.Fill(q => Segment(q, 0.2f, 0.46f, 0.2f, 0.55f, 0.015f), red);
                p.Flat(Polygon(0.42f, 0.47f, 0.55f, 0.47f, 0.47f, 0.53f), glass);
                break;
            case MODEL.BEETLE:
                p.Fill(q => Sdf.Intersect(Ellipse(q, 0.5f, 0.36f, 0.36f, 0.26f), 0.32f - q.Y), red);
                p.Fill(q => Box(q, 0.5f, 0.34f, 0.38f, 0.05f, 0.04f), red);
                p.Flat(q => Sdf.Intersect(Ellipse(q, 0.55f, 0.44f, 0.12f, 0.1f), 0.42f - q.Y), glass);
                break;
            case MODEL.SUPER:
                p.Fill(Polygon(0.12f, 0.32f, 0.9f, 0.32f, 0.88f, 0.38f, 0.5f, 0.5f, 0.14f, 0.45f), red);
                p.Flat(Polygon(0.4f, 0.45f, 0.6f, 0.43f, 0.47f, 0.49f), glass);
                break;
            case MODEL.CART:
                wheelR = 0.09f; wheelY = 0.3f;
                p.Fill(q => Box(q, 0.5f, 0.34f, 0.32f, 0.04f, 0.03f), red);
                p.Fill(q => Box(q, 0.34f, 0.42f, 0.07f, 0.06f, 0.03f), red);
                p.Fill(q => Segment(q, 0.6f, 0.38f, 0.66f, 0.5f, 0.015f), Palette.text);
                break;
            default: // burger
                p.Fill(q => Sdf.Intersect(Ellipse(q, 0.5f, 0.44f, 0.36f, 0.2f), 0.44f - q.Y), Color.Hex("E9B87A"));
                p.Fill(q => Box(q, 0.5f, 0.44f, 0.36f, 0.03f, 0.03f), Color.Hex("8A5A3B"));
                // The rim is 0.01 because the default of 0.035 is wider than half the strip's
                // thickness, 0.015.
                p.Fill(q => Box(q, 0.5f, 0.48f, 0.37f, 0.015f, 0.015f), Palette.leavesLight, 0.01f);
                p.Fill(q => Sdf.Intersect(Ellipse(q, 0.38f, 0.5f, 0.22f, 0.16f), 0.49f - q.Y), Color.Hex("E9B87A"));
                p.Fill(q => Box(q, 0.5f, 0.52f, 0.34f, 0.02f, 0.02f), Color.Hex("E9B87A"), 0.01f);
                break;
        }
        // Wheels come last so that they cover the lower edge of the body.
        foreach (var x in new[] { back + 0.04f, front - 0.04f })
        {
            p.Fill(q => Circle(q, x, wheelY, wheelR), Palette.text);
            p.Flat(q => Circle(q, x, wheelY, wheelR * 0.45f), Palette.wall);
        }
    }

    // ---- badges ----

    /// <summary>A red rounded badge with a white play triangle: "watch a video".</summary>
    public static Sprite VideoBadge => Paint("video", p =>
    {
        p.Fill(q => Box(q, 0.5f, 0.5f, 0.44f, 0.32f, 0.12f), Palette.roofRed);
        // Made outside the lambda so that its points are not built again at each pixel. Taking
        // 0.02 off its distance below grows the triangle by that much all round and softens its
        // corners.
        var play = Polygon(0.4f, 0.34f, 0.68f, 0.5f, 0.4f, 0.66f);
        p.Flat(q => play(q) - 0.02f, Color.white);
    });

    /// <summary>No item: a soft circle crossed through.</summary>
    public static Sprite NoItem => Paint("none", p =>
    {
        // The ring is 0.08 thick (0.32 - 0.24), and so is the slash, whose radius is 0.04.
        p.Fill(q => Sdf.Subtract(Circle(q, 0.5f, 0.5f, 0.32f), Circle(q, 0.5f, 0.5f, 0.24f)), Palette.rock);
        p.Fill(q => Segment(q, 0.3f, 0.3f, 0.7f, 0.7f, 0.04f), Palette.rock);
    });
}
