/*
 * Paints nine small food pictures from signed distance shapes and hands them to an NPCManager.
 * Each property passes its own key and painter to Paint, and Fill reads all nine properties into
 * the manager's sprite fields. A painter lays down one shape per call with a lambda that is
 * negative inside the shape, in coordinates running from 0 to 1 with y upward. Calls run from back
 * to front, so moving one changes what covers what.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Game.MissionArt;

namespace Game;

/// <summary>
/// The request bubble's nine food pictures, painted in code from the palette like the mission art:
/// carrot, apple, pine cone, cake, milk, hot dog, banana, soup and a banana loaf.
/// </summary>
public static class FoodArt
{
    public static Sprite Carrot => Paint("food_carrot", PaintCarrot);
    public static Sprite Apple => Paint("food_apple", PaintApple);
    public static Sprite PineCone => Paint("food_pinecone", PaintPineCone);
    public static Sprite Cake => Paint("food_cake", PaintCake);
    public static Sprite Milk => Paint("food_milk", PaintMilk);
    public static Sprite HotDog => Paint("food_hotdog", PaintHotDog);
    public static Sprite Banana => Paint("food_banana", PaintBanana);
    public static Sprite Soup => Paint("food_soup", PaintSoup);
    public static Sprite Baton => Paint("food_baton", PaintBaton);

    /// <summary>Gives the registry its icons.</summary>
    public static void Fill(NPCManager m)
    {
        // Must be given a live manager, as null throws here. Whatever the nine fields held before
        // is replaced.
        m.m_carrotSprite = Carrot;
        m.m_appleSprite = Apple;
        m.m_pineConeSprite = PineCone;
        m.m_cakeSprite = Cake;
        m.m_milkSprite = Milk;
        m.m_hotDogSprite = HotDog;
        m.m_BananaSprite = Banana;
        m.m_soupSprite = Soup;
        m.m_batonSprite = Baton;
    }

    static void PaintCarrot(PixelBuffer b)
    {
        // The tip is at the lower left and the broad end at the upper right. Taking 0.04 off the
        // distance grows the triangle by that much and rounds its corners. The painters write
        // MissionArt.Fill in full because a bare Fill would find this class's own method.
        var body = new[] { new Vector2(0.3f, 0.1f), new Vector2(0.72f, 0.62f), new Vector2(0.56f, 0.76f) };
        MissionArt.Fill(b, p => Sdf.Polygon(p, body) - 0.04f, Palette.roofOrange);
        foreach (var (x, y) in new[] { (0.72f, 0.9f), (0.82f, 0.84f), (0.86f, 0.72f) })
            MissionArt.Fill(b, p => Segment(p, 0.66f, 0.72f, x, y, 0.035f), Palette.leavesLight);
        // Each t is a place along the root's length, and the stroke crosses it there. For t = 0.35
        // the middle is near (0.43, 0.29), and the stroke runs from about (0.38, 0.33) to (0.46,
        // 0.27).
        foreach (var t in new[] { 0.35f, 0.55f })
            MissionArt.Fill(b, p => Segment(p, 0.3f + 0.38f * t - 0.05f, 0.1f + 0.55f * t + 0.04f, 0.3f + 0.38f * t + 0.03f, 0.1f + 0.55f * t - 0.02f, 0.012f), Palette.Darker(Palette.roofOrange, 0.2f), 0);
    }

    static void PaintApple(PixelBuffer b)
    {
        // The smaller of two distances is their union, so the overlapping circles are filled as
        // one body in a single call.
        MissionArt.Fill(b, p => Math.Min(Circle(p, 0.4f, 0.44f, 0.27f), Circle(p, 0.6f, 0.44f, 0.27f)), Palette.roofRed);
        MissionArt.Fill(b, p => Segment(p, 0.5f, 0.66f, 0.54f, 0.86f, 0.025f), Palette.trunk);
        MissionArt.Fill(b, p => Ellipse(p, 0.66f, 0.82f, 0.11f, 0.05f), Palette.leavesLight);
        MissionArt.Fill(b, p => Ellipse(p, 0.37f, 0.54f, 0.06f, 0.09f), Palette.Lighter(Palette.roofRed, 0.45f), 0);
    }

    static void PaintPineCone(PixelBuffer b)
    {
        for (int i = 0; i < 4; i++)
        {
            // Going up, y is 0.22, 0.37, 0.52, 0.67 and r shrinks from 0.26 to 0.125. The scales
            // are 0.2 tall but only 0.15 apart, so each upper one overlaps the one below by 0.05.
            float y = 0.22f + i * 0.15f, r = 0.26f - i * 0.045f;
            MissionArt.Fill(b, p => Ellipse(p, 0.5f, y, r, 0.1f), i % 2 == 0 ? Palette.trunk : Palette.Lighter(Palette.trunk, 0.15f));
        }
        MissionArt.Fill(b, p => Segment(p, 0.5f, 0.76f, 0.5f, 0.88f, 0.025f), Palette.Darker(Palette.trunk, 0.2f));
    }

    static void PaintCake(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.38f), new Vector2(0.32f, 0.18f), 0.05f), Palette.wallWarm);
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.56f), new Vector2(0.34f, 0.06f), 0.05f), Palette.pink);
        // The drips share the icing's colour and are centred on its lower edge at 0.5, so their
        // lower halves hang down to 0.45.
        foreach (var x in new[] { 0.3f, 0.5f, 0.7f })
            MissionArt.Fill(b, p => Circle(p, x, 0.5f, 0.05f), Palette.pink, 0);
        MissionArt.Fill(b, p => Circle(p, 0.5f, 0.7f, 0.07f), Palette.roofRed);
    }

    static void PaintMilk(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.4f), new Vector2(0.2f, 0.28f), 0.04f), Palette.white);
        // The roof's base lies at 0.68, the top of the carton (0.4 + 0.28), and has the same
        // width, 0.3 to 0.7. Change them together.
        MissionArt.Fill(b, p => Sdf.Polygon(p, new[] { new Vector2(0.3f, 0.68f), new Vector2(0.7f, 0.68f), new Vector2(0.5f, 0.86f) }), Palette.Lighter(Palette.roofBlue, 0.3f));
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.38f), new Vector2(0.2f, 0.08f), 0.02f), Palette.roofBlue, 0);
    }

    static void PaintHotDog(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.42f), new Vector2(0.36f, 0.13f), 0.12f), Palette.wallWarm);
        // Wider than the bun, 0.4 against 0.36 either side of the middle, so the sausage sticks
        // out by 0.04 at both ends.
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.52f), new Vector2(0.4f, 0.07f), 0.07f), Palette.roofRed);
        for (int i = 0; i < 4; i++)
        {
            // Four dashes start at 0.24, 0.41, 0.58 and 0.75. Each is 0.08 long, which leaves gaps
            // of 0.09.
            float x = 0.24f + i * 0.17f;
            MissionArt.Fill(b, p => Segment(p, x, 0.54f, x + 0.08f, 0.54f, 0.015f), Palette.coin, 0);
        }
    }

    static void PaintBanana(PixelBuffer b)
    {
        // The absolute value turns a circle of radius 0.36 into a ring from 0.27 to 0.45. The
        // intersection keeps only the part below y = 0.6, which leaves an upward-curving arc.
        MissionArt.Fill(b, p => Sdf.Intersect(Math.Abs(Vector2.Distance(p, new Vector2(0.5f, 0.72f)) - 0.36f) - 0.09f, p.Y - 0.6f), Palette.coin);
        MissionArt.Fill(b, p => Circle(p, 0.2f, 0.56f, 0.035f), Palette.trunk, 0);
    }

    static void PaintSoup(PixelBuffer b)
    {
        // Only the half of the circle below y = 0.5 is kept as the bowl. The soup's ellipse, just
        // as wide, is then painted over the straight cut.
        MissionArt.Fill(b, p => Sdf.Intersect(Circle(p, 0.5f, 0.5f, 0.34f), p.Y - 0.5f), Palette.roofBlue);
        MissionArt.Fill(b, p => Ellipse(p, 0.5f, 0.5f, 0.34f, 0.07f), Palette.roofOrange);
        foreach (var x in new[] { 0.4f, 0.5f, 0.6f })
            MissionArt.Fill(b, p => Segment(p, x, 0.62f, x + 0.03f, 0.8f, 0.015f), Palette.Lighter(Palette.rock, 0.5f), 0);
    }

    static void PaintBaton(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Ellipse(p, 0.5f, 0.45f, 0.38f, 0.16f), Palette.Darker(Palette.wallWarm, 0.15f));
        // Each slanted score is centred on x at the loaf's mid height, 0.45, and leans right by
        // 0.1 from bottom to top.
        foreach (var x in new[] { 0.32f, 0.5f, 0.68f })
            MissionArt.Fill(b, p => Segment(p, x - 0.05f, 0.38f, x + 0.05f, 0.52f, 0.02f), Palette.Lighter(Palette.wallWarm, 0.3f), 0);
        MissionArt.Fill(b, p => Circle(p, 0.78f, 0.6f, 0.07f), Palette.coin);
    }
}
