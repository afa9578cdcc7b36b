using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>An icon on the minimap.</summary>
public class MapIcon : Component
{
    public bool dynamic;
}
