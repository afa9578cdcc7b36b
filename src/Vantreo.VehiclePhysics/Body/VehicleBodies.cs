using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>Finds the rigid body that carries a vehicle or a wheel.</summary>
public static class VehicleBodies
{
    /// <summary>Binds a component to its body; set once by the physics layer binding at start-up.</summary>
    public static Func<Component, IVehicleBody?>? Resolver { get; set; }

    public static IVehicleBody? Resolve(Component component) => Resolver?.Invoke(component);
}
