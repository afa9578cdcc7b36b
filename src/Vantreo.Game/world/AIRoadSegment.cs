using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The whole lane network: one per town.</summary>
public sealed class AIRoadSegment : Component
{
    public List<RoadNode> roadNode = new();

    /// <summary>Draw the network's and the spawners' debug shapes.</summary>
    public bool roadDebug = true;

    public bool vehicleDebug = true;
}
