/*
 * Serves two views of one table, Games: CampaignsJson writes it as JSON, and DrawAll runs each
 * game's scene to make the PNGs that JSON refers to. CreativeId builds the ids for both, so a
 * listed creative and its picture agree. A scene gets a painter and a progress p, and takes its
 * sizes from the painter, so one method yields the large stills, the small video frames and the
 * upright panel. Drawing runs on a background task held in a Lazy; Prepare starts it early, and
 * Files starts it if nobody has and returns the same task.
 */
using System.Text;
using System.Text.Json;
using C = DevServer.HouseAdsPainter.Colour;

namespace DevServer;

/// <summary>
/// The house-ads service's made-up campaigns: three games of the maker, each with a 1280 × 720 poster
/// (static), a strip of 12 video frames (640 × 360 each, four to a row), a playable's playfield and a
/// 340 × 440 panel, all drawn in code in the game's palette and encoded as PNG once per process.
/// </summary>
internal static class HouseAdsCreatives
{
    public const int POSTER_WIDTH = 1280, POSTER_HEIGHT = 720;
    /// <summary>
    /// FRAMES has to stay a multiple of FRAME_COLUMNS: the strip's row count is their whole-number
    /// quotient, 12 / 4 = 3, and frames of a part-filled last row would fall outside the strip and
    /// be dropped by Paste.
    /// </summary>
    public const int FRAME_WIDTH = 640, FRAME_HEIGHT = 360, FRAMES = 12, FRAME_COLUMNS = 4;
    public const int PANEL_WIDTH = 340, PANEL_HEIGHT = 440;
    public const int VIDEO_SECONDS = 12;

    static readonly C sky = C.Hex("8ED6F5"), grass = C.Hex("7BC96F"), grassDark = C.Hex("5FB35A"), sand = C.Hex("F2D7A0");
    static readonly C water = C.Hex("4FB4E8"), waterRim = C.Hex("8FD3F4"), leaves = C.Hex("3FA34D"), leavesLight = C.Hex("6CC04A");
    static readonly C trunk = C.Hex("9A6A42"), roofRed = C.Hex("E8574F"), roofOrange = C.Hex("F29E4C"), roofBlue = C.Hex("6C8CE3");
    static readonly C wall = C.Hex("FFF4E0"), wallWarm = C.Hex("FFE1B3"), wood = C.Hex("C98B55"), coin = C.Hex("F7C548");
    static readonly C pink = C.Hex("FF7BAC"), lilac = C.Hex("B48CF2"), text = C.Hex("2B2D42"), white = new(1, 1, 1);

    /// <summary>
    /// The scene must paint the whole picture at whatever size the painter has, starting with an
    /// opaque background, because a new painter is fully transparent.
    /// </summary>
    public sealed record Game(string campaign_id, string game_id, string title, string bundle_id, string[] keywords, Action<HouseAdsPainter, float> scene);

    /// <summary>
    /// One row here is enough to add a game: the JSON and the drawing both loop over this array.
    /// The game_id must be unique, since it starts the creative ids that serve as dictionary keys;
    /// a repeated one would overwrite the earlier pictures.
    /// </summary>
    public static readonly Game[] Games =
    {
        new("cmp-bakery-01", "bakery", "Bella's Bakery", "com.vexaworks.bakery", new[] { "food", "cooking" }, Bakery),
        new("cmp-ocean-01", "ocean", "Ocean Pals", "com.vexaworks.oceanpals", new[] { "animals", "ocean" }, Ocean),
        new("cmp-rocket-01", "rocket", "Rocket Pups", "com.vexaworks.rocketpups", new[] { "space", "animals" }, Rocket),
    };

    /// <summary>
    /// The Lazy lets just one caller start the task, and later callers share it. If drawing throws,
    /// the failed task is kept as well, so each await of Files reports that same error until the
    /// process restarts.
    /// </summary>
    static readonly Lazy<Task<IReadOnlyDictionary<string, byte[]>>> files = new(() => Task.Run(DrawAll));

    /// <summary>Starts the drawing (once per process) without waiting for it.</summary>
    public static void Prepare() => _ = files.Value;

    /// <summary>Every creative's PNG by its file name ("{creative_id}.png").</summary>
    public static Task<IReadOnlyDictionary<string, byte[]>> Files => files.Value;

    /// <summary>
    /// For example "bakery-static". The result is both the JSON's creative_id and, with ".png"
    /// added, the key in Files, so a change here moves both together.
    /// </summary>
    public static string CreativeId(Game game, string kind) => game.game_id + "-" + kind;

    /// <summary>The campaigns list as the engine reads it.</summary>
    public static string CampaignsJson()
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes,
        // and reading the stream before that would give cut-off JSON.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("campaigns");
            foreach (var game in Games)
            {
                json.WriteStartObject();
                json.WriteString("campaign_id", game.campaign_id);
                json.WriteString("game_id", game.game_id);
                json.WriteString("title", game.title);
                json.WriteString("bundle_id", game.bundle_id);
                json.WriteStartArray("keywords");
                foreach (var k in game.keywords) json.WriteStringValue(k);
                json.WriteEndArray();
                json.WriteStartArray("creatives");
                // The kinds named here must match the ones DrawAll draws, or the list would offer
                // a creative that has no picture. Stills count as one frame in one column lasting
                // 0 seconds.
                Creative(json, game, "static", 1, 1, 0);
                Creative(json, game, "video", FRAMES, FRAME_COLUMNS, VIDEO_SECONDS);
                Creative(json, game, "playable", 1, 1, 0);
                Creative(json, game, "panel", 1, 1, 0);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    static void Creative(Utf8JsonWriter json, Game game, string kind, int frames, int columns, int seconds)
    {
        json.WriteStartObject();
        json.WriteString("creative_id", CreativeId(game, kind));
        json.WriteString("type", kind);
        json.WriteNumber("frames", frames);
        json.WriteNumber("columns", columns);
        json.WriteNumber("seconds", seconds);
        json.WriteEndObject();
    }

    /// <summary>
    /// Runs once, on a pool thread. The dictionary is filled completely before it is returned and
    /// is not written afterwards, so requests can read it at the same time.
    /// </summary>
    static IReadOnlyDictionary<string, byte[]> DrawAll()
    {
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var game in Games)
        {
            var poster = new HouseAdsPainter(POSTER_WIDTH, POSTER_HEIGHT);
            game.scene(poster, 1f);
            result[CreativeId(game, "static") + ".png"] = poster.EncodePng();

            // Half-way progress gives the playfield a different moment from the poster: the cake's
            // top tier is still growing and the cherry has not appeared.
            var playfield = new HouseAdsPainter(POSTER_WIDTH, POSTER_HEIGHT);
            game.scene(playfield, 0.5f);
            // A soft veil so the stars the engine puts on top stand out.
            playfield.RoundedBox(0, 0, POSTER_WIDTH, POSTER_HEIGHT, 0, white.WithAlpha(0.22f));
            result[CreativeId(game, "playable") + ".png"] = playfield.EncodePng();

            // Four columns by three rows of 640 × 360 make a sheet of 2560 × 1080.
            var strip = new HouseAdsPainter(FRAME_WIDTH * FRAME_COLUMNS, FRAME_HEIGHT * (FRAMES / FRAME_COLUMNS));
            for (int i = 0; i < FRAMES; i++)
            {
                // Each frame gets its own painter because a scene draws from (0, 0), scales to the
                // painter's size and lets shapes run over the edges; drawn straight onto the
                // strip, they would spill into neighbouring frames.
                var frame = new HouseAdsPainter(FRAME_WIDTH, FRAME_HEIGHT);
                // Dividing by FRAMES - 1 makes the first frame exactly 0 and the last, 11 / 11,
                // exactly 1, so the video ends on the poster's moment.
                game.scene(frame, i / (float)(FRAMES - 1));
                // Frames fill the strip row by row. Frame 5 goes to column 5 % 4 = 1 and row 5 / 4
                // = 1, which is (640, 360); the whole-number division must come before the
                // multiplication.
                strip.Paste(frame, i % FRAME_COLUMNS * FRAME_WIDTH, i / FRAME_COLUMNS * FRAME_HEIGHT);
            }
            result[CreativeId(game, "video") + ".png"] = strip.EncodePng();

            var panel = new HouseAdsPainter(PANEL_WIDTH, PANEL_HEIGHT);
            game.scene(panel, 1f);
            result[CreativeId(game, "panel") + ".png"] = panel.EncodePng();
        }
        return result;
    }

    // ---- The three games' scenes; p runs 0..1 through the video and is 1 on the poster ----

    static float Ease(float p, float from, float to) => Math.Clamp((p - from) / (to - from), 0f, 1f);

    /// <summary>
    /// The cake is built tier by tier as p grows, then the cherry drops on top; at p = 0 only the
    /// room, counter, cupcakes and sprinkles show.
    /// </summary>
    static void Bakery(HouseAdsPainter g, float p)
    {
        // Positions follow w and h, while sizes follow the shorter side s, so shapes keep their
        // proportions on a wide poster (s = 720) and on the upright panel (s = 340).
        float w = g.width, h = g.height, s = Math.Min(w, h);
        g.Gradient(wall, wallWarm);
        // Bunting along the top.
        var flags = new[] { pink, lilac, coin, waterRim };
        // The extra flag covers the remainder at the right edge: at 1280 × 720 the step is 86.4
        // pixels, 14 whole steps fit, and the fifteenth flag starts at 1209.6.
        int count = (int)(w / (s * 0.12f)) + 1;
        for (int i = 0; i < count; i++)
        {
            float x = i * s * 0.12f;
            g.Triangle(x, 0, x + s * 0.1f, 0, x + s * 0.05f, s * 0.1f, flags[i % flags.Length]);
        }
        g.RoundedBox(w * 0.06f, h * 0.16f, w * 0.06f + s * 0.3f, h * 0.16f + s * 0.24f, s * 0.04f, white);
        g.RoundedBox(w * 0.06f + s * 0.02f, h * 0.16f + s * 0.02f, w * 0.06f + s * 0.28f, h * 0.16f + s * 0.22f, s * 0.03f, sky);
        g.Circle(w * 0.06f + s * 0.22f, h * 0.16f + s * 0.08f, s * 0.035f, coin);
        // The counter.
        g.RoundedBox(-s * 0.1f, h * 0.74f, w + s * 0.1f, h + s * 0.1f, s * 0.05f, wood);
        // Like the counter below it, the lighter edge runs past both sides of the picture, which
        // keeps its rounded ends out of sight.
        g.RoundedBox(-s * 0.1f, h * 0.74f, w + s * 0.1f, h * 0.74f + s * 0.035f, s * 0.02f, wood.Lighter(0.25f));

        // Cake and cupcakes stand at 0.76 of the height, a little below the counter's top at 0.74,
        // so they look set on its surface and not balanced on its rim.
        float cx = w * 0.5f, baseY = h * 0.76f;
        float[] widths = { 0.46f, 0.34f, 0.22f };
        C[] colours = { pink, wall, pink };
        float y = baseY;
        for (int t = 0; t < 3; t++)
        {
            // Tiers start 0.22 apart and take 0.2 to rise, so each is complete before the next
            // begins. At p = 0.5 the first two are full and the third is at (0.5 - 0.44) / 0.2 =
            // 0.3 of its height.
            float grow = Ease(p, t * 0.22f, t * 0.22f + 0.2f);
            // Later tiers start later still, so the first one without height ends the loop, and y
            // stays at the top of what has been built.
            if (grow <= 0) break;
            float tw = s * widths[t], th = s * 0.15f * grow;
            g.RoundedBox(cx - tw / 2, y - th, cx + tw / 2, y, s * 0.03f, colours[t]);
            // Drips of icing on the cream tier, frosting dots on the pink ones.
            for (int d = 0; d < 5; d++)
                g.Circle(cx - tw / 2 + tw * (d + 0.5f) / 5, y - th, s * 0.022f, t == 1 ? pink : wall);
            y -= th;
        }
        float cherry = Ease(p, 0.72f, 0.95f);
        if (cherry > 0)
        {
            // Moves from s * 0.1 above the picture (cherry = 0) to s * 0.04 above the cake's top
            // (cherry = 1). It starts at p = 0.72, after the last tier is finished at 0.64, so y
            // no longer changes while it falls.
            float cy = -s * 0.1f + (y - s * 0.04f + s * 0.1f) * cherry;
            g.Circle(cx, cy, s * 0.045f, roofRed);
            g.Circle(cx - s * 0.015f, cy - s * 0.015f, s * 0.012f, white.WithAlpha(0.7f));
        }
        Cupcake(g, w * 0.17f, baseY, s * 0.8f, lilac, pink);
        Cupcake(g, w * 0.83f, baseY, s * 0.8f, roofBlue, wall);
        // Sprinkles drifting down.
        var bits = new[] { coin, lilac, water, grass, roofRed };
        for (int i = 0; i < 18; i++)
        {
            // Fixed steps taken modulo 1 scatter the sprinkles without a random generator, so each
            // run draws the same picture.
            float x = (i * 0.137f + 0.05f) % 1f * w;
            // Adding p * 0.5 moves each sprinkle down half of the band, which is the upper 70% of
            // the picture; one that passes its bottom comes back at the top.
            float fy = ((i * 0.291f) + p * 0.5f) % 1f * h * 0.7f;
            g.RoundedBox(x, fy, x + s * 0.018f, fy + s * 0.04f, s * 0.009f, bits[i % bits.Length]);
        }
    }

    /// <summary>
    /// Stands on bottom and grows upwards; x is its centre line. The wrapper is painted first so
    /// that the frosting covers its upper edge.
    /// </summary>
    static void Cupcake(HouseAdsPainter g, float x, float bottom, float s, C wrapper, C frosting)
    {
        float bw = s * 0.16f, top = bottom - s * 0.13f;
        g.Polygon(new[] { (x - bw / 2, top), (x + bw / 2, top), (x + bw * 0.38f, bottom), (x - bw * 0.38f, bottom) }, wrapper);
        g.Circle(x - bw * 0.25f, top - s * 0.01f, bw * 0.3f, frosting);
        g.Circle(x + bw * 0.25f, top - s * 0.01f, bw * 0.3f, frosting);
        g.Circle(x, top - s * 0.07f, bw * 0.32f, frosting);
        g.Circle(x, top - s * 0.13f, bw * 0.12f, roofRed);
    }

    /// <summary>
    /// Things painted later cover earlier ones, so the order runs from far to near: water, light
    /// rays, sand, weeds, whale, fish, bubbles.
    /// </summary>
    static void Ocean(HouseAdsPainter g, float p)
    {
        float w = g.width, h = g.height, s = Math.Min(w, h);
        g.Gradient(waterRim, water.Darker(0.1f));
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.15f + i * 0.25f);
            g.Triangle(x - s * 0.05f, 0, x + s * 0.05f, 0, x + s * 0.2f, h * 0.8f, white.WithAlpha(0.1f));
        }
        // The centre lies below the picture's bottom edge, so only the top of the ellipse shows,
        // as a curved sea bed.
        g.Ellipse(w * 0.5f, h * 1.05f, w * 0.75f, h * 0.22f, sand);
        g.Ellipse(w * 0.15f, h * 0.97f, w * 0.2f, h * 0.1f, sand.Darker(0.06f));
        for (int k = 0; k < 3; k++)
        {
            // Two full swings over the video, so the weeds end as they began; k shifts each
            // plant's phase so they don't move in step. The sway is scaled by j / 4 below, which
            // fixes the root and gives the tip the full swing.
            float x = w * (0.08f + k * 0.42f), sway = MathF.Sin(p * MathF.PI * 4 + k) * s * 0.015f;
            for (int j = 0; j < 5; j++)
                g.Ellipse(x + sway * j / 4f, h * 0.9f - j * s * 0.07f, s * 0.03f, s * 0.05f, j % 2 == 0 ? leaves : leavesLight);
        }
        // The whale.
        float wx = w * 0.62f, wy = h * 0.5f;
        g.Ellipse(wx, wy, s * 0.34f, s * 0.19f, roofBlue);
        g.Ellipse(wx + s * 0.02f, wy + s * 0.08f, s * 0.26f, s * 0.1f, roofBlue.Lighter(0.45f));
        g.Triangle(wx + s * 0.3f, wy, wx + s * 0.5f, wy - s * 0.14f, wx + s * 0.48f, wy + s * 0.08f, roofBlue);
        g.Circle(wx - s * 0.18f, wy - s * 0.05f, s * 0.03f, white);
        g.Circle(wx - s * 0.185f, wy - s * 0.05f, s * 0.016f, text);
        g.Ellipse(wx - s * 0.22f, wy + s * 0.01f, s * 0.025f, s * 0.015f, pink.WithAlpha(0.7f));
        // Ranges from 0.2 to 1 in three cycles and sets how high the drops hang above the whale.
        float spout = 0.6f + 0.4f * MathF.Sin(p * MathF.PI * 6);
        for (int i = 0; i < 3; i++) g.Circle(wx - s * 0.08f + i * s * 0.05f, wy - s * (0.22f + 0.06f * spout), s * 0.03f, white.WithAlpha(0.8f));
        // Fish swimming across.
        var fish = new[] { roofOrange, coin, pink };
        for (int i = 0; i < 3; i++)
        {
            // Wraps over 1.2 widths and is then shifted by 0.1, so x runs from -0.1 to 1.1 widths
            // and a fish jumps back while it is outside a wide picture. The third fish at p = 1
            // has 1.3 % 1.2 - 0.1 = 0, the left edge.
            float fx = ((0.1f + i * 0.3f + p * 0.6f) % 1.2f - 0.1f) * w, fy = h * (0.25f + i * 0.2f);
            float fs = s * (0.07f + 0.01f * i);
            g.Triangle(fx - fs * 1.6f, fy - fs * 0.7f, fx - fs * 1.6f, fy + fs * 0.7f, fx - fs * 0.8f, fy, fish[i].Darker(0.1f));
            g.Ellipse(fx, fy, fs * 1.1f, fs * 0.7f, fish[i]);
            g.Circle(fx + fs * 0.5f, fy - fs * 0.15f, fs * 0.2f, white);
            g.Circle(fx + fs * 0.55f, fy - fs * 0.15f, fs * 0.1f, text);
        }
        for (int i = 0; i < 14; i++)
        {
            // Subtracting from 1 makes the bubbles rise as p grows. Over the whole video each one
            // travels exactly one picture height and is back where it started.
            float bx = (i * 0.173f + 0.03f) % 1f * w, by = (1f - ((i * 0.37f + p) % 1f)) * h;
            g.Circle(bx, by, s * (0.012f + 0.008f * (i % 3)), white.WithAlpha(0.55f));
        }
    }

    static void Rocket(HouseAdsPainter g, float p)
    {
        float w = g.width, h = g.height, s = Math.Min(w, h);
        g.Gradient(lilac.Darker(0.15f), pink.Lighter(0.35f));
        for (int i = 0; i < 22; i++)
        {
            // The modulo of 0.75 keeps stars and dots in the upper three quarters of the picture.
            float x = (i * 0.161f + 0.02f) % 1f * w, y = (i * 0.293f + 0.05f) % 0.75f * h;
            float twinkle = 0.5f + 0.5f * MathF.Sin(p * MathF.PI * 8 + i);
            if (i % 3 == 0) g.Star(x, y, s * 0.03f, s * 0.013f, coin);
            else g.Circle(x, y, s * (0.006f + 0.004f * twinkle), white.WithAlpha(0.9f));
        }
        // A ringed planet.
        float px = w * 0.8f, py = h * 0.25f;
        // The ring is painted in two parts, this one before the planet and the brighter one after
        // it, so the planet seems to sit inside the ring.
        g.Ellipse(px, py + s * 0.01f, s * 0.2f, s * 0.05f, coin.WithAlpha(0.8f));
        g.Circle(px, py, s * 0.11f, roofOrange);
        g.Circle(px - s * 0.03f, py - s * 0.03f, s * 0.025f, roofOrange.Lighter(0.3f));
        g.Ellipse(px, py + s * 0.035f, s * 0.2f, s * 0.025f, coin);
        // Hills.
        g.Ellipse(w * 0.2f, h * 1.05f, w * 0.45f, h * 0.2f, grass);
        g.Ellipse(w * 0.8f, h * 1.08f, w * 0.5f, h * 0.22f, grassDark);
        // The rocket rises through the video.
        float rx = w * 0.42f, ry = h * 0.58f - p * h * 0.16f, rs = s * 0.5f;
        // Stays between 0.6 and 1. Even at 0.6 both flames reach up behind the hull, which is
        // painted later and hides their upper ends, so no gap opens below the rocket.
        float flame = 0.8f + 0.2f * MathF.Sin(p * MathF.PI * 10);
        g.Ellipse(rx, ry + rs * 0.52f, rs * 0.12f, rs * 0.22f * flame, roofOrange);
        g.Ellipse(rx, ry + rs * 0.48f, rs * 0.07f, rs * 0.14f * flame, coin);
        g.Triangle(rx - rs * 0.16f, ry + rs * 0.1f, rx - rs * 0.34f, ry + rs * 0.42f, rx - rs * 0.12f, ry + rs * 0.38f, roofRed);
        g.Triangle(rx + rs * 0.16f, ry + rs * 0.1f, rx + rs * 0.34f, ry + rs * 0.42f, rx + rs * 0.12f, ry + rs * 0.38f, roofRed);
        g.RoundedBox(rx - rs * 0.18f, ry - rs * 0.3f, rx + rs * 0.18f, ry + rs * 0.42f, rs * 0.17f, white);
        g.Triangle(rx - rs * 0.16f, ry - rs * 0.26f, rx + rs * 0.16f, ry - rs * 0.26f, rx, ry - rs * 0.56f, roofRed);
        g.Circle(rx, ry - rs * 0.02f, rs * 0.12f, roofBlue.Darker(0.2f));
        // Slightly smaller than the disc before it, which leaves a dark rim around the glass.
        g.Circle(rx, ry - rs * 0.02f, rs * 0.1f, water);
        // The pup at the window.
        g.Ellipse(rx - rs * 0.07f, ry - rs * 0.08f, rs * 0.03f, rs * 0.05f, trunk);
        g.Ellipse(rx + rs * 0.07f, ry - rs * 0.08f, rs * 0.03f, rs * 0.05f, trunk);
        // The head follows the ears so that it covers their inner edges; the eyes and nose must
        // come after it to be seen.
        g.Circle(rx, ry, rs * 0.065f, wood);
        g.Circle(rx - rs * 0.025f, ry - rs * 0.01f, rs * 0.012f, text);
        g.Circle(rx + rs * 0.025f, ry - rs * 0.01f, rs * 0.012f, text);
        g.Circle(rx, ry + rs * 0.025f, rs * 0.014f, text);
    }
}
