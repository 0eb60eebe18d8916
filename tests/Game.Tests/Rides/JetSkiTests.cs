/*
 * Plays the jet-ski scene frame by frame and checks where the ski, its rider and the camera end
 * up. xUnit builds a new instance for each test, so every test has its own RideRun, which Dispose
 * closes afterwards. Most tests call Start, feed the pointer or the stick through run.host.Input,
 * step the host and read the JetSki found in the scene. The last one begins on the town map
 * instead and walks through the door at the pier.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;

namespace Game.Tests.Rides;

/// <summary>The jet-ski scene: the finger or the stick slides the jet-ski, the player rides it, the corner button goes back to the town.</summary>
public sealed class JetSkiTests : IDisposable
{
    readonly RideRun run = new();
    public void Dispose() => run.Dispose();

    /// <summary>
    /// Searches the scene on each access, so it only works after Start has loaded the jet-ski
    /// scene.
    /// </summary>
    static JetSki Ski => EngineObject.FindObjectOfType<JetSki>()!;

    RideRun Start(bool controller = false) => run.Start((int)JetSkiScene.INDEX, controller: controller, bare: false);

    [Fact]
    public void The_player_sits_on_the_jet_ski_facing_minus_z_with_the_camera_behind()
    {
        Start();
        var ski = Ski;
        var player = RideRun.Player;
        Assert.Same(ski.m_jetskiMesh, player.transform.parent);
        Assert.True(Vector3.Distance(JetSki.SEAT, player.transform.localPosition) < 1e-4f);
        Assert.False(player.m_rigidbody!.useGravity);
        Assert.Equal(180, ski.transform.eulerAngles.Y, 1);
        Assert.Equal(JetSki.CAMERA_OFFSET, PlayerCameraController.itself!.offset);
        run.host.StepSeconds(2f);
        // Still on its seat after a while, the camera 25 behind (+z) the rider.
        Assert.True(Vector3.Distance(JetSki.SEAT, player.transform.localPosition) < 1e-4f, "off its seat: " + player.transform.localPosition);
        // The ski is turned 180 degrees and faces minus z, so behind it means a larger z. The 0.2
        // of slack above 25 leaves room for the camera's follow.
        Assert.InRange(PlayerCameraController.itself.transform.position.Z - ski.m_jetskiMesh!.position.Z, 25f, 25.2f);
        Assert.Equal("20", SceneList.SceneName(JetSkiScene.INDEX));
        Assert.Equal(JetSkiScene.NAME, SceneManager.GetActiveScene().name);
        Assert.Empty(run.game.Errors);
    }

    [Fact]
    public void A_finger_at_75_percent_of_the_width_slides_it_toward_x_11_5_at_up_to_45_a_second()
    {
        Start();
        var body = Ski.m_jetskiMesh!;
        // Three quarters of the width is halfway from the centre to the right edge, which is why
        // xPos ends at 0.5.
        run.host.Input.SetMouse(new Vector2(Screen.width * 0.75f, Screen.height * 0.4f), true);
        run.host.Step();
        float last = body.localPosition.X;
        for (int i = 0; i < 30; i++)
        {
            // Each frame holds one physics step, so x may grow by at most speed times
            // fixedDeltaTime. The lower bound also catches a slide back to the left.
            run.host.Step(1, Time.fixedDeltaTime);
            float x = body.localPosition.X;
            Assert.InRange(x - last, -1e-4f, JetSki.X_MOVEMENT_SPEED * Time.fixedDeltaTime + 1e-4f);
            last = x;
        }
        Assert.Equal(0.5f, Ski.xPos, 3);
        Assert.Equal(11.5f, body.localPosition.X, 2);
        // Let go, it stays where it is.
        run.host.Input.SetMouse(run.host.Input.mousePosition, false);
        run.host.StepSeconds(0.5f);
        Assert.Equal(11.5f, body.localPosition.X, 2);
    }

    [Fact]
    public void With_a_controller_touches_do_nothing_and_the_stick_steers()
    {
        Start(controller: true);
        var body = Ski.m_jetskiMesh!;
        // A touch this far right would pull the ski to positive x if it were read, so x staying at
        // 0 shows it is ignored.
        run.host.Input.SetMouse(new Vector2(Screen.width * 0.9f, Screen.height * 0.4f), true);
        run.host.StepSeconds(0.5f);
        Assert.Equal(0, body.localPosition.X, 3);
        run.host.Input.SetAxis("Horizontal", -1);
        run.host.StepSeconds(1f);
        Assert.Equal(-JetSki.X_MAX_OFFSET, body.localPosition.X, 2);
    }

    [Fact]
    public void The_corner_button_goes_back_to_the_town_map_and_stores_it()
    {
        Start();
        var pause = PauseScreen.itself!;
        Assert.True(pause.isInterior);
        Assert.False(PlayerCameraController.itself!.interior_mode);
        run.game.Tap((RectTransform)pause.m_toggleButton!.transform);
        run.game.RunUntilScene((int)SceneList.SCENE_INDEX.MAIN_MAP);
        Assert.Equal((int)SceneList.SCENE_INDEX.MAIN_MAP, SavedData.GetInt(SceneList.LAST_SCENE_KEY, 0));
    }

    [Fact]
    public void The_piers_end_leads_to_the_jet_ski_scene_and_a_saved_20_resumes_there()
    {
        run.Start(bare: false);
        var door = EngineObject.FindObjectsOfType<TransitionRadius>().Single(d => d.to_scene == JetSkiScene.INDEX);
        Assert.Equal(RideContent.pierDoor, door.transform.position);
        var player = RideRun.Player;
        // One frame is spent 3 short of the door, so the player then arrives on it from outside.
        player.transform.position = door.transform.position + new Vector3(0, 0, -3);
        run.host.Step();
        player.transform.position = door.transform.position;
        run.game.RunUntilScene((int)JetSkiScene.INDEX);
        Assert.Equal((int)JetSkiScene.INDEX, SavedData.GetInt(SceneList.LAST_SCENE_KEY, 0));
        // The first run is closed before the second starts. The class's Dispose calls this again
        // after the test, so a second call has to be harmless.
        run.Dispose();

        using var again = new RideRun();
        // The second run writes the last scene itself, so resuming does not depend on what the
        // first run left saved.
        again.game.Start((int)SceneList.SCENE_INDEX.START_SCREEN + 2, saved: () => SavedData.SetInt(SceneList.LAST_SCENE_KEY, (int)JetSkiScene.INDEX), developerStart: false);
        again.game.RunUntilScene((int)JetSkiScene.INDEX);
    }
}
