using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The runtime component of every drivable vehicle.</summary>
public class CarSystem : Component
{
    public Vehicle vehicle = new();
}
