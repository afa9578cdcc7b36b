using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The on-screen steering wheel.</summary>
public class SteeringWheelKest : Component
{
    /// <summary>Extra turn the drift assist adds, −1…1.</summary>
    public float input;
    public float output;
}
