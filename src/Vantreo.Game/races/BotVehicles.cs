using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The race opponents of the current run.</summary>
public class BotVehicles : Component
{
}
