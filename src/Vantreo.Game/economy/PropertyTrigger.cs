using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A property zone.</summary>
public class PropertyTrigger : Component
{
    public bool inUse;
}
