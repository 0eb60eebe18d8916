using Engine;
using Game;

namespace Desktop.Tests;

/// <summary>The game's start screen and the map's pause menu in a real window, read back from the screenshot.</summary>
public sealed class GameShellWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vexa-shell-window").FullName;

    public void Dispose()
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        Time.timeScale = 1;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    Func<int, int, Color32> Shot(int scene, int frames, Action<EngineHost>? midway = null) => Shot(folder, scene, frames, midway);

    /// <summary>Runs the scene in a hidden 1280 × 720 window for <paramref name="frames"/> frames and returns the last one.</summary>
    internal static Func<int, int, Color32> Shot(string folder, int scene, int frames, Action<EngineHost>? midway = null)
    {
        using var backend = new RaylibBackend(1280, 720, "test", audio: false, hidden: true);
        string shot = Path.Combine(folder, "shot-" + scene + ".png");
        backend.screenshotPath = shot;
        backend.screenshotFrame = frames;
        var options = new EngineHostOptions { DataPath = Path.Combine(folder, "data"), ScreenWidth = 1280, ScreenHeight = 720, StartScene = scene, Backend = backend };
        options.Startup.Add(("Game content", () =>
        {
            ContentRegistry.Register();
            VexaWORKS.SavedData.Init();
            GameManager.SkipNextSceneJump();
        }));
        using (var host = new EngineHost(options))
        {
            host.Step(frames / 2);
            if (midway != null) midway(host);
            host.Step(frames - frames / 2);
        }
        Assert.True(backend.screenshotWritten, backend.screenshotError);
        var px = Engine.Rendering.Png.Decode(File.ReadAllBytes(shot), out int w, out int h);
        Assert.Equal((1280, 720), (w, h));
        // pixels are stored bottom row first; the tests count rows from the top, as on the screen
        return (x, yFromTop) => px[(h - 1 - yFromTop) * w + x];
    }

    static bool Near(Color32 c, string hex, int tolerance)
    {
        var want = (Color32)Color.Hex(hex);
        return Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;
    }

    [DisplayFact]
    public void The_start_screen_shows_the_big_pink_Play_button_at_the_bottom_centre()
    {
        var at = Shot(1, 60);
        // the button: 240 px at 1080p is 160 px here, centred 133 px above the bottom, its white arrow in the middle
        int cy = 720 - 133;
        int pink = 0;
        for (int x = 640 - 75; x <= 640 + 75; x += 5)
            if (Near(at(x, cy), "FF7BAC", 24)) pink++;
        Assert.True(pink >= 14, "pink samples across the Play button: " + pink);
        Assert.True(Near(at(645, cy), "FFFFFF", 30), "the arrow's white: " + at(645, cy));
        Assert.False(Near(at(640 - 100, cy), "FF7BAC", 24), "beside the button");
    }

    [DisplayFact]
    public void The_pause_card_shows_over_the_dimmed_map_with_its_four_buttons()
    {
        var at = Shot(3, 80, _ => PauseScreen.SetPauseScreenActive(true));
        // the card (wall colour) around the middle, above its buttons
        Assert.True(Near(at(640, 320), "FFF4E0", 12), "card: " + at(640, 320));
        // the four faces in a row 411 px from the top, 133 px apart: resume, sound, music, home
        var faces = new[] { (440, "5FB35A"), (573, "6C8CE3"), (707, "B48CF2"), (840, "F29E4C") };
        foreach (var (x, colour) in faces)
            Assert.True(Near(at(x - 40, 411), colour, 30), "button at " + x + ": " + at(x - 40, 411));
        // the world beside the card is dimmed
        var beside = at(40, 700);
        Assert.False(Near(beside, "8ED6F5", 20), "sky not dimmed: " + beside);
    }

    [DisplayFact]
    public void The_indigo_player_stands_in_the_middle_of_the_map()
    {
        var at = Shot(3, 90);
        static bool Indigo(Color32 c) => c.b > c.r + 30 && c.b > c.g + 40 && c.r < 150 && c.g < 130;
        int Count(int cx, int cy)
        {
            int n = 0;
            for (int x = cx - 30; x <= cx + 30; x += 3)
                for (int y = cy - 60; y <= cy + 10; y += 3)
                    if (Indigo(at(x, y))) n++;
            return n;
        }
        // The feet stand at the view's centre, the body and head just above it.
        int middle = Count(640, 330);
        Assert.True(middle > 200, "indigo samples over the middle: " + middle);
        Assert.True(Count(320, 330) < 10 && Count(960, 330) < 10 && Count(640, 600) < 10, "indigo away from the middle");
    }
}
