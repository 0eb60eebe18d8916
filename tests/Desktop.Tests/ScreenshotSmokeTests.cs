using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Runs the built executable through the intro to the start screen and checks the screenshot it writes.</summary>
public sealed class ScreenshotSmokeTests
{
    /// <summary>The renderer's demo scene: content that does not change with the game's start-up.</summary>
    [DisplayOrXvfbFact]
    public void Desktop_run_writes_a_screenshot_with_sky_and_grass() => Run(["--scene", "900"], frames: 120, checkColours: true);

    /// <summary>The default start (the game's first scene): a real frame of the right size.</summary>
    [DisplayOrXvfbFact]
    public void Default_start_writes_a_screenshot() => Run([], frames: 300, checkColours: false);

    /// <summary>--profile prints the frame-time breakdown every 120 frames.</summary>
    [DisplayOrXvfbFact]
    public void Profile_prints_the_time_of_each_pass()
    {
        var output = Run(["--scene", "900", "--profile"], frames: 130, checkColours: false);
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("profile: 120 frames", StringComparison.Ordinal));
        foreach (var pass in new[] { "update", "shadow", "opaque", "transparent", "ui", "present", "draw calls" }) Assert.Contains(pass, line);
    }

    /// <summary>A rewarded stand-in ad over the ads scene: the colour of the network picked fills most of the window.</summary>
    [DisplayOrXvfbFact]
    public void A_stand_in_ad_covers_the_window_in_its_networks_colour() =>
        Run(["--scene", "903", "--set", "ads.demo=watch_ad_button"], frames: 600, checkColours: false, check: (w, h, px) =>
        {
            var colours = new[] { (0x6C, 0x8C, 0xE3), (0xF2, 0x9E, 0x4C), (0xB4, 0x8C, 0xF2) };
            var counts = new int[colours.Length];
            for (int i = 0; i < w * h; i++)
                for (int c = 0; c < colours.Length; c++)
                    if (Near(px[i * 4], px[i * 4 + 1], px[i * 4 + 2], colours[c].Item1, colours[c].Item2, colours[c].Item3, 6)) counts[c]++;
            Assert.True(counts.Max() > w * h / 2, "network colour pixels: " + string.Join(", ", counts) + " of " + w * h);
        });

    /// <summary>A test-network show over the ads scene: the cream card with its green and red buttons over the dimmed scene.</summary>
    [DisplayOrXvfbFact]
    public void A_test_ad_shows_the_cream_card_with_both_buttons() =>
        Run(["--scene", "903", "--set", "ads.demo=watch_ad_button", "--set", "ads.demo_test_ads=true"], frames: 300, checkColours: false, check: (w, h, px) =>
        {
            int cream = 0, green = 0, red = 0;
            for (int i = 0; i < w * h; i++)
            {
                int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
                if (Near(r, g, b, 0xFF, 0xF4, 0xE0, 6)) cream++;
                if (Near(r, g, b, 0x5F, 0xB3, 0x5A, 6)) green++;
                if (Near(r, g, b, 0xE8, 0x57, 0x4F, 6)) red++;
            }
            Assert.True(cream > w * h / 5, "card pixels: " + cream);
            Assert.True(green > 15000 && red > 15000, "button pixels: green " + green + ", red " + red);
        });

    /// <summary>The console tour at frame 150: the dark window, its pink pills and counter, the red error row, both graphs.</summary>
    [DisplayOrXvfbFact]
    public void The_console_tour_shows_the_open_window_over_the_game() => Run(["--scene", "908"], frames: 150, checkColours: false, check: (w, h, px) =>
    {
        int card = 0, pink = 0, error = 0, band = 0;
        for (int i = 0; i < w * h; i++)
        {
            int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
            if (Near(r, g, b, 0x30, 0x33, 0x4A, 24)) card++;
            if (Near(r, g, b, 0xFF, 0x7B, 0xAC, 30)) pink++;
            if (Near(r, g, b, 0xFF, 0x6B, 0x6B, 40)) error++;
            if (g > r + 40 && g > b + 40) band++;
        }
        Assert.True(card > w * h / 3, "window pixels: " + card);
        Assert.True(pink > 800, "pink pixels: " + pink);
        Assert.True(error > 40, "error-row pixels: " + error);
        Assert.True(band > 5000, "green band pixels: " + band);
    });

    /// <summary>The console tour at frame 390: the Integration tests tab after its first attempt, its rows' text in pure green.</summary>
    [DisplayOrXvfbFact]
    public void The_console_tour_shows_the_integration_tests_in_green() => Run(["--scene", "908"], frames: 390, checkColours: false, check: (w, h, px) =>
    {
        int green = 0, pink = 0;
        for (int i = 0; i < w * h; i++)
        {
            int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
            if (g > 150 && g > r + 90 && g > b + 90) green++;
            if (Near(r, g, b, 0xFF, 0x7B, 0xAC, 30)) pink++;
        }
        // Most rows of green text (a row's header is some 300 such pixels), and the pink pill of the shown tab.
        Assert.True(green > 2000, "green text pixels: " + green);
        Assert.True(pink > 800, "pink pixels: " + pink);
    });

    /// <summary>Runs the executable to a screenshot and checks it; returns what it printed.</summary>
    static string Run(string[] extra, int frames, bool checkColours, Action<int, int, byte[]>? check = null)
    {
        var dir = Directory.CreateTempSubdirectory("vexa-shot").FullName;
        Process? xvfb = null;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VexaTown.dll"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            foreach (var a in extra) psi.ArgumentList.Add(a);
            if (!Display.available) (xvfb, psi.Environment["DISPLAY"]) = StartXvfb();
            // A loaded virtual display can turn GLFW's connection away on the process's first window, and
            // raylib then goes on into GL set-up and crashes; that run is the display's fault and is tried again.
            Process p;
            Task<string> err, outText;
            for (int attempt = 1; ; attempt++)
            {
                p = Process.Start(psi)!;
                err = p.StandardError.ReadToEndAsync();
                outText = p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(90_000), "the desktop run did not finish");
                if (p.ExitCode == 0 || attempt == 8 || !err.Result.Contains("Failed to initialize GLFW", StringComparison.Ordinal)) break;
                p.Dispose();
                // The display stays busy for a moment: wait longer each time.
                Thread.Sleep(1000 * attempt);
            }
            using var run = p;
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + err.Result + outText.Result);
            // The intro (build index 0) hands over to build index 1 within the frame budget.
            if (extra.Length == 0) Assert.Contains("StartScreen: start screen loaded", err.Result + outText.Result);

            var (w, h, px) = ReadPng(File.ReadAllBytes(shot));
            Assert.Equal((1280, 720), (w, h));
            var distinct = new HashSet<int>();
            int sky = 0, grass = 0;
            for (int i = 0; i < w * h; i++)
            {
                int r = px[i * 4], g = px[i * 4 + 1], b = px[i * 4 + 2];
                distinct.Add(r << 16 | g << 8 | b);
                if (Near(r, g, b, 0x8E, 0xD6, 0xF5, 6)) sky++;
                if (Near(r, g, b, 0x7B, 0xC9, 0x6F, 60) || Near(r, g, b, 0x5F, 0xB3, 0x5A, 60)) grass++;
            }
            Assert.True(distinct.Count > 50, "the frame is (nearly) one colour");
            check?.Invoke(w, h, px);
            if (checkColours)
            {
                Assert.True(sky > w * h / 20, "sky pixels: " + sky);
                Assert.True(grass > w * h / 10, "grass pixels: " + grass);
            }
            return outText.Result;
        }
        finally
        {
            if (xvfb != null) { try { xvfb.Kill(); } catch (InvalidOperationException) { } xvfb.Dispose(); }
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(null, "--frames", "1")]
    [InlineData(":", "--frames", "1")]
    [InlineData(null, "--frames", "0")]
    public void Without_a_display_or_with_bad_flags_it_exits_with_a_message_not_a_crash(string? display, string flag, string value)
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VexaTown.dll"), flag, value, "--data-dir", Path.Combine(Path.GetTempPath(), "vexa-nodisplay") })
            psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display + "987";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.InRange(p.ExitCode, 1, 2);
        Assert.Contains("VexaTown:", err);
    }

    static bool Near(int r, int g, int b, int R, int G, int B, int tol) => Math.Abs(r - R) + Math.Abs(g - G) + Math.Abs(b - B) <= tol;

    static (Process, string) StartXvfb()
    {
        for (int n = 90 + Environment.ProcessId % 50; ; n++)
        {
            if (File.Exists("/tmp/.X11-unix/X" + n) || File.Exists("/tmp/.X" + n + "-lock")) continue;
            var x = Process.Start(new ProcessStartInfo(Display.XvfbPath!, ":" + n + " -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true })!;
            for (int i = 0; i < 100 && !File.Exists("/tmp/.X11-unix/X" + n); i++) Thread.Sleep(50);
            return (x, ":" + n);
        }
    }

    /// <summary>Reads the 8-bit RGBA PNGs the engine writes (any filter type).</summary>
    static (int w, int h, byte[] rgba) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
                Assert.Equal(8, png[at + 16]);
                Assert.Equal(6, png[at + 17]);
            }
            if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        var rgba = new byte[w * h * 4];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = data[y * (stride + 1) + 1 + x];
                int a = x >= 4 ? rgba[y * stride + x - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + x] : 0, c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                rgba[y * stride + x] = (byte)(v + pred);
            }
        }
        return (w, h, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
