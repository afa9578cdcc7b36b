using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>Finds the rigid body that carries a vehicle or a wheel.</summary>
public static class VehicleBodies
{
    /// <summary>Binds a component to its body; by default the scene's rigid body on the object or a parent.</summary>
    public static Func<Component, IVehicleBody?>? Resolver { get; set; }

    public static IVehicleBody? Resolve(Component component) =>
        Resolver != null ? Resolver(component) : RigidBodyVehicleBody.For(component);
}
