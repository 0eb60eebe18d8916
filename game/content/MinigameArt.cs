/*
 * Paints the minigame menu's four pictures and hands each out as a cached sprite. Reading a
 * property calls MissionArt.Paint, which runs the matching painter on a new buffer the first time
 * and afterwards returns the stored sprite. The painters stack distance shapes with
 * MissionArt.Fill, so the order of calls is the order of the layers. Math.Min joins two shapes,
 * while Math.Max keeps only their overlap.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.MissionArt;

namespace Game;

/// <summary>
/// The minigame menu's pictures, painted in code from the palette like the mission art: the runner's
/// shoe, the tennis racket, the box game's gift box, and the flag of the menu's HUD toggle.
/// </summary>
public static class MinigameArt
{
    /// <summary>
    /// These keys share one cache with MissionArt's own pictures, so each key must stand for one
    /// picture; the prefix keeps them apart from the keys there.
    /// </summary>
    public static Sprite Shoe => Paint("minigame_shoe", PaintShoe);
    public static Sprite Racket => Paint("minigame_racket", PaintRacket);
    public static Sprite GiftBox => Paint("minigame_giftbox", PaintGiftBox);
    public static Sprite Flag => Paint("minigame_flag", PaintFlag);

    static void PaintShoe(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Math.Min(Sdf.RoundedBox(p, new Vector2(0.5f, 0.3f), new Vector2(0.36f, 0.1f), 0.08f),
            Sdf.RoundedBox(p, new Vector2(0.34f, 0.46f), new Vector2(0.2f, 0.18f), 0.1f)), Palette.roofRed);
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.19f), new Vector2(0.38f, 0.05f), 0.04f), Palette.white);
        foreach (var y in new[] { 0.42f, 0.52f })
            MissionArt.Fill(b, p => Segment(p, 0.3f, y, 0.46f, y + 0.03f, 0.018f), Palette.white, 0);
        // A speed streak behind the heel.
        foreach (var (y, l) in new[] { (0.5f, 0.12f), (0.36f, 0.08f) })
            MissionArt.Fill(b, p => Segment(p, 0.02f, y, 0.02f + l, y, 0.02f), Palette.coin, 0);
    }

    static void PaintRacket(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Segment(p, 0.3f, 0.18f, 0.46f, 0.42f, 0.05f), Palette.trunk);
        MissionArt.Fill(b, p => Ellipse(p, 0.6f, 0.64f, 0.27f, 0.3f), Palette.roofBlue);
        MissionArt.Fill(b, p => Ellipse(p, 0.6f, 0.64f, 0.2f, 0.23f), Palette.Lighter(Palette.sky, 0.5f), 0);
        // d runs from -0.14 to 0.14 in steps of 0.07, giving five strings each way. Math.Max cuts
        // every string off at the inner ellipse, so none crosses the blue frame.
        for (int i = -2; i <= 2; i++)
        {
            float d = i * 0.07f;
            MissionArt.Fill(b, p => Math.Max(Segment(p, 0.6f + d, 0.38f, 0.6f + d, 0.9f, 0.008f), Ellipse(p, 0.6f, 0.64f, 0.2f, 0.23f)), Palette.white, 0);
            MissionArt.Fill(b, p => Math.Max(Segment(p, 0.36f, 0.64f + d, 0.84f, 0.64f + d, 0.008f), Ellipse(p, 0.6f, 0.64f, 0.2f, 0.23f)), Palette.white, 0);
        }
        MissionArt.Fill(b, p => Circle(p, 0.2f, 0.8f, 0.1f), Color.Hex("C8F060"));
    }

    static void PaintGiftBox(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.36f), new Vector2(0.3f, 0.24f), 0.05f), Palette.pink);
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.64f), new Vector2(0.36f, 0.08f), 0.05f), Palette.Lighter(Palette.pink, 0.2f));
        MissionArt.Fill(b, p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.46f), new Vector2(0.06f, 0.34f), 0.02f), Palette.white, 0.015f);
        // The bow's loops are centred at 0.39 and 0.61 with a half width of 0.11, so they meet at
        // 0.5, over the ribbon.
        foreach (var x in new[] { -1f, 1f })
            MissionArt.Fill(b, p => Ellipse(p, 0.5f + 0.11f * x, 0.8f, 0.11f, 0.07f), Palette.white, 0.015f);
    }

    static void PaintFlag(PixelBuffer b)
    {
        MissionArt.Fill(b, p => Segment(p, 0.28f, 0.1f, 0.28f, 0.9f, 0.035f), Palette.white, 0);
        // A chequered racing flag.
        Func<Vector2, float> cloth = p => Sdf.RoundedBox(p, new Vector2(0.56f, 0.68f), new Vector2(0.26f, 0.18f), 0.04f);
        MissionArt.Fill(b, cloth, Palette.white, 0);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                if ((i + j) % 2 == 0)
                {
                    // The first column starts at x 0.27, left of the cloth, which starts at 0.30;
                    // Math.Max with cloth trims what sticks out there and at the rounded corners.
                    float x = 0.335f + i * 0.13f, y = 0.56f + j * 0.12f;
                    MissionArt.Fill(b, p => Math.Max(Sdf.RoundedBox(p, new Vector2(x, y), new Vector2(0.065f, 0.06f), 0), cloth(p)), Palette.text, 0);
                }
    }
}
