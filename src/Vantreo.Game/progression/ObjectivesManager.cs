using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The list of objectives. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class ObjectivesManager : Component
{
    public List<Objective> objectives = new();
}
