using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A gas-station zone.</summary>
public class GasStationTrigger : Component
{
}
