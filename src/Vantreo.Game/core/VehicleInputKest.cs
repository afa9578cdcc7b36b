namespace Vantreo.Game;

/// <summary>Steering input mode chosen in the settings.</summary>
public enum VehicleInputKest
{
    Standard = 0,
    Realistic = 1,
    Tilt = 2,
    RealisticTilt = 3,
}
