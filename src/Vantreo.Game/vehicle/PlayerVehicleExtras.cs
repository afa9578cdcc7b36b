using Vantreo.Engine;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>What a player vehicle carries besides driving: dents on its body and drawn wheels, the charger sound and the cabin gauges.</summary>
public static class PlayerVehicleExtras
{
    public static void Attach(CarSystem car, VehicleModel model)
    {
        var obj = car.SceneObject;
        car.vehicleDamage = obj.AddComponent<VehicleDamage>(d =>
        {
            d.car = car;
            foreach (var p in model.mainMaterials) if (p.renderer != null && !d.deformMeshes.Contains(p.renderer)) d.deformMeshes.Add(p.renderer);
            d.wheels.AddRange(car.wheelControllers);
        });
        var intake = obj.AddComponent<IntakeSound>(i =>
        {
            i.car = car;
            i.res = car.carController?.sound;
        });
        car.SetIntakeSound(intake);
        if (model.dashboard != null) car.dashboard = Dashboard.Build(model.dashboard, car);
    }
}
