/*
 * Turns a table of clothing rows into child objects on a character model. Dress finds the skin's
 * look, then calls Container five times; each call hangs an empty container on a rig bone, takes
 * the rows ItemsFor allows, makes one child per row and has AddPart build its meshes. The rows
 * hold delegates rather than meshes or pictures, so models are generated while a character is
 * dressed, and an icon is painted when its item's paint_sprite is invoked. Row order matters: it
 * sets the child index, which item starts active, and which tops survive the cut for two of the
 * skins.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;
using SKIN = Game.Skin.CHARACTER_SKIN;
using static Game.CustomisationArt;

namespace Game;

/// <summary>
/// The clothes on every character model: five containers of chunky items, child 0 worn by default
/// (an empty "none" for hats and glasses, so a bare head is item 0), each with its painted icon.
/// Parts that sit on a limb follow its bone. Every item is one row of <see cref="items"/>.
/// </summary>
public static class DressUpItemsContent
{
    /// <summary>
    /// Dress gives these names to the container objects it hangs on the rig.
    /// </summary>
    public const string HATS = "Hats", GLASSES = "Glasses", TOPS = "Tops", PANTS = "Pants", SHOES = "Shoes";

    /// <summary>Where a part sits: on the container's own bone, or following another bone.</summary>
    public enum Bone { Own, ArmL, ArmR, ShinL, ShinR, Spine }

    /// <summary>One mesh of an item, in its bone's space.</summary>
    public sealed record Part(Func<Mesh> mesh, Color colour, Vector3 at, Vector3? scale = null, Vector3? euler = null, Bone bone = Bone.Own, bool lens = false);

    /// <summary>One clothing item: its type, name, parts (given the character's look) and icon.</summary>
    public sealed record Item(ITEM type, string name, Func<PlayerSkinContent.Look, IEnumerable<Part>> parts, Action<Painter, PlayerSkinContent.Look> icon, bool iconFromLook = false);

    // Bone spaces of the rig (height 1.1): the head's centre above the head bone, the body below the spine.
    static readonly Vector3 head = new(0, 0.18f, 0.02f);
    /// <summary>
    /// Tops add this because their container sits on the spine bone. The dungarees' bib, straps and
    /// buttons add it too, though their container is on the hips, because those parts follow
    /// Bone.Spine.
    /// </summary>
    static readonly Vector3 body = new(0, -0.18f, 0);

    static readonly Color ink = Palette.text;
    static readonly Color denim = Color.Hex("4F6FC9");
    static readonly Color leather = Palette.trunk;

    /// <summary>
    /// Has radius 1, so a part's scale can be read directly as its radii.
    /// </summary>
    static Mesh Ball() => MeshGenerator.Sphere(1f, 20, 14);
    /// <summary>
    /// Lies flat until turned: the wreath uses it almost level, while round glasses turn it 90
    /// degrees about x to face forward. Scale shrinks the tube along with the ring, so 0.3 gives a
    /// tube of 0.06.
    /// </summary>
    static Mesh Ring() => PlayerSkinContent.Torus(1f, 0.2f, 20, 8);
    /// <summary>
    /// Rod, Block and Cone return a factory, not a mesh, so each call from AddPart makes a new one.
    /// That matters because AddPart tints the mesh it gets in place; a mesh shared by two parts
    /// would end up with the colour applied last.
    /// </summary>
    static Func<Mesh> Rod(float r, float h) => () => MeshGenerator.Cylinder(r, h, 20);
    static Func<Mesh> Block(float x, float y, float z, float r) => () => MeshGenerator.RoundedBox(new Vector3(x, y, z), r, 2);
    static Func<Mesh> Cone(float r, float h) => () => MeshGenerator.Cone(r, h, 22);

    /// <summary>
    /// An ellipsoid: the unit ball stretched by radii, which are passed as the part's scale. Being
    /// a Part like the others, it follows a limb only when a bone is given.
    /// </summary>
    static Part Shell(Color c, Vector3 at, Vector3 radii, Bone bone = Bone.Own) => new(Ball, c, at, radii, bone: bone);

    /// <summary>
    /// One sleeve per arm bone. A length of zero or less gives a rounded cap at the shoulder; a
    /// positive length gives a capsule whose centre moves down the arm as it grows. The hoodie's
    /// 0.26 puts the centre at -0.04 - 0.26 * 0.35 = -0.131.
    /// </summary>
    static IEnumerable<Part> Sleeves(Color c, float length)
    {
        foreach (var b in new[] { Bone.ArmL, Bone.ArmR })
            yield return length <= 0 ? Shell(c, new(0, -0.04f, 0), new(0.108f, 0.1f, 0.108f), b)
                : new Part(() => MeshGenerator.Capsule(0.1f, length, 12, 4), c, new(0, -0.04f - length * 0.35f, 0), bone: b);
    }

    /// <summary>
    /// One trouser leg per shin bone, lowered as it lengthens: a length of 0.2 puts the centre at
    /// -0.02 - 0.2 * 0.3 = -0.08. The seat is not included, so jeans and dungarees add their own
    /// shell on the hips.
    /// </summary>
    static IEnumerable<Part> Legs(Color c, float length)
    {
        foreach (var b in new[] { Bone.ShinL, Bone.ShinR })
            yield return new Part(() => MeshGenerator.Capsule(0.108f, length, 12, 4), c, new(0, -0.02f - length * 0.3f, 0), bone: b);
    }

    /// <summary>
    /// Calls foot once for each shin, so a shoe is described once and worn twice. The callback has
    /// to put the bone it receives on the parts it returns, because a part left at Bone.Own would
    /// stay at the hips. Sandals do this for the whole pair of parts at the end, with a copy made
    /// by "with".
    /// </summary>
    static IEnumerable<Part> Feet(Func<Bone, IEnumerable<Part>> foot)
    {
        foreach (var b in new[] { Bone.ShinL, Bone.ShinR })
            foreach (var p in foot(b)) yield return p;
    }

    /// <summary>
    /// Used both for whole garments, such as the tee, and for trim that must stand out from a
    /// garment of the same hue, such as the beanie's cuff and the hoodie's pocket.
    /// </summary>
    static Color Soft(Color c) => Palette.Lighter(c, 0.18f);

    /// <summary>Every item, per type in child order.</summary>
    public static readonly IReadOnlyList<Item> items = new Item[]
    {
        // ---- hats (under the head bone) ----
        new(ITEM.HATS, "None", _ => Array.Empty<Part>(), (p, _) => NoneIcon(p)),
        new(ITEM.HATS, "Cap", _ => new[]
        {
            Shell(Palette.roofBlue, head + new Vector3(0, 0.17f, -0.01f), new(0.355f, 0.22f, 0.35f)),
            Shell(Palette.roofBlue, head + new Vector3(0, 0.2f, 0.27f), new(0.25f, 0.035f, 0.18f)),
            Shell(Palette.wall, head + new Vector3(0, 0.39f, -0.01f), new(0.045f, 0.03f, 0.045f)),
        }, (p, _) =>
        {
            // Icons are drawn in a unit square with y pointing up, from signed distances that are
            // negative inside a shape. The term 0.42 - q.Y is negative only above y = 0.42, so
            // intersecting with it keeps the ellipse's upper half: at y = 0.5 it gives -0.08
            // (kept), at y = 0.3 it gives 0.12 (cut).
            p.Fill(q => Sdf.Intersect(Ellipse(q, 0.48f, 0.42f, 0.3f, 0.28f), 0.42f - q.Y), Palette.roofBlue);
            // The peak is centred on the dome's cut line, y = 0.42, and shifted right, so it
            // covers part of the straight edge and the cap is seen from the side.
            p.Fill(q => Ellipse(q, 0.66f, 0.42f, 0.26f, 0.06f), Palette.roofBlue);
            p.Flat(q => Circle(q, 0.48f, 0.71f, 0.04f), Palette.wall);
        }),
        new(ITEM.HATS, "Crown", _ => new[]
        {
            new Part(Rod(0.2f, 0.13f), Palette.coin, head + new Vector3(0, 0.37f, 0)),
            new Part(Cone(0.055f, 0.13f), Palette.coin, head + new Vector3(0, 0.49f, 0.18f)),
            new Part(Cone(0.055f, 0.13f), Palette.coin, head + new Vector3(0.17f, 0.49f, 0.06f)),
            new Part(Cone(0.055f, 0.13f), Palette.coin, head + new Vector3(-0.17f, 0.49f, 0.06f)),
            new Part(Cone(0.055f, 0.13f), Palette.coin, head + new Vector3(0.11f, 0.49f, -0.15f)),
            new Part(Cone(0.055f, 0.13f), Palette.coin, head + new Vector3(-0.11f, 0.49f, -0.15f)),
            Shell(Palette.pink, head + new Vector3(0, 0.37f, 0.2f), new(0.045f, 0.045f, 0.03f)),
        }, (p, _) =>
        {
            // Arguments are x, y pairs in order round the outline: two base corners, then three
            // points with two dips between them. Polygon returns the distance function itself, so
            // it is passed straight to Fill, while Circle, Ellipse and Box take the point q and
            // need a lambda.
            p.Fill(Polygon(0.2f, 0.3f, 0.8f, 0.3f, 0.82f, 0.7f, 0.66f, 0.5f, 0.5f, 0.74f, 0.34f, 0.5f, 0.18f, 0.7f), Palette.coin);
            p.Fill(q => Circle(q, 0.5f, 0.4f, 0.06f), Palette.pink);
        }),
        new(ITEM.HATS, "Wreath", _ => new[]
        {
            new Part(Ring, Palette.leaves, head + new Vector3(0, 0.25f, 0), new(0.3f, 0.3f, 0.3f), new(-8, 0, 0)),
            Shell(Palette.pink, head + new Vector3(0, 0.29f, 0.29f), new(0.06f, 0.06f, 0.06f)),
            Shell(Palette.coin, head + new Vector3(0.22f, 0.27f, 0.18f), new(0.055f, 0.055f, 0.055f)),
            Shell(Palette.pink, head + new Vector3(-0.22f, 0.27f, 0.18f), new(0.055f, 0.055f, 0.055f)),
            Shell(Palette.wall, head + new Vector3(0.29f, 0.24f, -0.06f), new(0.05f, 0.05f, 0.05f)),
            Shell(Palette.lilac, head + new Vector3(-0.29f, 0.24f, -0.06f), new(0.05f, 0.05f, 0.05f)),
        }, (p, _) =>
        {
            // Cutting the smaller ellipse out of the larger leaves a band 0.11 wide at the sides
            // and 0.1 at top and bottom.
            p.Fill(q => Sdf.Subtract(Ellipse(q, 0.5f, 0.5f, 0.36f, 0.2f), Ellipse(q, 0.5f, 0.5f, 0.25f, 0.1f)), Palette.leaves);
            // Each pass has its own x, y and c, so every lambda keeps the position of its own
            // flower.
            foreach (var (x, y, c) in new[] { (0.5f, 0.32f, Palette.pink), (0.24f, 0.42f, Palette.coin), (0.76f, 0.42f, Palette.pink) })
                p.Fill(q => Circle(q, x, y, 0.07f), c);
        }),
        new(ITEM.HATS, "TopHat", _ => new[]
        {
            new Part(Rod(0.31f, 0.035f), ink, head + new Vector3(0, 0.3f, 0)),
            new Part(Rod(0.19f, 0.36f), ink, head + new Vector3(0, 0.48f, 0)),
            new Part(Rod(0.197f, 0.06f), Palette.pink, head + new Vector3(0, 0.35f, 0)),
        }, (p, _) =>
        {
            // Box takes a centre, then half sizes, then a corner radius. This brim spans y 0.22 to
            // 0.30 and the crown below spans 0.28 to 0.80, so they overlap by 0.02 and leave no
            // gap.
            p.Fill(q => Box(q, 0.5f, 0.26f, 0.34f, 0.04f, 0.03f), ink, rimColour: Palette.Lighter(ink, 0.3f));
            p.Fill(q => Box(q, 0.5f, 0.54f, 0.2f, 0.26f, 0.03f), ink, rimColour: Palette.Lighter(ink, 0.3f));
            // Has the crown's half width of 0.2 and covers y 0.31 to 0.41, just above the brim. It
            // has to come after the crown to show on top of it.
            p.Flat(q => Box(q, 0.5f, 0.36f, 0.2f, 0.05f, 0.01f), Palette.pink);
        }),
        new(ITEM.HATS, "Beanie", _ => new[]
        {
            Shell(Palette.lilac, head + new Vector3(0, 0.15f, -0.01f), new(0.365f, 0.25f, 0.365f)),
            new Part(Rod(0.36f, 0.08f), Soft(Palette.lilac), head + new Vector3(0, 0.1f, -0.01f)),
            Shell(Palette.pink, head + new Vector3(0, 0.42f, -0.01f), new(0.085f, 0.085f, 0.085f)),
        }, (p, _) =>
        {
            // Keeps the part of the ellipse above y = 0.34, which is its centre line, so the dome
            // is widest where it is cut and tops out at 0.68.
            p.Fill(q => Sdf.Intersect(Ellipse(q, 0.5f, 0.34f, 0.32f, 0.34f), 0.34f - q.Y), Palette.lilac);
            // Covers y 0.25 to 0.39 and so hides the dome's straight cut at 0.34. It is 0.01 wider
            // than the dome on each side.
            p.Fill(q => Box(q, 0.5f, 0.32f, 0.33f, 0.07f, 0.05f), Soft(Palette.lilac));
            // Reaches down to 0.65, which sinks it 0.03 into the dome's top at 0.68.
            p.Fill(q => Circle(q, 0.5f, 0.74f, 0.09f), Palette.pink);
        }),

        // ---- glasses (under the head bone, in front of the eyes) ----
        new(ITEM.GLASSES, "None", _ => Array.Empty<Part>(), (p, _) => NoneIcon(p)),
        new(ITEM.GLASSES, "Round", _ => new[]
        {
            new Part(Ring, ink, head + new Vector3(-0.125f, 0.01f, 0.35f), new(0.085f, 0.085f, 0.085f), new(90, 0, 0)),
            new Part(Ring, ink, head + new Vector3(0.125f, 0.01f, 0.35f), new(0.085f, 0.085f, 0.085f), new(90, 0, 0)),
            new Part(Rod(0.015f, 0.08f), ink, head + new Vector3(0, 0.03f, 0.36f), euler: new(0, 0, 90)),
        }, (p, _) =>
        {
            // Each rim is a disc of 0.17 less a disc of 0.12, 0.05 thick. The facing edges lie at
            // x = 0.47 and 0.53, a gap that the bridge, drawn from 0.44 to 0.56, closes with some
            // overlap.
            foreach (var x in new[] { 0.3f, 0.7f }) p.Fill(q => Sdf.Subtract(Circle(q, x, 0.5f, 0.17f), Circle(q, x, 0.5f, 0.12f)), ink, 0);
            p.Flat(q => Segment(q, 0.44f, 0.53f, 0.56f, 0.53f, 0.025f), ink);
        }),
        new(ITEM.GLASSES, "Star", _ => new[]
        {
            new Part(() => PartShapes.Slab(PartShapes.Star(1f), 0.15f), Palette.coin, head + new Vector3(-0.13f, 0.02f, 0.36f), new(0.13f, 0.13f, 0.13f), lens: true),
            new Part(() => PartShapes.Slab(PartShapes.Star(1f), 0.15f), Palette.coin, head + new Vector3(0.13f, 0.02f, 0.36f), new(0.13f, 0.13f, 0.13f), lens: true),
            new Part(Rod(0.015f, 0.06f), Palette.pink, head + new Vector3(0, 0.03f, 0.37f), euler: new(0, 0, 90)),
        }, (p, _) =>
        {
            // Star, like Polygon, returns a distance function, so no lambda is needed. The two
            // centres mirror each other about x = 0.5.
            foreach (var x in new[] { 0.29f, 0.71f }) p.Fill(Star(x, 0.5f, 0.2f), Palette.coin);
            p.Flat(q => Segment(q, 0.44f, 0.52f, 0.56f, 0.52f, 0.025f), Palette.pink);
        }),
        new(ITEM.GLASSES, "Heart", _ => new[]
        {
            new Part(() => PartShapes.Slab(PartShapes.Heart(1f), 0.12f), Palette.pink, head + new Vector3(-0.13f, 0.01f, 0.36f), new(0.11f, 0.11f, 0.11f), lens: true),
            new Part(() => PartShapes.Slab(PartShapes.Heart(1f), 0.12f), Palette.pink, head + new Vector3(0.13f, 0.01f, 0.36f), new(0.11f, 0.11f, 0.11f), lens: true),
            new Part(Rod(0.015f, 0.06f), Palette.pink, head + new Vector3(0, 0.03f, 0.37f), euler: new(0, 0, 90)),
        }, (p, _) =>
        {
            foreach (var x in new[] { 0.29f, 0.71f }) p.Fill(q => Heart(q, x, 0.5f, 0.36f), Palette.pink);
            // Darker than the hearts, because a bridge in their own pink would merge with them
            // where it overlaps.
            p.Flat(q => Segment(q, 0.44f, 0.55f, 0.56f, 0.55f, 0.025f), Palette.Darker(Palette.pink, 0.2f));
        }),
        new(ITEM.GLASSES, "Sunglasses", _ => new[]
        {
            new Part(Block(0.2f, 0.13f, 0.04f, 0.05f), ink, head + new Vector3(-0.125f, 0.02f, 0.355f), lens: true),
            new Part(Block(0.2f, 0.13f, 0.04f, 0.05f), ink, head + new Vector3(0.125f, 0.02f, 0.355f), lens: true),
            new Part(Block(0.5f, 0.03f, 0.03f, 0.012f), Palette.roofRed, head + new Vector3(0, 0.08f, 0.36f)),
        }, (p, _) =>
        {
            // The red rim ties the dark lenses to the bar drawn next. The lenses reach up to y =
            // 0.58 and the bar starts at 0.575, so the two just touch.
            foreach (var x in new[] { 0.3f, 0.7f }) p.Fill(q => Box(q, x, 0.46f, 0.17f, 0.12f, 0.08f), ink, rimColour: Palette.roofRed);
            p.Fill(q => Box(q, 0.5f, 0.6f, 0.4f, 0.025f, 0.02f), Palette.roofRed, 0);
        }),

        // ---- tops (under the spine) ----
        new(ITEM.TOPS, "Tee", l => Sleeves(Soft(l.body), 0).Prepend(Shell(Soft(l.body), body + new Vector3(0, 0.07f, 0), new(0.315f, 0.245f, 0.31f))),
            (p, l) => TopIcon(p, Soft(l.body), null), iconFromLook: true),
        new(ITEM.TOPS, "Stripes", _ => Sleeves(Palette.wall, 0).Concat(new[]
        {
            Shell(Palette.wall, body + new Vector3(0, 0.07f, 0), new(0.315f, 0.245f, 0.31f)),
            Shell(Palette.roofBlue, body + new Vector3(0, 0.0f, 0), new(0.322f, 0.04f, 0.318f)),
            Shell(Palette.roofBlue, body + new Vector3(0, 0.11f, 0), new(0.3f, 0.035f, 0.297f)),
            Shell(Palette.roofBlue, body + new Vector3(0, 0.21f, 0), new(0.24f, 0.03f, 0.24f)),
        }), (p, _) => TopIcon(p, Palette.wall, Palette.roofBlue)),
        new(ITEM.TOPS, "Hoodie", _ => Sleeves(Palette.pink, 0.26f).Concat(new[]
        {
            Shell(Palette.pink, body + new Vector3(0, 0.06f, 0), new(0.325f, 0.26f, 0.32f)),
            Shell(Palette.Darker(Palette.pink, 0.1f), body + new Vector3(0, 0.3f, -0.2f), new(0.22f, 0.13f, 0.12f)),
            new Part(Block(0.26f, 0.09f, 0.05f, 0.03f), Soft(Palette.pink), body + new Vector3(0, -0.04f, 0.29f)),
        }), (p, _) =>
        {
            // Draws the body, long sleeves and neckline first; the pocket is then laid over the
            // finished body in the lighter tone that the model's pocket also uses.
            TopIcon(p, Palette.pink, null, longSleeves: true);
            p.Fill(q => Box(q, 0.5f, 0.36f, 0.1f, 0.05f, 0.03f), Soft(Palette.pink));
        }),
        new(ITEM.TOPS, "Vest", _ => new[]
        {
            Shell(Palette.leaves, body + new Vector3(0, 0.07f, 0), new(0.318f, 0.245f, 0.312f)),
            new Part(Block(0.08f, 0.3f, 0.04f, 0.02f), Palette.wall, body + new Vector3(0, 0.06f, 0.295f), euler: new(-8, 0, 0)),
            Shell(Palette.coin, body + new Vector3(0.06f, 0.12f, 0.3f), new(0.022f, 0.022f, 0.015f)),
            Shell(Palette.coin, body + new Vector3(0.06f, 0.03f, 0.31f), new(0.022f, 0.022f, 0.015f)),
        }, (p, _) =>
        {
            // Drawn here rather than through TopIcon, which adds sleeves to whatever it draws. The
            // box is the same size as TopIcon's body, so tops keep one scale in the icons.
            p.Fill(q => Box(q, 0.5f, 0.44f, 0.22f, 0.26f, 0.08f), Palette.leaves);
            // A white triangle pointing down from the top edge at y = 0.7 to 0.5, read as the
            // shirt in the vest's opening.
            p.Flat(Polygon(0.44f, 0.7f, 0.56f, 0.7f, 0.5f, 0.5f), Palette.wall);
            foreach (var y in new[] { 0.42f, 0.3f }) p.Flat(q => Circle(q, 0.56f, y, 0.025f), Palette.coin);
        }),
        new(ITEM.TOPS, "Dress", _ => Sleeves(Palette.lilac, 0).Concat(new[]
        {
            Shell(Palette.lilac, body + new Vector3(0, 0.07f, 0), new(0.315f, 0.245f, 0.31f)),
            new Part(Cone(0.44f, 0.38f), Palette.lilac, body + new Vector3(0, -0.16f, 0)),
            Shell(Palette.pink, body + new Vector3(0.12f, -0.2f, 0.3f), new(0.04f, 0.04f, 0.02f)),
            Shell(Palette.pink, body + new Vector3(-0.14f, -0.26f, 0.28f), new(0.04f, 0.04f, 0.02f)),
        }), (p, _) =>
        {
            // A trapezium 0.24 wide at the shoulders and 0.64 at the hem, which stands for both
            // the bodice and the cone of the model.
            p.Fill(Polygon(0.38f, 0.72f, 0.62f, 0.72f, 0.82f, 0.2f, 0.18f, 0.2f), Palette.lilac);
            foreach (var (x, y) in new[] { (0.4f, 0.36f), (0.6f, 0.44f), (0.52f, 0.28f) }) p.Flat(q => Circle(q, x, y, 0.035f), Palette.pink);
        }),

        // ---- pants (under the hips) ----
        new(ITEM.PANTS, "Shorts", l => new[] { Shell(Palette.Darker(l.body, 0.22f), new(0, -0.25f, 0), new(0.318f, 0.16f, 0.305f)) },
            (p, l) => PantsIcon(p, Palette.Darker(l.body, 0.22f), 0.22f), iconFromLook: true),
        new(ITEM.PANTS, "Jeans", _ => Legs(denim, 0.2f).Prepend(Shell(denim, new(0, -0.25f, 0), new(0.318f, 0.16f, 0.305f))),
            (p, _) => PantsIcon(p, denim, 0.5f)),
        new(ITEM.PANTS, "Skirt", _ => new[]
        {
            new Part(Cone(0.4f, 0.3f), Palette.pink, new(0, -0.3f, 0)),
            new Part(Ring, Palette.wall, new(0, -0.44f, 0), new(0.37f, 0.3f, 0.37f)),
        }, (p, _) =>
        {
            p.Fill(Polygon(0.34f, 0.7f, 0.66f, 0.7f, 0.84f, 0.28f, 0.16f, 0.28f), Palette.pink);
            // Spans x 0.15 to 0.85, 0.01 beyond the skirt's hem on each side, and is centred on
            // the hem line at y = 0.28 so that it covers the edge.
            p.Fill(q => Box(q, 0.5f, 0.28f, 0.35f, 0.04f, 0.03f), Palette.wall);
        }),
        new(ITEM.PANTS, "Dungarees", _ => Legs(denim, 0.2f).Concat(new[]
        {
            Shell(denim, new(0, -0.25f, 0), new(0.318f, 0.16f, 0.305f)),
            new Part(Block(0.26f, 0.22f, 0.06f, 0.04f), denim, body + new Vector3(0, 0.02f, 0.285f), euler: new(-10, 0, 0), bone: Bone.Spine),
            new Part(Block(0.05f, 0.34f, 0.05f, 0.02f), denim, body + new Vector3(-0.1f, 0.2f, 0.2f), euler: new(-40, 0, 0), bone: Bone.Spine),
            new Part(Block(0.05f, 0.34f, 0.05f, 0.02f), denim, body + new Vector3(0.1f, 0.2f, 0.2f), euler: new(-40, 0, 0), bone: Bone.Spine),
            Shell(Palette.coin, body + new Vector3(-0.1f, 0.11f, 0.3f), new(0.025f, 0.025f, 0.015f), Bone.Spine),
            Shell(Palette.coin, body + new Vector3(0.1f, 0.11f, 0.3f), new(0.025f, 0.025f, 0.015f), Bone.Spine),
        }), (p, _) =>
        {
            // The legs are a little shorter than the jeans' 0.5. The bib that follows spans y 0.58
            // to 0.78, overlapping the waistband, which ends at 0.72, and rising above it.
            PantsIcon(p, denim, 0.4f);
            p.Fill(q => Box(q, 0.5f, 0.68f, 0.14f, 0.1f, 0.03f), denim);
            foreach (var x in new[] { 0.4f, 0.6f }) p.Flat(q => Circle(q, x, 0.72f, 0.025f), Palette.coin);
        }),

        // ---- shoes (on the shins, at the feet) ----
        new(ITEM.SHOES, "Sneakers", _ => Feet(b => new[]
        {
            Shell(Palette.wall, new(0, -0.19f, 0.05f), new(0.118f, 0.072f, 0.155f), b),
            Shell(Palette.pink, new(0, -0.245f, 0.05f), new(0.12f, 0.025f, 0.158f), b),
        }), (p, _) => ShoeIcon(p, Palette.wall, Palette.pink, 0f)),
        new(ITEM.SHOES, "Boots", _ => Feet(b => new[]
        {
            Shell(leather, new(0, -0.19f, 0.05f), new(0.12f, 0.074f, 0.155f), b),
            new Part(Rod(0.112f, 0.16f), leather, new(0, -0.12f, 0), bone: b),
            new Part(Rod(0.116f, 0.03f), Palette.wallWarm, new(0, -0.04f, 0), bone: b),
        }), (p, _) => ShoeIcon(p, leather, Palette.Darker(leather, 0.2f), 0.22f)),
        new(ITEM.SHOES, "Sandals", _ => Feet(b => new[]
        {
            Shell(Palette.coin, new(0, -0.245f, 0.05f), new(0.12f, 0.025f, 0.16f), b),
            new Part(Ring, Palette.roofOrange, new(0, -0.2f, 0.07f), new(0.1f, 0.1f, 0.13f)),
        }.Select(part => part with { bone = b })), (p, _) =>
        {
            p.Fill(q => Ellipse(q, 0.5f, 0.32f, 0.34f, 0.08f), Palette.coin);
            // The strap is an ellipse with a smaller one cut out. Its lower edge, at y = 0.26,
            // falls inside the sole, which spans 0.24 to 0.40, so the strap looks attached.
            p.Fill(q => Sdf.Subtract(Ellipse(q, 0.5f, 0.4f, 0.22f, 0.14f), Ellipse(q, 0.5f, 0.4f, 0.15f, 0.08f)), Palette.roofOrange);
        }),
        new(ITEM.SHOES, "Wellies", _ => Feet(b => new[]
        {
            Shell(Palette.coin, new(0, -0.19f, 0.05f), new(0.12f, 0.074f, 0.155f), b),
            new Part(Rod(0.116f, 0.22f), Palette.coin, new(0, -0.1f, 0), bone: b),
            new Part(Rod(0.12f, 0.03f), Palette.wall, new(0, 0.01f, 0), bone: b),
        }), (p, _) => ShoeIcon(p, Palette.coin, Palette.wall, 0.3f)),
    };

    /// <summary>No item: a soft ring crossed through.</summary>
    static void NoneIcon(Painter p) => p.Fill(q => Math.Min(Sdf.Subtract(Circle(q, 0.5f, 0.5f, 0.28f), Circle(q, 0.5f, 0.5f, 0.2f)),
        Math.Max(Segment(q, 0.3f, 0.7f, 0.7f, 0.3f, 0.04f), Circle(q, 0.5f, 0.5f, 0.26f))), Palette.Lighter(Palette.rock, 0.2f));

    /// <summary>
    /// Shared picture for tops with sleeves. Null stripes leave the garment plain; longSleeves only
    /// moves the cuffs, and the body stays the same.
    /// </summary>
    static void TopIcon(Painter p, Color c, Color? stripes, bool longSleeves = false)
    {
        // A smaller value means a longer sleeve, since it sets how low the cuff corner sits: 0.12
        // + 0.14 = 0.26 for long sleeves, 0.3 + 0.14 = 0.44 for short ones.
        float sleeve = longSleeves ? 0.12f : 0.3f;
        var left = Polygon(0.3f, 0.7f, 0.12f, 0.52f, 0.2f, sleeve + 0.14f, 0.3f, 0.5f);
        // The left sleeve mirrored, each x replaced by 1 - x. Change both together or the garment
        // turns lopsided.
        var right = Polygon(0.7f, 0.7f, 0.88f, 0.52f, 0.8f, sleeve + 0.14f, 0.7f, 0.5f);
        // Taking the minimum of distances joins the shapes, so body and sleeves are filled as a
        // single outline with no seam at the shoulders.
        p.Fill(q => Math.Min(Box(q, 0.5f, 0.44f, 0.2f, 0.26f, 0.05f), Math.Min(left(q), right(q))), c);
        // The pattern both tests for null and unwraps the colour. The stripes' half width of 0.19
        // keeps them 0.01 inside the body on each side.
        if (stripes is Color s)
            foreach (var y in new[] { 0.3f, 0.44f, 0.58f }) p.Flat(q => Box(q, 0.5f, y, 0.19f, 0.03f, 0.01f), s);
        p.Flat(q => Ellipse(q, 0.5f, 0.7f, 0.08f, 0.04f), Palette.Darker(c, 0.25f));
    }

    /// <summary>
    /// Waistband and two legs joined into one shape. Each leg runs from 0.62 down to 0.58 - leg, so
    /// its top reaches 0.02 into the waistband, which starts at 0.60. With leg = 0.5 the centre is
    /// 0.35, the half height 0.27 and the hem 0.08; the shorts' 0.22 ends at 0.36. The legs meet at
    /// x = 0.5.
    /// </summary>
    static void PantsIcon(Painter p, Color c, float leg) =>
        p.Fill(q => Math.Min(Box(q, 0.5f, 0.66f, 0.22f, 0.06f, 0.03f),
            Math.Min(Box(q, 0.39f, 0.6f - leg / 2, 0.11f, leg / 2 + 0.02f, 0.03f), Box(q, 0.61f, 0.6f - leg / 2, 0.11f, leg / 2 + 0.02f, 0.03f))), c);

    /// <summary>
    /// Painted from back to front: the shaft, the foot over its lower end, then the sole over the
    /// foot.
    /// </summary>
    static void ShoeIcon(Painter p, Color c, Color sole, float shaft)
    {
        // Zero means a low shoe, and without the test it would still draw a stub 0.1 high. A shaft
        // of 0.3 is centred at 0.55 with half height 0.2, so it runs from 0.35, inside the foot,
        // up to 0.75.
        if (shaft > 0) p.Fill(q => Box(q, 0.42f, 0.4f + shaft / 2, 0.13f, shaft / 2 + 0.05f, 0.04f), c);
        p.Fill(q => Ellipse(q, 0.52f, 0.38f, 0.3f, 0.14f), c);
        p.Fill(q => Box(q, 0.52f, 0.26f, 0.31f, 0.035f, 0.03f), sole);
    }

    /// <summary>The items of a type a character wears (MOONPUFF and ROBOT fit three tops only).</summary>
    public static IEnumerable<Item> ItemsFor(ITEM type, SKIN skin)
    {
        var list = items.Where(i => i.type == type);
        // The "or" joins two patterns under a single "is", so the test means tops, and either of
        // the two skins; their other clothes are not cut. Take(3) keeps Tee, Stripes and Hoodie
        // purely by row order, so a top inserted earlier in the table would change what these
        // skins get.
        if (type == ITEM.TOPS && skin is SKIN.MOONPUFF or SKIN.ROBOT) list = list.Take(3);
        return list;
    }

    /// <summary>
    /// Made on first use and then shared by every lens part, so a change to it shows on all
    /// glasses. Its white adds no hue, since the colour is tinted into each mesh; it supplies the
    /// 0.6 opacity.
    /// </summary>
    static Material? lensMaterial;
    static Material Lens => lensMaterial ??= new Material(Engine.Rendering.Shader.Transparent) { name = "Glasses-Lens", color = new Color(1, 1, 1, 0.6f) };

    /// <summary>Adds the five containers of clothes and the outfit component to a character model.</summary>
    public static void Dress(SceneObject model, SKIN skin)
    {
        // First throws when no look has this skin, and it runs before anything is added to the
        // model.
        var look = PlayerSkinContent.looks.First(l => l.skin == skin);
        var t = model.transform;
        var dressUp = model.AddComponent<PlayerDressUp>();
        dressUp.player_skin = skin;
        dressUp.hats_cont = Container(t, HATS, HumanoidRig.Head, ITEM.HATS, look);
        dressUp.glasses_cont = Container(t, GLASSES, HumanoidRig.Head, ITEM.GLASSES, look);
        dressUp.tops_cont = Container(t, TOPS, HumanoidRig.Spine, ITEM.TOPS, look);
        dressUp.pants_cont = Container(t, PANTS, HumanoidRig.Hips, ITEM.PANTS, look);
        // Shoes hang from the hips only to have one common parent: every shoe part follows a shin,
        // so this bone does not decide where they appear.
        dressUp.shoes_cont = Container(t, SHOES, HumanoidRig.Hips, ITEM.SHOES, look);
    }

    /// <summary>
    /// Builds one container and returns its transform for PlayerDressUp. The bone path is looked up
    /// from the model's root and must exist there. Children are made in ItemsFor's order, so a
    /// child's index is the item's position among those this skin can wear.
    /// </summary>
    static Transform Container(Transform root, string name, string bonePath, ITEM type, PlayerSkinContent.Look look)
    {
        var cont = new SceneObject(name);
        cont.transform.SetParent(root.Find(bonePath)!, false);
        int index = 0;
        foreach (var item in ItemsFor(type, look.skin))
        {
            var o = new SceneObject(item.name);
            o.transform.SetParent(cont.transform, false);
            var it = item;
            // Gives "item_HATS_Cap" for any skin, but adds the skin, as in "item_TOPS_Tee_ROBOT",
            // when the icon uses the look's colours. An item whose icon delegate reads the look
            // must therefore set iconFromLook, or differently coloured icons would share one key.
            // The type keeps the two "None" items apart.
            string key = "item_" + type + "_" + item.name + (item.iconFromLook ? "_" + look.skin : "");
            // Only stores the work; nothing is painted while the character is being dressed.
            o.AddComponent<DressUpPlayerItem>().paint_sprite = () => Paint(key, p => it.icon(p, look));
            foreach (var part in item.parts(look)) AddPart(o.transform, root, part);
            // Leaves just the first child active: the empty "None" for hats and glasses, the first
            // real garment for the other types.
            o.SetActive(index == 0);
            index++;
        }
        return cont.transform;
    }

    /// <summary>
    /// Builds one mesh object under its item. Parts on Bone.Own are finished with a local pose; the
    /// rest also get a BoneFollower, while remaining children of the item so that switching the
    /// item off hides them too.
    /// </summary>
    static void AddPart(Transform item, Transform root, Part part)
    {
        var mesh = part.mesh();
        // Colours the mesh itself, which lets parts of different colours share one material.
        MeshGenerator.Tint(mesh, part.colour, part.lens ? 0f : 0.02f);
        var o = new SceneObject("Part");
        o.transform.SetParent(item, false);
        o.transform.localPosition = part.at;
        if (part.scale.HasValue) o.transform.localScale = part.scale.Value;
        var turn = part.euler.HasValue ? Mathx.Euler(part.euler.Value) : Quaternion.Identity;
        o.transform.localRotation = turn;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = part.lens ? Lens : Props.LitMaterial;
        // The local pose set above is already right here, because the container sits on the part's
        // own bone.
        if (part.bone == Bone.Own) return;
        var follower = o.AddComponent<BoneFollower>();
        // The last arm serves Bone.Spine and would also catch any bone added to the enum without
        // an arm of its own.
        var bone = root.Find(part.bone switch
        {
            Bone.ArmL => HumanoidRig.ArmL,
            Bone.ArmR => HumanoidRig.ArmR,
            Bone.ShinL => HumanoidRig.ShinL,
            Bone.ShinR => HumanoidRig.ShinR,
            _ => HumanoidRig.Spine,
        })!;
        follower.bone = bone;
        // The same numbers as the local position, but now measured in the followed bone's space
        // rather than the container's.
        follower.offset = part.at;
        follower.turn = turn;
        // Replaces the local pose set earlier with the one that offset and turn describe, so the
        // part starts on its limb without waiting for the follower to move it. The scale is left
        // alone.
        o.transform.SetPositionAndRotation(bone.TransformPoint(part.at), bone.rotation * turn);
    }
}
