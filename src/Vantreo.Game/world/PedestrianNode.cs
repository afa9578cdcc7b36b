using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A point of the walkway graph. Links are one-way lists: a walkway used both ways lists each node in the other's list.</summary>
public sealed class PedestrianNode : Component
{
    public List<PedestrianNode> connectedNodes = new();

    /// <summary>An end of a walkway that stops on purpose (the promenade's ends); any other node with one neighbour is a fault.</summary>
    public bool deliberateDeadEnd;
}
