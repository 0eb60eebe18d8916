using System.Numerics;
using Engine;

namespace Game.Tests.WorldInput;

/// <summary>The world-input developer scene (run as the town map) on a headless host, with taps and drags at world points.</summary>
public sealed class WorldRun : IDisposable
{
    public readonly GameRun game = new();
    public EngineHost host => game.host;

    /// <summary>Starts scene 911; <paramref name="controller"/> connects a game controller on a device that is not handheld.</summary>
    public WorldRun Start(bool controller = false, Action? saved = null)
    {
        if (controller) Application.isHandheld = false;
        game.Start(WorldInputDevScene.BuildIndex, saved: () =>
        {
            WorldInputDevScene.Register();
            if (saved != null) saved();
        }, input: controller ? i => i.controllerConnected = true : null);
        // The rig eases onto the player after the start; taps aim at where things stand on a still screen.
        host.StepSeconds(2f);
        return this;
    }

    public static PlayerController Player => GameRun.Player;
    public static ObjectSelector Selector => ObjectSelector.itself!;

    /// <summary>Where a world point is on the screen now.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var p = PlayerCameraController.itself!.m_camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 at)
    {
        host.Input.SetMouse(at, true);
        host.Step();
    }

    public void Release(Vector2 at)
    {
        host.Input.SetMouse(at, false);
        host.Step();
    }

    /// <summary>Press at <paramref name="at"/>, release <paramref name="moved"/> pixels to the right.</summary>
    public void Tap(Vector2 at, float moved = 0)
    {
        Press(at);
        Release(at + new Vector2(moved, 0));
    }

    public void TapWorld(Vector3 world) => Tap(Screen(world));

    public static T Find<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>().First(c => c.sceneObject.name == name);

    public void Dispose() => game.Dispose();
}
