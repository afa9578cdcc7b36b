namespace Vantreo.Game;

/// <summary>Holder of the player's mode and status enumerations.</summary>
public class Player
{
    /// <summary>What the player is doing.</summary>
    public enum Action
    {
        /// <summary>Free roaming, on foot or driving.</summary>
        None = 0,
        /// <summary>A prompt is pending; movement input is limited.</summary>
        Wait = 1,
        Race = 2,
        Job = 3,
        /// <summary>The house or property screen is open.</summary>
        PropretyManagement = 4,
        /// <summary>The vehicle store / garage selection is open.</summary>
        VehicleManagement = 5,
        CharacterManagement = 6,
        TuningGarage = 7,
    }

    public enum Status
    {
        OnFoot = 0,
        InVehicle = 1,
    }

    public Action playerAction;
    public Status condition;
}
