using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The tuning garage panel.</summary>
public class VehicleTuningManager : Component
{
}
