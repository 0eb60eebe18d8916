using System.Numerics;
using Engine;

namespace Game.Tests.Rides;

/// <summary>The rides on the town map's kit over bare ground: a car or a mount placed by hand, the pointer held on the ground.</summary>
public sealed class RideRun : IDisposable
{
    public readonly GameRun game = new();
    public EngineHost host => game.host;

    /// <summary>Starts the town map (its kit on bare ground) or another scene; <paramref name="controller"/> connects a game controller.</summary>
    public RideRun Start(int scene = (int)SceneList.SCENE_INDEX.MAIN_MAP, Action? saved = null, bool controller = false, bool bare = true)
    {
        if (controller) Application.isHandheld = false;
        game.Start(scene, saved, bare: bare, input: controller ? i => i.controllerConnected = true : null);
        host.StepSeconds(0.5f);
        return this;
    }

    public static PlayerController Player => GameRun.Player;

    /// <summary>A copy of a car template at <paramref name="at"/> facing <paramref name="yaw"/>, started.</summary>
    public CarController Car(string model = "TRUCK", Vector3? at = null, float yaw = 0)
    {
        var car = EngineObject.Instantiate(Resources.Load<SceneObject>(CarContent.TemplatePath(Enum.Parse<CarModel.CAR_MODEL>(model)))!,
            at ?? Vector3.Zero, Mathx.Euler(0, yaw, 0)).GetComponent<CarController>()!;
        host.Step();
        return car;
    }

    /// <summary>Where a world point is on the screen now.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var p = PlayerCameraController.itself!.m_camera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Holds the pointer over the ground point (the screen point is fixed at the call).</summary>
    public void Hold(Vector3 world) => host.Input.SetMouse(Screen(world), true);

    public void Release() => host.Input.SetMouse(host.Input.mousePosition, false);

    public void Dispose() => game.Dispose();
}
