using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The tuning garage panel. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class VehicleTuningManager : Component
{
}
