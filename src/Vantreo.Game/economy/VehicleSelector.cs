using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The vehicle store and garages.</summary>
public class VehicleSelector : Component
{
    public bool isOpen;
    /// <summary>Where the shown vehicle stands.</summary>
    public Transform? carPoint;

    /// <summary>Opens or closes the store at the active entrance.</summary>
    public void ToggleVehicleSelection() => isOpen = !isOpen;
}
