/*
 * Paints the garage and house icons with the shapes, Painter and cache of CustomisationArt, so its
 * keys share one dictionary with the portraits there. Toggles and category signs are plain white
 * without a rim, ready for tinting, while wheel icons and piece pictures carry their own colours.
 * Category signs and piece pictures both go through Sign, which draws one set of shapes per
 * category and takes missing colours to mean the white version.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Game.CustomisationArt;

namespace Game;

/// <summary>
/// The painted icons of the garage (the paint blob, the five wheel sets, the toggles) and of the house
/// decoration (the five category signs and a picture per piece, the sign in the piece's colours).
/// </summary>
public static class DecorArt
{
    /// <summary>A white paint blob: each colour button tints it.</summary>
    public static Sprite PaintBlob => Paint("paint_blob", p =>
    {
        // The two circles are joined into one shape before painting, so a single rim runs round
        // the blob and none crosses the join.
        p.Fill(q => Sdf.Union(Circle(q, 0.5f, 0.46f, 0.3f), Circle(q, 0.34f, 0.64f, 0.14f)), Color.white, 0.03f, Palette.Darker(Color.white, 0.3f));
        p.Flat(q => Circle(q, 0.62f, 0.58f, 0.06f), Palette.Lighter(Color.white, 0.5f));
    });

    /// <summary>A paint drop: the colours toggle.</summary>
    public static Sprite PaintDrop => Paint("paint_drop", p =>
    {
        // The triangle's base corners, at y 0.45, fall just inside the circle, which is about 0.23
        // wide to each side at that height, so the drop has no steps where the two meet.
        var tip = Polygon(0.5f, 0.9f, 0.28f, 0.45f, 0.72f, 0.45f);
        p.Fill(q => Sdf.Union(Circle(q, 0.5f, 0.38f, 0.24f), tip(q)), Color.white, 0);
    });

    /// <summary>A wheel: the wheels toggle.</summary>
    public static Sprite WheelSign => Paint("wheel_sign", p =>
    {
        // The hub painted next has radius 0.08, so the band from there to 0.2 stays unpainted and
        // separates it from the tyre.
        p.Fill(q => Sdf.Subtract(Circle(q, 0.5f, 0.5f, 0.38f), Circle(q, 0.5f, 0.5f, 0.2f)), Color.white, 0);
        p.Flat(q => Circle(q, 0.5f, 0.5f, 0.08f), Color.white);
    });

    /// <summary>Wheel set <paramref name="set"/> seen from the side, as the car wears it.</summary>
    public static Sprite WheelIcon(int set) => Paint("wheel_" + set, p =>
    {
        var tyre = Palette.text;
        p.Fill(q => Circle(q, 0.5f, 0.5f, set == 1 ? 0.42f : 0.38f), tyre);
        switch (set)
        {
            case 1:
                for (int i = 0; i < 10; i++)
                {
                    // Ten studs, 36 degrees apart, are centred on the tyre's edge at radius 0.42,
                    // so each sticks out to 0.47. They are flat and of the tyre's colour, so they
                    // merge with it.
                    float a = i * MathF.PI / 5;
                    float x = 0.5f + 0.42f * MathF.Cos(a), y = 0.5f + 0.42f * MathF.Sin(a);
                    p.Flat(q => Circle(q, x, y, 0.05f), tyre);
                }
                p.Fill(q => Circle(q, 0.5f, 0.5f, 0.2f), Palette.rock);
                break;
            case 2:
                p.Fill(Star(0.5f, 0.5f, 0.27f), Palette.coin);
                break;
            case 3:
                for (int i = 0; i < 5; i++)
                {
                    // Five petals, 72 degrees apart; the added quarter turn puts the first
                    // straight up, at (0.5, 0.65). Neighbouring centres are about 0.18 apart and
                    // the petals 0.2 across, so they overlap, and the coin-coloured middle goes on
                    // last.
                    float a = i * 2 * MathF.PI / 5 + MathF.PI / 2;
                    float x = 0.5f + 0.15f * MathF.Cos(a), y = 0.5f + 0.15f * MathF.Sin(a);
                    p.Fill(q => Circle(q, x, y, 0.1f), Palette.pink);
                }
                p.Fill(q => Circle(q, 0.5f, 0.5f, 0.08f), Palette.coin);
                break;
            case 4:
                // The dough ring reaches 0.4 and hides the tyre's 0.38 edge, leaving the tyre
                // visible only through the hole. The icing, from 0.17 to 0.34, leaves dough
                // showing on both sides.
                p.Fill(q => Sdf.Subtract(Circle(q, 0.5f, 0.5f, 0.4f), Circle(q, 0.5f, 0.5f, 0.15f)), Color.Hex("E9B87A"));
                p.Fill(q => Sdf.Subtract(Circle(q, 0.5f, 0.5f, 0.34f), Circle(q, 0.5f, 0.5f, 0.17f)), Palette.pink, 0.02f);
                var sprinkles = new[] { Palette.coin, Palette.waterRim, Palette.leavesLight, Palette.white };
                for (int i = 0; i < 8; i++)
                {
                    // Eight sprinkles, 45 degrees apart, run round the middle of the icing; the
                    // 0.3 radian offset turns them off the axes. The index modulo 4 uses each of
                    // the four colours twice.
                    float a = i * MathF.PI / 4 + 0.3f;
                    float x = 0.5f + 0.26f * MathF.Cos(a), y = 0.5f + 0.26f * MathF.Sin(a);
                    p.Flat(q => Segment(q, x - 0.02f, y - 0.02f, x + 0.02f, y + 0.02f, 0.015f), sprinkles[i % 4]);
                }
                break;
            default:
                p.Fill(q => Circle(q, 0.5f, 0.5f, 0.2f), Palette.wall);
                break;
        }
    });

    /// <summary>The five decoration categories' signs, white to be tinted: bed, sofa, wardrobe, flame, plant.</summary>
    public static Sprite CategorySign(int category) => Sign("decor_" + category, category, null, null);

    /// <summary>A piece's picture: its category's sign in its own colours.</summary>
    public static Sprite PieceIcon(string piece, int category, Color colour, Color accent) => Sign("piece_" + piece, category, colour, accent);

    /// <summary>
    /// The key must stand for the category and both colours, since Paint looks at nothing else. A
    /// piece's key holds only its name, so a later request for that name with other colours returns
    /// the picture first painted.
    /// </summary>
    static Sprite Sign(string key, int category, Color? colour, Color? accent) =>
        Paint(key, p =>
        {
            var c = colour ?? Color.white;
            // Without an accent the main colour is used, so a category sign, given neither, has
            // white for both and no rim.
            var a = accent ?? c;
            bool tinted = colour.HasValue;
            float rim = tinted ? 0.03f : 0;
            switch (category)
            {
                case 0: // bed
                    p.Fill(q => Box(q, 0.5f, 0.4f, 0.38f, 0.1f, 0.05f), c, rim);
                    p.Fill(q => Box(q, 0.17f, 0.5f, 0.05f, 0.24f, 0.04f), c, rim);
                    p.Fill(q => Box(q, 0.3f, 0.56f, 0.09f, 0.06f, 0.05f), a, rim);
                    p.Fill(q => Box(q, 0.6f, 0.55f, 0.22f, 0.06f, 0.04f), a, rim);
                    break;
                case 1: // sofa
                    p.Fill(q => Box(q, 0.5f, 0.58f, 0.3f, 0.14f, 0.08f), c, rim);
                    p.Fill(q => Box(q, 0.5f, 0.38f, 0.36f, 0.1f, 0.06f), a, rim);
                    p.Fill(q => Box(q, 0.16f, 0.42f, 0.07f, 0.15f, 0.05f), c, rim);
                    p.Fill(q => Box(q, 0.84f, 0.42f, 0.07f, 0.15f, 0.05f), c, rim);
                    break;
                case 2: // wardrobe
                    p.Fill(q => Box(q, 0.5f, 0.5f, 0.28f, 0.38f, 0.05f), c, rim);
                    // The line between the doors needs a colour of its own: on the white sign it
                    // is lilac, since white on white would not show. The flame's core below
                    // follows the same rule.
                    p.Flat(q => Box(q, 0.5f, 0.5f, 0.008f, 0.33f, 0.004f), tinted ? Palette.Darker(c, 0.3f) : Palette.lilac);
                    p.Flat(q => Circle(q, 0.44f, 0.52f, 0.03f), a);
                    p.Flat(q => Circle(q, 0.56f, 0.52f, 0.03f), a);
                    break;
                case 3: // flame
                    // Built like the paint drop, with the triangle's base corners inside the
                    // circle so that the outline runs smoothly from one to the other.
                    var flame = Polygon(0.5f, 0.9f, 0.3f, 0.45f, 0.7f, 0.45f);
                    p.Fill(q => Sdf.Union(Circle(q, 0.5f, 0.38f, 0.22f), flame(q)), c, rim);
                    p.Flat(q => Circle(q, 0.5f, 0.34f, 0.1f), tinted ? a : Palette.Lighter(Palette.lilac, 0.4f));
                    break;
                // Also takes any category outside 0 to 3. The pot wears the accent and the leaves
                // the main colour; the middle leaf is painted last, over the two beside it.
                default: // plant
                    p.Fill(q => Box(q, 0.5f, 0.24f, 0.16f, 0.12f, 0.04f), a, rim);
                    p.Fill(q => Ellipse(q, 0.38f, 0.56f, 0.1f, 0.2f), c, rim);
                    p.Fill(q => Ellipse(q, 0.62f, 0.56f, 0.1f, 0.2f), c, rim);
                    p.Fill(q => Ellipse(q, 0.5f, 0.66f, 0.1f, 0.22f), c, rim);
                    break;
            }
        });
}
