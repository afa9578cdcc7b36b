using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A timed job.</summary>
public class JobSystem : Component
{
}
