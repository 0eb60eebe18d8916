using Engine;

namespace Game;

/// <summary>The cars standing in a scene (the garage's lift): only the selected model shows.</summary>
public class GarageCar : Behaviour
{
    public CarModel[] all_cars = Array.Empty<CarModel>();

    protected override void Start()
    {
        CarCustomization.Init();
        var selected = CarCustomization.itself!.current_car_model;
        foreach (var car in all_cars)
            if (car != null) car.sceneObject.SetActive(car.car_model == selected);
    }
}
