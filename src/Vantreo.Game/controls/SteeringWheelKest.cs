using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The draggable on-screen steering wheel. For now only its maximum angle.</summary>
public class SteeringWheelKest : Component
{
    /// <summary>Degrees of wheel rotation that give full steering.</summary>
    public float MaxSteerAngle = 200f;
}
