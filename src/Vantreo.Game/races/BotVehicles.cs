using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The race opponents of the current run. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class BotVehicles : Component
{
}
