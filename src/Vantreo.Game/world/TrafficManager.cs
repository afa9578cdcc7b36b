using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Traffic around the camera.</summary>
public class TrafficManager : Component
{
}
