using System.Numerics;
using Engine;

namespace Game.Tests.Collection;

/// <summary>The close-up after a catch frames the player from in front, whichever catch it follows.</summary>
public sealed class CatchCloseUpTests : IDisposable
{
    readonly CollectionRun run = new();

    public void Dispose() => run.Dispose();

    public enum Catch { Butterfly, Fish }

    [Theory]
    [InlineData(Catch.Butterfly)]
    [InlineData(Catch.Fish)]
    public void The_close_up_camera_stands_in_front_of_the_player_and_looks_straight_at_it(Catch what)
    {
        run.Start();
        var player = CollectionRun.Player;
        if (what == Catch.Butterfly) run.Butterfly(new Vector3(0.7f, 1.2f, 0.5f), 3).SetAsCatched();
        else
        {
            // The fish's own close-up, as a pull leaves it: the player turned round, the catch beside it.
            var activity = CollectionRun.Activity;
            player.transform.rotation = Mathx.Euler(0, 180, 0);
            activity.catched_fish = EngineObject.Instantiate(activity.catched_fishes[0]!, CollectionRun.castPoint, Quaternion.Identity);
            activity.ShowDialog();
        }
        // The net's 0.25 s, then the move (a third of a second).
        run.Seconds(1f);
        var rig = PlayerCameraController.itself!;
        Assert.Equal(PlayerCameraController.CAMERA_STATE.CINEMATIC, rig.cameraState);

        var camera = rig.m_camera!.transform;
        var at = player.transform.position;
        var toPlayer = Vector3.Normalize(at - camera.position);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(camera.forward, toPlayer), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 3f, $"the camera looks {degrees:0.#}° away from the player");
        // In front of the player, a little above, about 5 units out: the face and the hands are seen. The
        // move stops a frame short of its end (the curve's last value of 1 leaves the pose be).
        var d = player.transform.forward + 0.3f * Vector3.UnitY;
        Assert.True(Vector3.Distance(at + 5 * d, camera.position) < 0.15f, "the camera stands at " + camera.position);
        var screen = rig.m_camera.WorldToScreenPoint(at + 0.6f * Vector3.UnitY);
        Assert.InRange(screen.X, 0.3f * Screen.width, 0.7f * Screen.width);
        Assert.InRange(screen.Y, 0.3f * Screen.height, 0.9f * Screen.height);
    }
}
