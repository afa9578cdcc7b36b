using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A point in the middle of a traffic lane; its outgoing links are the ways a car may go on from here.</summary>
public sealed class RoadNode : Component
{
    public List<RoadSector?> connectedNodes = new();

    /// <summary>The network this node belongs to (authoring only).</summary>
    public AIRoadSegment? iRoadSegment;

    /// <summary>
    /// Authoring clean-up: drops links without a target, then keeps only the first link to each target.
    /// An empty list, or one whose first entry is missing, is left as it is.
    /// </summary>
    public void GenerateSectorNodes()
    {
        if (connectedNodes.Count == 0 || connectedNodes[0] == null) return;
        connectedNodes.RemoveAll(static s => s == null || s.roadNode == null);
        var seen = new HashSet<RoadNode>(ReferenceEqualityComparer.Instance);
        connectedNodes.RemoveAll(s => !seen.Add(s!.roadNode!));
    }
}
