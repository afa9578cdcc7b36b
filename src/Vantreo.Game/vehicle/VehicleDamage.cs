using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Cosmetic dents. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class VehicleDamage : Component
{
    public int repairs;

    /// <summary>Restores every mesh, collider and wheel.</summary>
    public void Repair() => repairs++;
}
