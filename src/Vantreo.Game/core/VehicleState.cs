namespace Vantreo.Game;

/// <summary>The state of a drivable vehicle.</summary>
public enum VehicleState
{
    /// <summary>Normal driving.</summary>
    None = 0,
    /// <summary>Being brought to a stop; controls are ignored.</summary>
    BrakeOnly = 1,
    /// <summary>Held in place for a screen or a countdown.</summary>
    Frezee = 2,
}
