using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A store entrance. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class VehicleSelectorTrigger : Component
{
    public Vehicle.ClassAllowed classAllowed = (Vehicle.ClassAllowed)255;
    /// <summary>Where the player stands while the store is open.</summary>
    public Transform? playerPoint;
    public bool inUse;
    /// <summary>Big vehicles: the showroom camera stands further back.</summary>
    public bool longRangeCamera;
}
