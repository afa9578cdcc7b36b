using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The vehicle store. For now only its list of the vehicles the player can own.</summary>
public class VehicleSelector : Component
{
    /// <summary>Every vehicle the player can own, in display order.</summary>
    public List<CarSystem> carList = new();
}
