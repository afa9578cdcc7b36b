using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The vehicle store and garages. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class VehicleSelector : Component
{
    public bool isOpen;
    /// <summary>Where the shown vehicle stands.</summary>
    public Transform? carPoint;

    /// <summary>Opens or closes the store at the active entrance.</summary>
    public void ToggleVehicleSelection() => isOpen = !isOpen;
}
