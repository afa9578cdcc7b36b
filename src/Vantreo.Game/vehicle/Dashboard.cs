using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>In-car gauges.</summary>
public class Dashboard : Component
{
}
