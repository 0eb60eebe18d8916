using Engine;

namespace Game;

/// <summary>The car templates; the town's building code takes the selected car's from here.</summary>
public class CarPrefabsList : Behaviour
{
    public SceneObject[] all_cars = Array.Empty<SceneObject>();

    /// <summary>The template of the selected car model, else the first template (null when the list is empty).</summary>
    public SceneObject? ReturnCurrentCar()
    {
        CarCustomization.Init();
        var current = CarCustomization.itself!.current_car_model;
        foreach (var car in all_cars)
        {
            if (car == null) continue;
            var model = car.GetComponent<CarModel>();
            if (model != null && model.car_model == current) return car;
        }
        return all_cars.Length > 0 ? all_cars[0] : null;
    }
}
