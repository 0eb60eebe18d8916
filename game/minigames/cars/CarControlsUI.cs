using Engine;

namespace Game;

/// <summary>
/// A car's on-screen control panel: hold buttons for throttle, brake and the two steering directions,
/// an exit and a boost button. The arrows set the car's inputs while held; the town car steers by the
/// finger on the ground instead, so its copy shows no arrows.
/// </summary>
public class CarControlsUI : Behaviour
{
    public UITouchButton? exit_button;
    public UITouchButton? forward_button;
    public UITouchButton? brakes_button;
    public UITouchButton? left_button;
    public UITouchButton? right_button;
    public UITouchButton? boost_button;

    /// <summary>Wires the arrows to <paramref name="car"/>'s inputs; the town car's copy hides them and the boost.</summary>
    public void Bind(CarController car)
    {
        Hold(forward_button, () => car.MoveForward(1), () => car.MoveForward(0));
        Hold(brakes_button, () => car.MoveForward(-1), () => car.MoveForward(0));
        Hold(left_button, () => car.MoveSteer(-1), () => car.MoveSteer(0));
        Hold(right_button, () => car.MoveSteer(1), () => car.MoveSteer(0));
        // A panel exit the car does not answer (the race leaves by its own button) would be a dead button.
        if (exit_button != null && car.exit_button != exit_button) exit_button.sceneObject.SetActive(false);
        if (!car.isTownCar) return;
        foreach (var button in new[] { forward_button, brakes_button, left_button, right_button, boost_button, exit_button })
            if (button != null) button.sceneObject.SetActive(false);
    }

    static void Hold(UITouchButton? button, Action down, Action up)
    {
        if (button == null) return;
        button.OnTouchDown.RemoveAllListeners();
        button.OnTouchDown.AddListener(down);
        button.OnTouchUp.RemoveAllListeners();
        button.OnTouchUp.AddListener(up);
    }
}
