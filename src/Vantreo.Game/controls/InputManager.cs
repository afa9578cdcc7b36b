using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Turns the controls into driving and walking input. For now only the two values the settings choose.</summary>
public class InputManager : Component
{
    public VehicleInputKest inputType = VehicleInputKest.Standard;

    /// <summary>Device acceleration that gives full steering in the tilt modes.</summary>
    public float maxTiltAngle = 0.4f;
}
