using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A house zone.</summary>
public class HouseTrigger : Component
{
    public bool inUse;
}
