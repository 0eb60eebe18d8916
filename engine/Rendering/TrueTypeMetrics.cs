/*
 * Parses a TrueType file once into a table of advance widths per character, which the lookups then
 * read. Parse finds the four tables through the file's directory, picks a Unicode character map,
 * and walks its segments to turn each character into a glyph and each glyph into a width. Numbers
 * in the file are big-endian, and the widths stay in font units, to be scaled against unitsPerEm.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Advance widths and vertical metrics read from a TrueType file (tables head, hhea, hmtx, cmap format 4),
/// so headless layout measures text exactly as the window draws it.
/// </summary>
public sealed class TrueTypeMetrics
{
    readonly Dictionary<int, int> _advance = [];
    readonly int _defaultAdvance;

    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, int> advance, int defaultAdvance)
    {
        this.unitsPerEm = unitsPerEm; this.ascender = ascender; this.descender = descender; this.lineGap = lineGap;
        _advance = advance; _defaultAdvance = defaultAdvance;
    }

    /// <summary>Advance in font units; characters the font lacks take the missing glyph's width.</summary>
    public int AdvanceUnits(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _defaultAdvance;

    public bool HasGlyph(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Reads the metrics; throws <see cref="FormatException"/> on a file that is not a usable TrueType font.</summary>
    public static TrueTypeMetrics Parse(byte[] font)
    {
        try
        {
            int numTables = U16(font, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // The directory follows a 12-byte header in 16-byte records, so record 2 starts at
                // byte 44.
                int rec = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(font.AsSpan(rec, 4));
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                switch (tag) { case "head": head = off; break; case "hhea": hhea = off; break; case "hmtx": hmtx = off; break; case "cmap": cmap = off; break; }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("font lacks head, hhea, hmtx or cmap");
            int upem = U16(font, head + 18);
            int asc = S16(font, hhea + 4), desc = S16(font, hhea + 6), gap = S16(font, hhea + 8);
            int numH = U16(font, hhea + 34);
            // Only the first numH glyphs have a 4-byte width entry; later glyphs share the last
            // one's advance, as in monospaced fonts.
            int GlyphAdvance(int g) => U16(font, hmtx + 4 * Math.Min(g, numH - 1));

            int sub = -1;
            int n = U16(font, cmap + 2);
            for (int i = 0; i < n; i++)
            {
                int plat = U16(font, cmap + 4 + i * 8), enc = U16(font, cmap + 6 + i * 8);
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 8 + i * 8));
                if (U16(font, cmap + off) != 4) continue;
                // The first format 4 table that is Windows Unicode (3, 1) or platform 0 wins;
                // symbol maps are passed over.
                if ((plat == 3 && enc == 1) || plat == 0) { sub = cmap + off; break; }
            }
            if (sub < 0) throw new FormatException("font has no Unicode cmap (format 4)");
            int segX2 = U16(font, sub + 6);
            // Four parallel arrays follow, with a 2-byte pad after the end codes. For segX2 = 8
            // (four segments) they start at sub + 14, 24, 32 and 40.
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            var map = new Dictionary<int, int>();
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                int delta = S16(font, deltas + 2 * s), rangeOff = U16(font, ranges + 2 * s);
                // 0xFFFF closes the segment list and is not a real character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                    if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // The offset counts from the position of its own entry in the range array,
                        // not from the start of the table.
                        g = U16(font, ranges + 2 * s + rangeOff + 2 * (c - start));
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    // Glyph 0 is the missing glyph; leaving it out makes HasGlyph false and lets
                    // AdvanceUnits fall back to the default width.
                    if (g != 0) map[c] = GlyphAdvance(g);
                }
            }
            return new TrueTypeMetrics(upem, asc, desc, gap, map, GlyphAdvance(0));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new FormatException("truncated or damaged font file", e);
        }
    }

    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    static int S16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));
}
