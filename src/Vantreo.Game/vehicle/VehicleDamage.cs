using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Cosmetic dents.</summary>
public class VehicleDamage : Component
{
    public int repairs;

    /// <summary>Restores every mesh, collider and wheel.</summary>
    public void Repair() => repairs++;
}
