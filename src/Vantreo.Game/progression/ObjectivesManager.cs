using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The list of objectives.</summary>
public class ObjectivesManager : Component
{
    public List<Objective> objectives = new();
}
