using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The small and big map.</summary>
public class Minimap : Component
{
    /// <summary>The icon set of the map and the notices.</summary>
    public GameIcons? gameIcons;
}
