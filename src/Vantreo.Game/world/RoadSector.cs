namespace Vantreo.Game;

/// <summary>
/// One outgoing lane link: the node it leads to and the manoeuvre taken. Joining road pieces puts the very same
/// object into another node's list, so its <see cref="direction"/> is shared by every list that holds it.
/// </summary>
public sealed class RoadSector
{
    public RoadNode? roadNode;
    public ChangeDirection.NewDirection direction;

    public RoadSector() { }

    public RoadSector(RoadNode? roadNode, ChangeDirection.NewDirection direction)
    {
        this.roadNode = roadNode;
        this.direction = direction;
    }
}
