using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Traffic around the camera.</summary>
public class TrafficManager : Component
{
    /// <summary>How much traffic drives around the camera (the settings set it).</summary>
    public Density density = Density.Medium;
}
