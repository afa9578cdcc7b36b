using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The open end of a piece of road, paired with the connector of the neighbouring piece. <see cref="enter"/> is the link
/// by which cars coming from the neighbour enter this piece; <see cref="exit"/>'s node is this piece's last node on the
/// lane that leaves towards the neighbour.
/// </summary>
public sealed class RoadConnector : Component
{
    public const string NotConfiguredWarning = "The other RoadConnector isn't configured";

    public RoadSector enter = new();
    public RoadSector exit = new();
    public RoadConnector? roadConnector;
    public AIRoadSegment? roadSegment;

    public bool IsConfigured => enter?.roadNode != null && exit?.roadNode != null;

    /// <summary>
    /// Authoring step: joins this piece to its neighbour both ways. Running it on both connectors of a pair adds every
    /// link twice; <see cref="RoadNode.GenerateSectorNodes"/> removes the copies.
    /// </summary>
    public void Generate()
    {
        var other = roadConnector;
        if (other == null) return;
        if (!other.IsConfigured)
        {
            Log.Warning(NotConfiguredWarning);
            return;
        }
        // this connector must be complete too: joining half a pair would leave a one-way link nobody asked for
        if (!IsConfigured)
        {
            Log.Warning($"RoadConnector '{SceneObject.Name}' isn't configured");
            return;
        }
        other.exit.roadNode!.connectedNodes.Add(enter);
        exit.roadNode!.connectedNodes.Add(other.enter);
    }
}
