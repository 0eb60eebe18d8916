/*
 * Opens the podium scene after a won tennis match, switches to the versus card and checks that
 * both heads are really drawn. While the host is alive, the test projects each head's position to
 * the screen; after the host is closed, it counts matching pixels around those points in the
 * screenshot. The frame counts matter, because the screenshot is tied to a fixed frame that the
 * last step has to reach.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;

namespace Desktop.Tests;

/// <summary>The podium's versus card in a real window: the two 3D head copies under its camera canvas are drawn.</summary>
public sealed class PodiumWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vexa-podium-window").FullName;

    public void Dispose()
    {
        EngineHost.ResetStatics();
        GameStatics.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_versus_card_shows_the_player_copy_and_the_next_opponents_model()
    {
        using var backend = new RaylibBackend(1280, 720, "test", audio: false, hidden: true);
        string shot = Path.Combine(folder, "versus.png");
        backend.screenshotPath = shot;
        const int frames = 200;
        backend.screenshotFrame = frames;
        var options = new EngineHostOptions { DataPath = Path.Combine(folder, "data"), ScreenWidth = 1280, ScreenHeight = 720, StartScene = (int)SceneList.SCENE_INDEX.PODIUM, Backend = backend };
        // Init comes before SetInt so that the stored value goes into initialised data, and the
        // podium's static fields are set here for the scene to find when it starts.
        options.Startup.Add(("Game content", () =>
        {
            ContentRegistry.Register();
            VexaWORKS.SavedData.Init();
            VexaWORKS.SavedData.SetInt(PodiumScene.TENNIS_KEY, 3);
            PodiumScene.podiumType = PodiumScene.PODIUM_TYPE.TENNIS;
            PodiumScene.wonMatch = true;
            GameManager.SkipNextSceneJump();
        }));
        // Declared outside the using block because the pixel checks need them after the host and
        // its scene are gone.
        Vector2 left, right;
        using (var host = new EngineHost(options))
        {
            // The steps add up to the screenshot's frame: 180 + 2 + 18 = 200. Changing one without
            // the others would miss the shot or take it before the card shows.
            host.Step(frames - 20);
            var podium = PodiumScene.itself!;
            // As after accepting the next match.
            podium.m_canvas!.SetActive(true);
            LivesPopUp.m_currentPopUp!.sceneObject.SetActive(false);
            host.Step(2);
            var camera = podium.m_cameraTransform!.sceneObject.GetComponent<Camera>()!;
            // Read after two steps with the card open, since the heads' places are meant to match
            // the picture taken 18 frames later.
            left = Screen(camera, podium.m_playerHead!.transform.position);
            right = Screen(camera, podium.m_opponentHead!.transform.position);
            host.Step(18);
        }
        Assert.True(backend.screenshotWritten, backend.screenshotError);
        var px = Png.Decode(File.ReadAllBytes(shot), out int w, out int h);
        // This copy outlives the test, whose own folder Dispose deletes, so the picture can be
        // looked at afterwards.
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "vexa-podium-versus.png"), true);
        // The player (the dark skin's indigo fur) on the left half, the opponent Taro (leaf green) on the right half.
        Assert.True(left.X < 640 && right.X > 640, "left " + left + ", right " + right);
        var indigo = (Color32)Color.Hex("4B3F9E");
        // Each channel may differ by up to 39, so red passes from 36 to 114 around 75.
        Assert.True(Count(px, w, h, left, c => Math.Abs(c.r - indigo.r) < 40 && Math.Abs(c.g - indigo.g) < 40 && Math.Abs(c.b - indigo.b) < 40) > 200, "the player's copy is drawn near " + left);
        // Comparing green with the other channels, not with a fixed colour, lets light and dark
        // shades of the fur both count.
        Assert.True(Count(px, w, h, right, c => c.g > c.r + 25 && c.g > c.b + 25) > 200, "the opponent's model is drawn near " + right);
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position.
    /// </summary>
    static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Pixels that pass <paramref name="like"/> within 160 px of a screen point (origin bottom-left, as the PNG's rows).</summary>
    static int Count(Color32[] px, int w, int h, Vector2 at, Func<Color32, bool> like)
    {
        int n = 0;
        // The square is cut off at the picture's edges to keep the index in range: for X = 100, x
        // runs from 0 to 259.
        for (int y = Math.Max(0, (int)at.Y - 160); y < Math.Min(h, (int)at.Y + 160); y++)
            for (int x = Math.Max(0, (int)at.X - 160); x < Math.Min(w, (int)at.X + 160); x++)
            {
                if (like(px[y * w + x])) n++;
            }
        return n;
    }
}
