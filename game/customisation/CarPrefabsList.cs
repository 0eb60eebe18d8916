using Engine;

namespace Game;

/// <summary>The car templates on the garage building: the town puts the selected one in front of it.</summary>
public class CarPrefabsList : Behaviour
{
    public SceneObject[] all_cars = Array.Empty<SceneObject>();

    /// <summary>The template of the selected car; a model without one falls back to the first.</summary>
    public SceneObject? ReturnCurrentCar()
    {
        CarCustomization.Init();
        var selected = CarCustomization.itself!.current_car_model;
        foreach (var car in all_cars)
        {
            var model = car != null ? car.GetComponent<CarModel>() : null;
            if (model != null && model.car_model == selected) return car;
        }
        return all_cars.Length > 0 ? all_cars[0] : null;
    }
}
