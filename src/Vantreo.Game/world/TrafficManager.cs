using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Spawns and removes traffic around the camera. For now only the density the settings choose.</summary>
public class TrafficManager : Component
{
    public Density density = Density.Medium;
}
