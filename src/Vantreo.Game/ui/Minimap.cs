using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The small and big map.</summary>
public class Minimap : Component
{
}
