using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A gas-station zone. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class GasStationTrigger : Component
{
}
